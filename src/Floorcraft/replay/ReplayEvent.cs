namespace Floorcraft.Replay;

/// <summary>What happened in a run that is not a frame's input. The numbers are the file's: never renumber.</summary>
public enum ReplayEventKind : byte
{
    /// <summary>The continue dialog's advertisement was watched to the end.</summary>
    AdFinished = 1,

    /// <summary>The continue dialog's advertisement was skipped.</summary>
    AdSkipped = 2,

    /// <summary>The continue dialog's advertisement could not be shown.</summary>
    AdFailed = 3,
}

/// <summary>An event of a run, applied before the frame with that index (0 is before the first frame).</summary>
public readonly record struct ReplayEvent(int Frame, ReplayEventKind Kind)
{
    internal static bool IsKnown(ReplayEventKind kind) => kind is >= ReplayEventKind.AdFinished and <= ReplayEventKind.AdFailed;
}
