using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Floorcraft.Platform.Runtime;
using XnaKeyboard = Microsoft.Xna.Framework.Input.Keyboard;

namespace Floorcraft.Platform.Desktop;

/// <summary>
/// Full screen (borderless) and back: the window's own F11 and Alt+Enter, a script's toggle, and
/// the preference, which follows the window and which the settings panel may change.
/// </summary>
internal sealed class FullScreen
{
    private readonly GraphicsDeviceManager graphics;
    private readonly WindowPlacement placement;
    private readonly Preferences prefs;

    public FullScreen(GraphicsDeviceManager graphics, GameWindow window, WindowPlacement placement, Preferences prefs)
    {
        this.graphics = graphics;
        this.placement = placement;
        this.prefs = prefs;
        prefs.Changed += () =>
        {
            if (prefs.Fullscreen != graphics.IsFullScreen)
            {
                Toggle();
            }
        };
        window.KeyDown += OnKeyDown;
    }

    public void Toggle()
    {
        if (!graphics.IsFullScreen)
        {
            graphics.IsFullScreen = true;
        }
        else
        {
            graphics.IsFullScreen = false;
            var (w, h) = placement.WindowedSize;
            graphics.PreferredBackBufferWidth = w;
            graphics.PreferredBackBufferHeight = h;
        }

        graphics.ApplyChanges();
        prefs.Fullscreen = graphics.IsFullScreen;
    }

    /// <summary>The window's own keys, whatever the input source.</summary>
    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        var keys = XnaKeyboard.GetState();
        var alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        if (e.Key == Keys.F11 || (e.Key == Keys.Enter && alt))
        {
            Toggle();
        }
    }
}
