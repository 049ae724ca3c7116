namespace Floorcraft.Platform.Runtime;

/// <summary>What a task yields: resume after the end of the frame, or after seconds of running time.</summary>
public sealed class Wait
{
    private Wait(float seconds) => Seconds = seconds;

    public float Seconds { get; }

    /// <summary>Resume after this frame has been drawn (screen capture sees the finished frame).</summary>
    public static readonly Wait EndOfFrame = new(-1f);

    public static Wait ForSeconds(float seconds) => new(seconds);
}
