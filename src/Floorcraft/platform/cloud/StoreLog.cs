using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Cloud;

/// <summary>
/// The one log line a failed store request leaves, written where the request completes (so once, whichever screen
/// asked and however often it was retried inside): what failed and why, and for a fault in our own code its stack.
/// </summary>
internal static class StoreLog
{
    public const string Hidden = "(hidden)";

    /// <summary>Logs the failure; every text in <paramref name="secrets"/> is blanked wherever it appears in the line.</summary>
    public static void Failed(string operation, StoreError error, Exception? fault, IEnumerable<string?> secrets)
    {
        var line = fault is null
            ? $"score store: {operation} failed: {error}"
            : $"score store: {operation} failed on a fault in the game: {error}{Environment.NewLine}{fault}";
        foreach (var secret in secrets)
        {
            if (!string.IsNullOrEmpty(secret))
            {
                line = line.Replace(secret, Hidden, StringComparison.Ordinal);
            }
        }

        Log.Warn(line);
    }

    /// <summary>The error a request completes with when our code threw: the screens treat it as any failure.</summary>
    public static StoreError FaultError(string store, Exception fault) =>
        new(StoreError.Fault, $"{store}: a fault in the game ({fault.GetType().Name})");
}
