using System.Numerics;

namespace Floorcraft.Platform.Input;

/// <summary>Raw pointer input for this frame (the mouse's left button), apart from the UI; one per engine.</summary>
public sealed class Pointer
{
    private bool heldNow;
    private bool heldBefore;
    private bool edgesForgotten;

    /// <summary>The pointer is down.</summary>
    public bool IsHeld => heldNow;

    /// <summary>The pointer went down on this frame.</summary>
    public bool WentDown => heldNow && !heldBefore;

    /// <summary>The pointer went up on this frame.</summary>
    public bool WentUp => !heldNow && heldBefore;

    /// <summary>Screen position in layout pixels (origin lower left, y up).</summary>
    public Vector2 Position { get; private set; }

    /// <summary>False when the pointer is outside the layout or the window is not active.</summary>
    public bool IsInside { get; private set; } = true;

    /// <summary>The mouse wheel's turn on this frame, in notches: positive away from the player (scroll up), 0 when still.</summary>
    public float Scroll { get; private set; }

    /// <summary>
    /// The next frame sees the pointer as it is, with no press or release: a scene's first frame
    /// does not depend on what the scene before left held (a replay starts the scene cold).
    /// </summary>
    public void ForgetEdges() => edgesForgotten = true;

    /// <summary>Called by the host (or a test) once before each frame; scroll is this frame's wheel turn in notches.</summary>
    public void Feed(Vector2 position, bool held, bool inside = true, float scroll = 0f)
    {
        heldBefore = heldNow;
        heldNow = held && inside;
        if (edgesForgotten)
        {
            edgesForgotten = false;
            heldBefore = heldNow;
        }

        Position = position;
        IsInside = inside;
        Scroll = inside ? scroll : 0f;
    }
}
