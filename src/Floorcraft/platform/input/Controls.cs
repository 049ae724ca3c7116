using System.Numerics;

namespace Floorcraft.Platform.Input;

/// <summary>The game's keys and pad buttons, whatever device they came from.</summary>
[Flags]
public enum Control
{
    None = 0,

    /// <summary>Esc: pause and resume play, close the open dialog, back to the title.</summary>
    Back = 1,

    /// <summary>Enter: confirm a name dialog.</summary>
    Confirm = 2,

    /// <summary>Space or the pad's A: an appeal, as a double tap.</summary>
    Appeal = 4,

    /// <summary>The pad's Start: the pause toggle.</summary>
    Pause = 8,

    /// <summary>M: sound on and off.</summary>
    Mute = 16,
}

/// <summary>
/// Keys, pad buttons and the steering direction for this frame, fed by the host (or a test) once
/// before each frame, apart from the pointer and from typed text; one per engine.
/// </summary>
public sealed class Controls
{
    private Control held;
    private Control heldBefore;
    private bool edgesForgotten;

    /// <summary>Arrow keys, WASD, the pad's left stick or d-pad: x right, y up, length at most 1.</summary>
    public Vector2 Steer { get; private set; }

    /// <summary>True on the frame the window lost the focus.</summary>
    public bool FocusLost { get; private set; }

    /// <summary>The steering direction as it was fed, before it was shortened to length 1.</summary>
    public Vector2 SteerFed { get; private set; }

    /// <summary>Every control held on this frame.</summary>
    public Control Held => held;

    public bool IsHeld(Control c) => (held & c) != 0;

    /// <summary>The control went down on this frame.</summary>
    public bool WentDown(Control c) => (held & c) != 0 && (heldBefore & c) == 0;

    /// <summary>The next frame sees the controls as they are, with no press: as Pointer.ForgetEdges.</summary>
    public void ForgetEdges() => edgesForgotten = true;

    public void Feed(Control down, Vector2 steer, bool focusLost = false)
    {
        heldBefore = held;
        held = down;
        if (edgesForgotten)
        {
            edgesForgotten = false;
            heldBefore = held;
        }

        SteerFed = steer;
        var length = steer.Length();
        Steer = length > 1f ? steer / length : steer;
        FocusLost = focusLost;
    }
}
