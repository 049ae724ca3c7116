using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Vector2 = System.Numerics.Vector2;
using XnaKeyboard = Microsoft.Xna.Framework.Input.Keyboard;
using XnaMouse = Microsoft.Xna.Framework.Input.Mouse;

namespace Floorcraft.Platform.Desktop;

/// <summary>The player's mouse (mapped through the letterbox), typed text and editing keys.</summary>
internal sealed class LiveInput : IInputSource
{
    private bool altEnterSeen;

    public bool ExitRequested => false;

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

        // The mouse is in window points; the back buffer may have more pixels (high density screens).
        // Clicks outside the window are reported too: ignore them, and any while the window is inactive.
        var inside = frame.Box.ToScreen(new Vector2(m.X * frame.ScaleX, m.Y * frame.ScaleY), out var screen) && frame.WindowActive;
        Pointer.Feed(screen, m.LeftButton == ButtonState.Pressed, inside);
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        var ch = e.Character;
        if (!char.IsControl(ch))
        {
            Platform.Keyboard.FeedText(ch.ToString());
            return;
        }

        switch (e.Key)
        {
            case Keys.Back:
                Platform.Keyboard.FeedKey(EditKey.Backspace);
                break;
            case Keys.Delete:
                Platform.Keyboard.FeedKey(EditKey.Delete);
                break;

            // The Enter of Alt+Enter toggles full screen and must not also confirm a field.
            case Keys.Enter when !altEnterSeen:
                Platform.Keyboard.FeedKey(EditKey.Enter);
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
            case Keys.Left:
                Platform.Keyboard.FeedKey(EditKey.Left);
                break;
            case Keys.Right:
                Platform.Keyboard.FeedKey(EditKey.Right);
                break;
            case Keys.Home:
                Platform.Keyboard.FeedKey(EditKey.Home);
                break;
            case Keys.End:
                Platform.Keyboard.FeedKey(EditKey.End);
                break;
            case Keys.V when ctrl:
                Platform.Keyboard.FeedKey(EditKey.Paste);
                break;
        }
    }
}
