namespace Floorcraft.Replay;

/// <summary>
/// Who played a run and what it claims: a verifier plays the frames and compares the result with
/// these claims. <see cref="FormatVersion"/> is the file's; the writer always writes the current one.
/// </summary>
public sealed record ReplayHeader
{
    public int FormatVersion { get; init; } = ReplayFormat.Version;

    /// <summary>The version of the game that recorded the run; at most <see cref="ReplayFormat.MaxGameVersionBytes"/> bytes of UTF-8.</summary>
    public string GameVersion { get; init; } = "";

    /// <summary>The couple the player chose.</summary>
    public int Couple { get; init; }

    public long Seed { get; init; }

    public int FinalScore { get; init; }

    public int Level { get; init; }

    /// <summary>The number of frames recorded; the recorder sets it.</summary>
    public int FrameCount { get; init; }

    /// <summary>Seconds of play.</summary>
    public double PlayTime { get; init; }

    public DateTimeOffset Recorded { get; init; }

    /// <summary>What makes these claims no run's, or null: the writer writes, and the reader takes, only headers without one.</summary>
    internal ReplayRefusedException? Problem()
    {
        if (System.Text.Encoding.UTF8.GetByteCount(GameVersion) > ReplayFormat.MaxGameVersionBytes)
        {
            return ReplayRefusedException.Damaged("its game version is too long");
        }

        if (Couple < 0 || FinalScore < 0 || Level < 0 || FrameCount < 0 || !(PlayTime >= 0))
        {
            return ReplayRefusedException.Damaged("its header holds an impossible number");
        }

        if (FrameCount > ReplayFormat.MaxFrames)
        {
            return TooLong(FormattableString.Invariant($"{FrameCount:N0} frames; a run has at most {ReplayFormat.MaxFrames:N0}"));
        }

        if (PlayTime > ReplayFormat.MaxRunSeconds)
        {
            return TooLong(FormattableString.Invariant($"{PlayTime:0} seconds; a run lasts at most {ReplayFormat.MaxRunSeconds}"));
        }

        return null;
    }

    private static ReplayRefusedException TooLong(string what) =>
        new(ReplayRefusal.TooLong, $"This replay is longer than any run of the game can be ({what}).");
}
