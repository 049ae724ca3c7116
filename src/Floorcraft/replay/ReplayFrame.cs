using System.Numerics;
using Floorcraft.Platform.Input;

namespace Floorcraft.Replay;

/// <summary>
/// The input of one frame of a run, as the rules read it. Two frames are equal when every field
/// has the same bits, so a NaN equals itself and -0 differs from 0: a replay must give the rules
/// exactly what they were given.
/// </summary>
public struct ReplayFrame : IEquatable<ReplayFrame>
{
    /// <summary>The frame time in seconds.</summary>
    public float FrameTime;

    public bool PointerHeld;

    public bool PointerInside;

    /// <summary>In layout units (750 x 1334).</summary>
    public Vector2 PointerPosition;

    public Control Held;

    /// <summary>x right, y up, length at most 1.</summary>
    public Vector2 Steer;

    public bool FocusLost;

    public readonly bool Equals(ReplayFrame other) =>
        Bits(FrameTime) == Bits(other.FrameTime)
        && PointerHeld == other.PointerHeld
        && PointerInside == other.PointerInside
        && Bits(PointerPosition.X) == Bits(other.PointerPosition.X)
        && Bits(PointerPosition.Y) == Bits(other.PointerPosition.Y)
        && Held == other.Held
        && Bits(Steer.X) == Bits(other.Steer.X)
        && Bits(Steer.Y) == Bits(other.Steer.Y)
        && FocusLost == other.FocusLost;

    public override readonly bool Equals(object? obj) => obj is ReplayFrame other && Equals(other);

    public override readonly int GetHashCode() =>
        HashCode.Combine(Bits(FrameTime), Bits(PointerPosition.X), Bits(PointerPosition.Y), Held, Bits(Steer.X), Bits(Steer.Y), PointerHeld, PointerInside);

    public override readonly string ToString() =>
        FormattableString.Invariant($"t={FrameTime} ({Bits(FrameTime):x8}) pointer={(PointerHeld ? "held" : "up")}{(PointerInside ? "" : " outside")} at {PointerPosition} held={Held} steer={Steer}{(FocusLost ? " focus lost" : "")}");

    public static bool operator ==(ReplayFrame a, ReplayFrame b) => a.Equals(b);

    public static bool operator !=(ReplayFrame a, ReplayFrame b) => !a.Equals(b);

    private static uint Bits(float value) => BitConverter.SingleToUInt32Bits(value);
}
