/*
 * Reads and writes the player's preferences as JSON, driven by one table whose rows pair a key
 * with a getter and a checking setter. Load parses the file and passes each known member to its
 * row's setter, which either stores the value or returns the words for a warning. Save walks the
 * same table the other way, so one new row makes a preference both read and written. Load changes
 * the Preferences it is given in place, so whatever the file lacks or gets wrong stays as the
 * caller passed it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.Store;

namespace Floorcraft.App;

/// <summary>
/// The player's preferences as a readable JSON file in the config folder. Every value has a default
/// and a range: a value out of range or of the wrong kind falls back to its default with one log line;
/// a file that cannot be read at all is kept aside and the defaults are used. Written atomically.
/// </summary>
internal static class PreferencesFile
{
    public const string FileName = "preferences.json";

    /// <summary>
    /// Set returns null once the value is stored, or else a phrase that completes "must be ..." in
    /// the log. It has to check before it stores, so that a refused value leaves the preferences
    /// untouched.
    /// </summary>
    private readonly record struct Entry(string Key, Func<Preferences, object> Get, Func<Preferences, JsonNode, string?> Set);

    private static readonly Entry[] Table =
    [
        Volume("masterVolume", p => p.MasterVolume, (p, v) => p.MasterVolume = v),
        Volume("musicVolume", p => p.MusicVolume, (p, v) => p.MusicVolume = v),
        Volume("effectsVolume", p => p.EffectsVolume, (p, v) => p.EffectsVolume = v),
        Flag("mute", p => p.Mute, (p, v) => p.Mute = v),
        Flag("fullscreen", p => p.Fullscreen, (p, v) => p.Fullscreen = v),
        Flag("reducedFlashing", p => p.ReducedFlashing, (p, v) => p.ReducedFlashing = v),
        Flag("pauseOnFocusLoss", p => p.PauseOnFocusLoss, (p, v) => p.PauseOnFocusLoss = v),
        new("serverAddress", p => p.ServerAddress, (p, n) =>
        {
            // A value of another kind becomes null and is refused below, while blank text trims to
            // "" and is accepted.
            var text = n.GetValueKind() == JsonValueKind.String ? n.GetValue<string>().Trim() : null;
            if (text is null || (text.Length > 0 && !Preferences.IsHttpAddress(text)))
            {
                return "an http or https address, or empty for the board on this computer";
            }

            p.ServerAddress = text;
            return null;
        }),
        Whole("windowWidth", 0, 16384, p => p.WindowWidth, (p, v) => p.WindowWidth = v),
        Whole("windowHeight", 0, 16384, p => p.WindowHeight, (p, v) => p.WindowHeight = v),
        Whole("windowX", int.MinValue, 65536, p => p.WindowX, (p, v) => p.WindowX = v),
        Whole("windowY", int.MinValue, 65536, p => p.WindowY, (p, v) => p.WindowY = v),
    ];

    /// <summary>Reads the file into prefs (defaults where it has nothing usable).</summary>
    public static void Load(string file, Preferences prefs)
    {
        if (!File.Exists(file))
        {
            return;
        }

        JsonObject? root;
        try
        {
            root = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }) as JsonObject;

            // The object's members are only taken on first use, and a key given twice throws then.
            _ = root?.Count;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            // DecoderFallbackException is itself an ArgumentException, so this catch must stand
            // before the one that reports a repeated key.
            KeepAside(file, e.Message);
            return;
        }
        catch (ArgumentException)
        {
            KeepAside(file, "a preference is given twice");
            return;
        }

        // An array, a bare number or a JSON null parses without an error, but the cast then gives
        // null.
        if (root is null)
        {
            KeepAside(file, "it does not hold one JSON object");
            return;
        }

        foreach (var (key, node) in root)
        {
            // With no matching row, Find returns a default Entry whose Key is null. The match is
            // case-sensitive, so "Mute" is not "mute".
            var entry = Array.Find(Table, t => t.Key == key);
            if (entry.Key is null)
            {
                Log.Warn($"preferences: \"{key}\" is not a preference; it is ignored");
                continue;
            }

            string? problem;
            try
            {
                // A JSON null arrives as a null node, which the setters could not call methods on.
                problem = node is null ? "a value" : entry.Set(prefs, node);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException)
            {
                // The number setters do not check the kind first: GetValue throws on text such as
                // "loud", and that ends here.
                problem = "a value of the right kind";
            }

            if (problem is not null)
            {
                // The default shown comes from a new Preferences, so it is true of prefs only if
                // the caller passed one still at its defaults.
                Log.Warn($"preferences: {key} must be {problem}; the default {Shown(entry.Get(new Preferences()))} is used");
            }
        }
    }

    /// <summary>Writes prefs: a temporary file, then a rename over the old one. Returns false (logged) on failure.</summary>
    public static bool Save(string file, Preferences prefs)
    {
        // Built afresh from the table, so unknown keys and comments in the old file are not
        // carried over.
        var root = new JsonObject();
        foreach (var t in Table)
        {
            // The getters return boxed values, so the runtime type picks the JSON kind; a volume
            // of 0.33333 is written as 0.333.
            root[t.Key] = t.Get(prefs) switch
            {
                float f => JsonValue.Create(MathF.Round(f, 3)),
                bool b => JsonValue.Create(b),
                int i => JsonValue.Create(i),
                var other => JsonValue.Create(Convert.ToString(other, CultureInfo.InvariantCulture)),
            };
        }

        try
        {
            AtomicFile.Write(file, stream =>
            {
                // Disposing the writer flushes its buffer but leaves the stream open, so the
                // newline lands after the closing brace.
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    root.WriteTo(writer);
                }

                stream.WriteByte((byte)'\n');
            });
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"preferences: could not write {file}: {e.Message}");
            return false;
        }
    }

    private static void KeepAside(string file, string why)
    {
        try
        {
            var aside = DamagedFile.KeepAside(file, "yyyyMMdd-HHmmss");
            Log.Warn($"preferences: {file} cannot be read ({why}); it is kept as {aside} and the defaults are used");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"preferences: {file} cannot be read ({why}) nor moved aside ({e.Message}); the defaults are used");
        }
    }

    private static string Shown(object v) => v switch
    {
        float f => f.ToString("0.##", CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        string s => $"\"{s}\"",
        _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
    };

    private static Entry Volume(string key, Func<Preferences, float> get, Action<Preferences, float> set) => new(key, p => get(p), (p, n) =>
    {
        var v = n.GetValue<double>();
        // Out-of-range volumes are refused, not clamped: 1.2 does not become 1.
        if (!double.IsFinite(v) || v < 0 || v > 1)
        {
            return "a number from 0 to 1";
        }

        set(p, (float)v);
        return null;
    });

    private static Entry Flag(string key, Func<Preferences, bool> get, Action<Preferences, bool> set) => new(key, p => get(p), (p, n) =>
    {
        if (n.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False))
        {
            return "true or false";
        }

        set(p, n.GetValue<bool>());
        return null;
    });

    private static Entry Whole(string key, int min, int max, Func<Preferences, int> get, Action<Preferences, int> set) => new(key, p => get(p), (p, n) =>
    {
        // Read as a double so that 1280.0 passes and 1280.5 is refused by the floor test; the
        // range check keeps the cast to int from overflowing.
        var v = n.GetValue<double>();
        if (v != Math.Floor(v) || v < min || v > max)
        {
            return $"a whole number from {min} to {max}";
        }

        set(p, (int)v);
        return null;
    });
}
