using System.Buffers;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Encodings.Web;
using System.Text.Json;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Store;

/// <summary>
/// The key-value store kept in one file of the data folder (or only in memory when built without a path).
/// The file is UTF-8 JSON:
/// <code>
/// { "format": 1, "values": { "PlayerName": "…", "TotalScore": 1200 }, "sha256": "…" }
/// </code>
/// A JSON number is an integer value, a JSON string a text value. "sha256" is the lower-case hex SHA-256 of the
/// values written compactly in ordinal key order, so a truncated, edited or half-written file is recognised.
/// </summary>
public sealed class KeyValueStore : IKeyValueStore
{
    public const int FormatVersion = 1;

    private static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    private readonly string? path;
    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private bool pending;

    /// <summary>Opens the store kept at <paramref name="path"/>; null keeps it in memory only.</summary>
    public KeyValueStore(string? path)
    {
        this.path = path is null ? null : Path.GetFullPath(path);
        if (this.path is not null)
        {
            Load(this.path);
        }
    }

    /// <summary>A store that is never written anywhere (tests, and a host without a data folder).</summary>
    public static KeyValueStore InMemory() => new(null);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) && e.Text is null ? e.Number : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var e) && e.Text is not null ? e.Text : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(values, key, out var existed);
        // The encounter flag is set on every fixed step; an unchanged value is not a pending change.
        if (existed && slot.Text is null && slot.Number == value)
        {
            return;
        }

        slot = new Entry(null, value);
        pending = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(values, key, out var existed);
        if (existed && string.Equals(slot.Text, value, StringComparison.Ordinal))
        {
            return;
        }

        slot = new Entry(value, 0);
        pending = true;
    }

    public bool Flush()
    {
        if (!pending)
        {
            return true;
        }

        if (path is null)
        {
            pending = false;
            return true;
        }

        try
        {
            // A crash leaves either the old file or the new one.
            AtomicFile.Write(path, Serialise(values));
            pending = false;
            return true;
        }
        catch (Exception ex)
        {
            // Flush never throws: a write the system refused is kept for the next save, anything else leaves its stack.
            var cause = ex is IOException or UnauthorizedAccessException ? $"{ex.GetType().Name}: {ex.Message}" : ex.ToString();
            Log.Warn($"save data: could not write {path} ({cause}); the values are kept in memory and written at the next save");
            return false;
        }
    }

    private void Load(string file)
    {
        // A temporary file is only ever a write that did not reach its rename, so it holds nothing the game relies on.
        if (!AtomicFile.RemoveLeftovers(file, out var clearError))
        {
            Log.Info($"save data: could not clear temporary files beside {file} ({clearError})");
        }

        if (!File.Exists(file) && !Directory.Exists(file))
        {
            return; // a fresh installation
        }

        string reason;
        try
        {
            if (Directory.Exists(file))
            {
                throw new InvalidDataException("a folder is in its place");
            }

            Parse(File.ReadAllBytes(file), values);
            return;
        }
        catch (Exception ex)
        {
            values.Clear();
            reason = ex is JsonException ? "not valid JSON" : ex.Message;
        }

        var aside = MoveAside(file, out var moveError);
        Log.Warn(aside is not null
            ? $"save data: {file} is damaged ({reason}); kept as {Path.GetFileName(aside)}, starting with empty values"
            : $"save data: {file} is damaged ({reason}) and could not be moved aside ({moveError}); starting with empty values");
    }

    private static void Parse(byte[] bytes, Dictionary<string, Entry> into)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith("\uFEFF"u8))
        {
            json = json[3..];
        }

        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("not a save data object");
        }

        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number
            || !format.TryGetInt32(out var version) || version != FormatVersion)
        {
            throw new InvalidDataException("unknown format version");
        }

        if (!root.TryGetProperty("values", out var list) || list.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("no values");
        }

        foreach (var p in list.EnumerateObject())
        {
            Entry e = p.Value.ValueKind switch
            {
                JsonValueKind.String => new Entry(p.Value.GetString()!, 0),
                JsonValueKind.Number when p.Value.TryGetInt32(out var n) => new Entry(null, n),
                _ => throw new InvalidDataException($"\"{p.Name}\" is neither a 32-bit integer nor text"),
            };
            if (!into.TryAdd(p.Name, e))
            {
                throw new InvalidDataException($"\"{p.Name}\" appears twice");
            }
        }

        if (!root.TryGetProperty("sha256", out var sum) || sum.ValueKind != JsonValueKind.String
            || !string.Equals(sum.GetString(), Checksum(into), StringComparison.Ordinal))
        {
            throw new InvalidDataException("checksum mismatch");
        }
    }

    private static byte[] Serialise(Dictionary<string, Entry> values)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = Encoder, Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WritePropertyName("values");
            WriteValues(w, values);
            w.WriteString("sha256", Checksum(values));
            w.WriteEndObject();
        }

        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteValues(Utf8JsonWriter w, Dictionary<string, Entry> values)
    {
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        w.WriteStartObject();
        foreach (var key in keys)
        {
            var e = values[key];
            if (e.Text is null)
            {
                w.WriteNumber(key, e.Number);
            }
            else
            {
                w.WriteString(key, e.Text);
            }
        }

        w.WriteEndObject();
    }

    // Taken over the values written compactly rather than over the file's bytes, so the check does not depend on
    // layout; the writer repairs lone surrogates (to U+FFFD) the same way before and after a restart.
    private static string Checksum(Dictionary<string, Entry> values)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = Encoder }))
        {
            WriteValues(w, values);
        }

        return Convert.ToHexStringLower(SHA256.HashData(buffer.WrittenSpan));
    }

    /// <summary>Renames the damaged file (or folder) to a name no earlier copy has; null when that failed.</summary>
    private static string? MoveAside(string file, out string? error)
    {
        error = null;
        try
        {
            return DamagedFile.KeepAside(file, "yyyyMMdd'T'HHmmss'Z'");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return null;
        }
    }

    private readonly record struct Entry(string? Text, int Number);
}
