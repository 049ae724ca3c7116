using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Desktop;

/// <summary>
/// Where the window sits and how large it is: its first size (forced, as the player left it, or
/// from the display), its place restored once the window exists, a size a script asks for, and
/// both remembered in the preferences when the game closes.
/// </summary>
internal sealed class WindowPlacement(GraphicsDeviceManager graphics, GameWindow window, Preferences prefs, (int Width, int Height)? forced)
{
    /// <summary>The sides a window may be asked for (the command line, a script), in pixels.</summary>
    public const int MinWindowSide = 64;
    public const int MaxWindowSide = 8192;

    /// <summary>A portrait window as tall as the screen allows with a margin, never taller than the layout.</summary>
    public static (int Width, int Height) WindowSize(int displayHeight)
    {
        var margin = Math.Max(80, displayHeight / 10);
        var h = Math.Clamp(displayHeight - margin, 320, Screen.Height);
        return ((int)MathF.Round(h * (float)Screen.Width / Screen.Height), h);
    }

    /// <summary>The size the window takes when it leaves full screen: forced, else from the display.</summary>
    public (int Width, int Height) WindowedSize => forced ?? WindowSize(GraphicsAdapter.DefaultAdapter.CurrentDisplayMode.Height);

    /// <summary>Asks for the first size before the device exists and returns it.</summary>
    public (int Width, int Height) SetFirstSize(DisplayMode display)
    {
        var (w, h) = WindowSize(display.Height);
        if (forced is { } size)
        {
            (w, h) = size;
        }
        else if (prefs.WindowWidth > 0 && prefs.WindowHeight > 0)
        {
            // The size the player left it at, as long as it still fits this display.
            (w, h) = (Math.Min(prefs.WindowWidth, display.Width), Math.Min(prefs.WindowHeight, display.Height));
        }

        graphics.PreferredBackBufferWidth = w;
        graphics.PreferredBackBufferHeight = h;
        return (w, h);
    }

    /// <summary>Once the window exists: back where the player left it, unless full screen.</summary>
    public void RestorePosition()
    {
        if (prefs.WindowX != int.MinValue && prefs.WindowY != int.MinValue && !graphics.IsFullScreen)
        {
            window.Position = new Point(prefs.WindowX, prefs.WindowY);
        }
    }

    /// <summary>A size asked for as dragging the window's edge would make it; ignored in full screen.</summary>
    public void Resize((int Width, int Height) size)
    {
        if (!graphics.IsFullScreen)
        {
            graphics.PreferredBackBufferWidth = size.Width;
            graphics.PreferredBackBufferHeight = size.Height;
            graphics.ApplyChanges();
        }
    }

    /// <summary>Remembered for the next run (the program saves the preferences as it closes).</summary>
    public void Remember()
    {
        prefs.Fullscreen = graphics.IsFullScreen;
        if (!graphics.IsFullScreen)
        {
            var c = window.ClientBounds;
            (prefs.WindowWidth, prefs.WindowHeight, prefs.WindowX, prefs.WindowY) = (c.Width, c.Height, window.Position.X, window.Position.Y);
        }
    }
}
