namespace Floorcraft.Replay;

/// <summary>Gives a replay's frames one by one, decoding as it goes: no allocation per frame.</summary>
public sealed class ReplayPlayback
{
    private readonly byte[] tokens;
    private readonly int frameCount;
    private int pos;
    private ReplayFrame frame;
    private int repeats;

    internal ReplayPlayback(byte[] tokens, int frameCount)
    {
        this.tokens = tokens;
        this.frameCount = frameCount;
    }

    /// <summary>The index of the next frame; equals the frame count at the end.</summary>
    public int Frame { get; private set; }

    public bool TryNext(out ReplayFrame next)
    {
        if (Frame >= frameCount)
        {
            next = default;
            return false;
        }

        // The reader checked every token, so a token here is always whole.
        if (repeats == 0 && !FrameCodec.TryRead(tokens, ref pos, ref frame, out repeats))
        {
            throw new InvalidOperationException("replay frames end early");
        }

        repeats--;
        Frame++;
        next = frame;
        return true;
    }
}
