namespace Floorcraft.Replay;

/// <summary>
/// Records a run as it is played: each frame is encoded at once into a reused buffer, so a
/// frame costs a few bytes and no allocation once the buffer has grown to the run's size.
/// </summary>
public sealed class ReplayRecorder
{
    // Room for a long run of changing input before the buffer grows; about 4 bytes a changing frame.
    private const int StartBytes = 64 * 1024;

    private byte[] tokens;
    private int length;
    private ReplayFrame last;
    private int pendingRun;
    private ReplayEvent[] events = new ReplayEvent[4];
    private int eventCount;

    public ReplayRecorder(int capacityBytes = StartBytes)
    {
        tokens = new byte[Math.Max(capacityBytes, FrameCodec.MaxFrameBytes + FrameCodec.MaxRunBytes)];
    }

    public int FrameCount { get; private set; }

    /// <summary>True once the run reached <see cref="ReplayFormat.MaxFrames"/>: later frames are not kept.</summary>
    public bool IsFull => FrameCount >= ReplayFormat.MaxFrames;

    /// <summary>Forgets the run, keeping the buffers: a new run starts.</summary>
    public void Clear()
    {
        length = 0;
        last = default;
        pendingRun = 0;
        eventCount = 0;
        FrameCount = 0;
    }

    public void Record(in ReplayFrame frame)
    {
        if (IsFull)
        {
            return;
        }

        var kept = frame;
        kept.Held = FrameCodec.Recordable(frame.Held);
        FrameCount++;
        if (kept == last)
        {
            pendingRun++;
            return;
        }

        FlushRun();
        Reserve(FrameCodec.MaxFrameBytes);
        length += FrameCodec.WriteChange(tokens.AsSpan(length), last, kept);
        last = kept;
    }

    /// <summary>Records an event before the next frame.</summary>
    public void Record(ReplayEventKind kind)
    {
        if (!ReplayEvent.IsKnown(kind))
        {
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a run event");
        }

        if (eventCount >= ReplayFormat.MaxEvents)
        {
            return;
        }

        if (eventCount == events.Length)
        {
            Array.Resize(ref events, events.Length * 2);
        }

        events[eventCount++] = new ReplayEvent(FrameCount, kind);
    }

    /// <summary>The run so far, with the header's claims; the frame count and the format version are the recorder's.</summary>
    public ReplayRun ToReplay(ReplayHeader header)
    {
        FlushRun();
        return new ReplayRun(
            header with { FrameCount = FrameCount, FormatVersion = ReplayFormat.Version },
            tokens.AsSpan(0, length).ToArray(),
            events.AsSpan(0, eventCount).ToArray());
    }

    private void FlushRun()
    {
        if (pendingRun == 0)
        {
            return;
        }

        Reserve(FrameCodec.MaxRunBytes);
        length += FrameCodec.WriteRun(tokens.AsSpan(length), pendingRun);
        pendingRun = 0;
    }

    private void Reserve(int bytes)
    {
        if (length + bytes > tokens.Length)
        {
            Array.Resize(ref tokens, Math.Max(tokens.Length * 2, length + bytes));
        }
    }
}
