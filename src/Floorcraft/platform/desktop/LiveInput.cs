using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Vector2 = System.Numerics.Vector2;
using XnaKeyboard = Microsoft.Xna.Framework.Input.Keyboard;
using XnaMouse = Microsoft.Xna.Framework.Input.Mouse;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Desktop;

/// <summary>The player's mouse (mapped through the letterbox), typed text and editing keys.</summary>
internal sealed class LiveInput : IInputSource
{
    // A stick pushed less than this is at rest.
    private const float StickDeadZone = 0.25f;

    private bool altEnterSeen;
    private bool wasActive = true;
    private bool ignoreUntilRelease;
    private int lastWheel;

    // Text and edit keys arrive between frames; each frame hands them to the engine before its tick.
    private readonly Platform.Input.Keyboard typed = new();

    public bool ExitRequested => false;

    public bool ScreenshotRequested { get; set; }

    public bool FullscreenToggleRequested { get; set; }

    public (int Width, int Height)? WindowSizeRequested { get; set; }

    public List<string> PendingShots { get; } = [];

    public List<string> PendingWindowShots { get; } = [];

    public void Connect(GameWindow window)
    {
        window.TextInput += OnTextInput;
        window.KeyDown += OnKeyDown;
    }

    public void Feed(InputFrame frame)
    {
        var m = XnaMouse.GetState();
        var pressed = m.LeftButton == ButtonState.Pressed;

        // The click that brings the window back steers nothing: it is ignored until it is let go.
        if (frame.WindowActive && !wasActive && pressed)
        {
            ignoreUntilRelease = true;
        }

        if (!pressed)
        {
            ignoreUntilRelease = false;
        }

        // The mouse is in window points; the back buffer may have more pixels (high density screens).
        // Clicks outside the window are reported too: ignore them, and any while the window is inactive.
        var inside = frame.Box.ToScreen(new Vector2(m.X * frame.ScaleX, m.Y * frame.ScaleY), out var screen) && frame.WindowActive;
        // One notch of the wheel is 120 in the mouse state's running total.
        var wheel = (m.ScrollWheelValue - lastWheel) / 120f;
        lastWheel = m.ScrollWheelValue;
        var engine = frame.Engine;
        engine.Pointer.Feed(screen, pressed && !ignoreUntilRelease, inside, wheel);
        engine.Keyboard.Events.AddRange(typed.Events);
        typed.Clear();

        FeedControls(engine, frame.WindowActive, focusLost: wasActive && !frame.WindowActive);
        wasActive = frame.WindowActive;
    }

    private static void FeedControls(Engine engine, bool active, bool focusLost)
    {
        if (!active)
        {
            engine.Controls.Feed(Control.None, Vector2.Zero, focusLost);
            return;
        }

        var keys = XnaKeyboard.GetState();
        var pad = GamePad.GetState(PlayerIndex.One);
        var typing = engine.UI.Focused is not null;
        var alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        var down = Control.None;
        if (keys.IsKeyDown(Keys.Escape) || pad.IsButtonDown(Buttons.Back))
        {
            down |= Control.Back;
        }

        if (keys.IsKeyDown(Keys.Enter) && !alt)
        {
            down |= Control.Confirm;
        }

        // Letters type into a focused name field instead.
        if ((keys.IsKeyDown(Keys.Space) && !typing) || pad.IsButtonDown(Buttons.A))
        {
            down |= Control.Appeal;
        }

        if (pad.IsButtonDown(Buttons.Start))
        {
            down |= Control.Pause;
        }

        if (keys.IsKeyDown(Keys.M) && !typing)
        {
            down |= Control.Mute;
        }

        var steer = Vector2.Zero;
        if (!typing)
        {
            steer.X += (keys.IsKeyDown(Keys.Right) || keys.IsKeyDown(Keys.D) ? 1f : 0f) - (keys.IsKeyDown(Keys.Left) || keys.IsKeyDown(Keys.A) ? 1f : 0f);
            steer.Y += (keys.IsKeyDown(Keys.Up) || keys.IsKeyDown(Keys.W) ? 1f : 0f) - (keys.IsKeyDown(Keys.Down) || keys.IsKeyDown(Keys.S) ? 1f : 0f);
        }

        if (pad.IsConnected)
        {
            var stick = pad.ThumbSticks.Left;
            if (stick.Length() >= StickDeadZone)
            {
                steer += new Vector2(stick.X, stick.Y);
            }

            steer.X += (pad.DPad.Right == ButtonState.Pressed ? 1f : 0f) - (pad.DPad.Left == ButtonState.Pressed ? 1f : 0f);
            steer.Y += (pad.DPad.Up == ButtonState.Pressed ? 1f : 0f) - (pad.DPad.Down == ButtonState.Pressed ? 1f : 0f);
        }

        engine.Controls.Feed(down, steer);
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        var ch = e.Character;
        if (!char.IsControl(ch))
        {
            typed.FeedText(ch.ToString());
            return;
        }

        switch (e.Key)
        {
            case Keys.Back:
                typed.FeedKey(EditKey.Backspace);
                break;
            case Keys.Delete:
                typed.FeedKey(EditKey.Delete);
                break;

            // The Enter of Alt+Enter toggles full screen and must not also confirm a field.
            case Keys.Enter when !altEnterSeen:
                typed.FeedKey(EditKey.Enter);
                break;
        }

        altEnterSeen = false;
    }

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        var keys = XnaKeyboard.GetState();
        var alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        var ctrl = keys.IsKeyDown(Keys.LeftControl) || keys.IsKeyDown(Keys.RightControl);
        switch (e.Key)
        {
            case Keys.Enter when alt:
                altEnterSeen = true;
                break;
            case Keys.F12 or Keys.PrintScreen:
                ScreenshotRequested = true;
                break;
            case Keys.Left:
                typed.FeedKey(EditKey.Left);
                break;
            case Keys.Right:
                typed.FeedKey(EditKey.Right);
                break;
            case Keys.Home:
                typed.FeedKey(EditKey.Home);
                break;
            case Keys.End:
                typed.FeedKey(EditKey.End);
                break;
            case Keys.V when ctrl:
                typed.FeedKey(EditKey.Paste);
                break;
        }
    }
}
