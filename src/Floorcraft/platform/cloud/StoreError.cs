namespace Floorcraft.Platform.Cloud;

/// <summary>Why a store request failed. Code is the store's own code where it gave one, else one of ours.</summary>
public sealed record StoreError(int Code, string Message)
{
    /// <summary>No answer: refused, unreachable, reset.</summary>
    public const int Unreachable = -1;

    /// <summary>No answer within the time-out.</summary>
    public const int TimedOut = -2;

    /// <summary>An answer that is not what the contract expects (bad JSON, wrong types, missing fields).</summary>
    public const int BadAnswer = -3;

    /// <summary>The local database could not be read or written.</summary>
    public const int Local = -4;

    /// <summary>A fault in the game's own code, not in anything outside it; the log has its stack.</summary>
    public const int Fault = -5;

    public override string ToString() => $"{Message} (code {Code})";
}
