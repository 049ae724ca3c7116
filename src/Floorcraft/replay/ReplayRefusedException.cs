namespace Floorcraft.Replay;

/// <summary>Why a file is not played.</summary>
public enum ReplayRefusal
{
    NotAReplay,
    Damaged,
    NewerVersion,
    TooLong,
}

/// <summary>A file the game will not play; the message is for the player.</summary>
public sealed class ReplayRefusedException : Exception
{
    public ReplayRefusedException(ReplayRefusal reason, string message)
        : base(message)
    {
        Reason = reason;
    }

    public ReplayRefusal Reason { get; }

    internal static ReplayRefusedException Damaged(string what) =>
        new(ReplayRefusal.Damaged, $"The replay file is damaged: {what}.");
}
