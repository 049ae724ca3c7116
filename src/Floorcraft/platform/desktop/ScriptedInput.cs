/*
 * Replays a timed script as the game's input. Each call to Feed takes the commands due by the
 * running time, folds them into the stored pointer, button and steering state or into request
 * properties, and then feeds the engine. Pointer position, held button and steering persist
 * between frames until another command changes them. Screenshots drains the two shot lists and
 * clears the screenshot flag once the frame is drawn.
 */
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Input;

namespace Floorcraft.Platform.Desktop;

/// <summary>Input played from a script by the game's running time; the player's mouse and keys are ignored.</summary>
internal sealed class ScriptedInput(InputScript script) : IInputSource
{
    private readonly List<InputScript.Command> due = [];
    /// <summary>
    /// Starts in the middle of the layout, (375, 667) on a 750 x 1334 screen, so a Down before any
    /// Move still has a position.
    /// </summary>
    private Vector2 pointer = new(Screen.Width / 2f, Screen.Height / 2f);
    private Vector2? windowPointer;
    private bool held;
    private Vector2 steer;

    /// <summary>
    /// Once an Exit command sets this it stays true.
    /// </summary>
    public bool ExitRequested { get; private set; }

    public bool ScreenshotRequested { get; set; }

    public bool FullscreenToggleRequested { get; set; }

    public (int Width, int Height)? WindowSizeRequested { get; set; }

    public List<string> PendingShots { get; } = [];

    public List<string> PendingWindowShots { get; } = [];

    public void Connect(GameWindow window)
    {
    }

    public void Feed(InputFrame frame)
    {
        script.TakeDue(frame.RunningTime, due);
        var pressed = Control.None;
        var focusLost = false;
        foreach (var c in due)
        {
            // Commands apply in list order and the pointer is fed only afterwards, so a Down and
            // an Up due in the same frame leave held false and no press is seen.
            switch (c.Kind)
            {
                case InputScript.Kind.Move:
                    pointer = c.Point;
                    // The latest kind of move wins: a layout point drops the window point.
                    windowPointer = null;
                    break;
                case InputScript.Kind.WindowMove:
                    windowPointer = c.Point;
                    break;
                case InputScript.Kind.Down:
                    held = true;
                    break;
                case InputScript.Kind.Up:
                    held = false;
                    break;
                case InputScript.Kind.Text:
                    frame.Engine.Keyboard.FeedText(c.Text);
                    break;
                case InputScript.Kind.Key:
                    frame.Engine.Keyboard.FeedKey(c.Key);
                    break;
                case InputScript.Kind.Shot:
                    PendingShots.Add(c.Text);
                    break;
                case InputScript.Kind.WindowShot:
                    PendingWindowShots.Add(c.Text);
                    break;
                case InputScript.Kind.Exit:
                    ExitRequested = true;
                    break;
                case InputScript.Kind.WindowSize:
                    // The cast cuts fractions, so 800.9 becomes 800.
                    WindowSizeRequested = ((int)c.Point.X, (int)c.Point.Y);
                    break;
                // The three named keys are matched by text before the general Press case, so they
                // never reach the control flags.
                case InputScript.Kind.Press when c.Text == InputScript.ScreenshotKey:
                    ScreenshotRequested = true;
                    break;
                case InputScript.Kind.Press when c.Text == InputScript.FullscreenKey:
                    FullscreenToggleRequested = true;
                    break;
                case InputScript.Kind.Press when c.Text == InputScript.FocusLossKey:
                    focusLost = true;
                    break;
                case InputScript.Kind.Press:
                    // Flags are combined, so several keys due together all count as pressed.
                    pressed |= c.Control;
                    break;
                case InputScript.Kind.Steer:
                    steer = c.Point;
                    break;
            }
        }

        // A point in window pixels goes through the letterbox as the mouse does, bars and all.
        if (windowPointer is { } w)
        {
            var inside = frame.Box.ToScreen(w, out var screen);
            frame.Engine.Pointer.Feed(screen, held, inside);
            return;
        }

        frame.Engine.Pointer.Feed(pointer, held, true);

        // A pressed key is down for this frame only.
        frame.Engine.Controls.Feed(pressed, steer, focusLost);
    }
}
