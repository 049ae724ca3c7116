namespace Floorcraft.Replay;

/// <summary>The replay file's fixed numbers; README.md ("Replay files") describes the layout.</summary>
public static class ReplayFormat
{
    /// <summary>The format this game writes, and the newest it reads.</summary>
    public const int Version = 1;

    /// <summary>"FCRP": the first four bytes of every replay file, of every version.</summary>
    public static ReadOnlySpan<byte> Magic => "FCRP"u8;

    /// <summary>The longest a run can last, generously: no run of the game comes near two hours.</summary>
    public const int MaxRunSeconds = 2 * 60 * 60;

    /// <summary>The most frames a second the game could draw, generously.</summary>
    public const int MaxFramesPerSecond = 1000;

    /// <summary>More frames than this is no run of the game: 7,200,000.</summary>
    public const int MaxFrames = MaxRunSeconds * MaxFramesPerSecond;

    public const int MaxGameVersionBytes = 64;

    /// <summary>Far more run events than a run has (a run has a continue or two).</summary>
    public const int MaxEvents = 10_000;

    /// <summary>The encoded frames and events of the longest run, each frame changing every field.</summary>
    public const int MaxBodyBytes = MaxFrames * FrameCodec.MaxFrameBytes + FrameCodec.MaxVarintBytes + MaxEvents * (FrameCodec.MaxVarintBytes + 1);

    /// <summary>The file's size can be no larger: Brotli's worst case on an incompressible body, and the fixed part.</summary>
    public const long MaxFileBytes = MaxBodyBytes + MaxBodyBytes / 64 + 1024;

    /// <summary>Magic, version, and the checksum at the end: a file shorter than this is cut.</summary>
    internal const int FixedBytes = 4 + 2 + 4;
}
