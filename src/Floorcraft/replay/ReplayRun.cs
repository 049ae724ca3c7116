namespace Floorcraft.Replay;

/// <summary>A recorded run: its header, its frames (kept encoded, decoded as they are played) and its events.</summary>
public sealed class ReplayRun
{
    internal ReplayRun(ReplayHeader header, byte[] frames, ReplayEvent[] events)
    {
        Header = header;
        Frames = frames;
        Events = events;
    }

    public ReplayHeader Header { get; }

    /// <summary>In the order of their frames.</summary>
    public IReadOnlyList<ReplayEvent> Events { get; }

    /// <summary>The encoded frames: tokens of <see cref="FrameCodec"/>.</summary>
    internal byte[] Frames { get; }

    /// <summary>A cursor over the frames from the first.</summary>
    public ReplayPlayback Play() => new(Frames, Header.FrameCount);
}
