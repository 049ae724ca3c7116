using Floorcraft.Platform.Runtime;
using Microsoft.Xna.Framework;

namespace Floorcraft.Platform.Desktop;

/// <summary>Where the game's pointer, typed text and editing keys come from: the player, or a script.</summary>
internal interface IInputSource
{
    /// <summary>Once, when the window exists.</summary>
    void Connect(GameWindow window);

    /// <summary>Before each engine tick: hands this frame's input to the engine.</summary>
    void Feed(InputFrame frame);

    /// <summary>True once the input asks the game to close after this frame.</summary>
    bool ExitRequested { get; }

    /// <summary>True once when the player asked for a screenshot to keep (F12, Print Screen); the host clears it.</summary>
    bool ScreenshotRequested { get; set; }

    /// <summary>True once when the input asked for the full-screen toggle (scripts; the window's own F11 goes straight to it).</summary>
    bool FullscreenToggleRequested { get; set; }

    /// <summary>A window size the input asked for once, as a player dragging the window's edge would make it (scripts); the host clears it.</summary>
    (int Width, int Height)? WindowSizeRequested { get; set; }

    /// <summary>Screenshots asked for in this frame, taken after it is drawn; the host clears the list.</summary>
    List<string> PendingShots { get; }

    /// <summary>Pictures of the window's own pixels asked for in this frame, as PendingShots.</summary>
    List<string> PendingWindowShots { get; }
}

/// <summary>What an input source needs to know of the window for one frame, and the engine it feeds.</summary>
internal readonly record struct InputFrame(Engine Engine, Letterbox Box, float ScaleX, float ScaleY, bool WindowActive, float RunningTime);
