namespace Floorcraft.Platform.Store;

/// <summary>
/// The persistent key-value store: 32-bit integers and text under text keys.
/// Reads and writes touch memory only; <see cref="Flush"/> makes every pending change durable.
/// </summary>
public interface IKeyValueStore
{
    /// <summary>The integer under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or held as text.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>The text under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or held as an integer.</summary>
    string GetString(string key, string defaultValue = "");

    bool HasKey(string key);

    void SetInt(string key, int value);

    void SetString(string key, string value);

    /// <summary>Writes every pending change to storage before returning. Never throws; false when the write failed
    /// (it is logged, and the values stay pending for the next flush).</summary>
    bool Flush();
}
