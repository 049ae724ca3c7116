using Microsoft.Xna.Framework.Graphics;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.Store;

namespace Floorcraft.Platform.Desktop;

/// <summary>
/// Saves the last drawn frame at the layout's size (750 x 1334) as a PNG file, whatever the
/// window's size: drawFrame draws it into a layout-sized target and returns that (null before the first frame).
/// </summary>
internal sealed class RenderTargetCapture(Func<RenderTarget2D?> drawFrame) : IFrameCapture
{
    public void Capture(string path)
    {
        var rt = drawFrame();
        if (rt is null)
        {
            Log.Warn($"screen capture before the first frame was drawn: {path}");
            return;
        }

        var full = Path.GetFullPath(path);
        AtomicFile.Write(full, fs => rt.SaveAsPng(fs, rt.Width, rt.Height));

        Log.Info($"screen capture saved: {full}");
    }
}
