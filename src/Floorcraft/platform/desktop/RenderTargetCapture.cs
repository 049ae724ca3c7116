using Microsoft.Xna.Framework.Graphics;

namespace Floorcraft.Platform.Desktop;

/// <summary>Saves the layout render target (the last drawn frame, at 750 x 1334) as a PNG file.</summary>
internal sealed class RenderTargetCapture(Func<RenderTarget2D?> target) : IFrameCapture
{
    public void Capture(string path)
    {
        var rt = target();
        if (rt is null)
        {
            Log.Warn($"screen capture before the first frame was drawn: {path}");
            return;
        }

        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using (var fs = File.Create(full))
        {
            rt.SaveAsPng(fs, rt.Width, rt.Height);
        }

        Log.Info($"screen capture saved: {full}");
    }
}
