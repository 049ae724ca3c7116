using Microsoft.Xna.Framework.Graphics;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.Store;

namespace Floorcraft.Platform.Desktop;

/// <summary>
/// The two kinds of picture of a frame: the layout's (the last draw list drawn once more into a
/// 750 x 1334 target: script shots, the shared picture, the player's F12) and the window's own
/// pixels at its size (script window shots), taken after the frame is drawn.
/// </summary>
internal sealed class Screenshots(Func<GraphicsDevice> device, AtlasPages pages, Engine engine, IInputSource input, HostWords words) : IDisposable
{
    private RenderTarget2D? layoutTarget;

    /// <summary>True once a frame was drawn into the window.</summary>
    public bool FrameDrawn { get; set; }

    /// <summary>
    /// Draws the last frame's draw list once more at the layout's own size and returns the
    /// target it is in (null before the first frame); the window's picture is left as it is.
    /// </summary>
    public RenderTarget2D? DrawLayoutFrame()
    {
        if (pages.Renderer is not { } renderer || !FrameDrawn)
        {
            return null;
        }

        layoutTarget ??= new RenderTarget2D(device(), Screen.Width, Screen.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        renderer.Draw(engine.DrawList, Letterbox.Layout, layoutTarget);
        return layoutTarget;
    }

    /// <summary>Every picture the input asked for in this frame, which has just been drawn.</summary>
    public void TakePending()
    {
        // The window's pixels first, while nothing but this frame has touched the back buffer.
        foreach (var shot in input.PendingWindowShots)
        {
            SaveWindow(shot);
        }

        input.PendingWindowShots.Clear();
        foreach (var shot in input.PendingShots)
        {
            engine.Capture.Capture(shot);
        }

        input.PendingShots.Clear();
        if (input.ScreenshotRequested)
        {
            input.ScreenshotRequested = false;
            SaveScreenshot();
        }
    }

    public void Dispose() => layoutTarget?.Dispose();

    /// <summary>Saves the back buffer as drawn this frame (before it is presented) as a PNG file.</summary>
    private void SaveWindow(string path)
    {
        var graphics = device();
        var pp = graphics.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var pixels = new Microsoft.Xna.Framework.Color[w * h];
        graphics.GetBackBufferData(pixels);
        using var picture = new Texture2D(graphics, w, h, false, SurfaceFormat.Color);
        picture.SetData(pixels);
        var full = Path.GetFullPath(path);
        AtomicFile.Write(full, fs => picture.SaveAsPng(fs, w, h));

        Log.Info($"window capture saved: {full} ({w}x{h})");
    }

    /// <summary>F12 or Print Screen: the frame as a PNG in the player's pictures, in the game's own folder.</summary>
    private void SaveScreenshot()
    {
        var folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify), words.ScreenshotFolder);
        var file = Path.Combine(folder, $"{words.ScreenshotPrefix}{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        try
        {
            Directory.CreateDirectory(folder);
            engine.Capture.Capture(file);
            engine.Toast.Show(words.ScreenshotSaved + "\n" + file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"the screenshot could not be saved in \"{folder}\": {e.Message}");
            engine.Toast.Show(words.ScreenshotNotSaved);
        }
    }
}
