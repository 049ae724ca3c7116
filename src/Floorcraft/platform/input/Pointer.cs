using System.Numerics;

namespace Floorcraft.Platform;

/// <summary>Raw pointer input for this frame (the mouse's left button), apart from the UI.</summary>
public static class Pointer
{
    private static bool heldNow;
    private static bool heldBefore;

    /// <summary>The pointer is down.</summary>
    public static bool IsHeld => heldNow;

    /// <summary>The pointer went down on this frame.</summary>
    public static bool WentDown => heldNow && !heldBefore;

    /// <summary>The pointer went up on this frame.</summary>
    public static bool WentUp => !heldNow && heldBefore;

    /// <summary>Screen position in layout pixels (origin lower left, y up).</summary>
    public static Vector2 Position { get; private set; }

    /// <summary>False when the pointer is outside the layout or the window is not active.</summary>
    public static bool IsInside { get; private set; } = true;

    /// <summary>Called by the host (or a test) once before each frame.</summary>
    public static void Feed(Vector2 position, bool held, bool inside = true)
    {
        heldBefore = heldNow;
        heldNow = held && inside;
        Position = position;
        IsInside = inside;
    }

    internal static void Reset()
    {
        heldNow = heldBefore = false;
        Position = Vector2.Zero;
        IsInside = true;
    }
}
