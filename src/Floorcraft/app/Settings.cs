using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Floorcraft.Platform.Ads;
using Floorcraft.Platform.Cloud;

namespace Floorcraft.App;

internal enum WindowMode
{
    Windowed,
    Fullscreen,
}

/// <summary>
/// Every setting with a working default. A settings file (settings.json in the data folder),
/// FLOORCRAFT_* environment variables and command-line flags override, in that order.
/// A secret setting (a credential) is never written to the log.
/// </summary>
internal sealed class Settings
{
    public const string FileName = "settings.json";
    public const string EnvPrefix = "FLOORCRAFT_";

    /// <summary>The game's own identifier with the advertisement service.</summary>
    public const string DefaultAdGameId = "3456789";

    /// <summary>The game's page, after the share text.</summary>
    public const string DefaultShareAddress = "https://floorcraft.example/";

    /// <summary>The table of settings: the name in the file, whether it is secret, and how a text value sets it.</summary>
    private static readonly Setting[] Table =
    [
        new("windowMode", false, (s, v) => s.WindowMode = v.Length == 0 ? null : Enum.Parse<WindowMode>(v, ignoreCase: true), s => s.WindowMode?.ToString()),
        new("startScene", false, (s, v) => s.StartScene = v.Length == 0 ? null : v, s => s.StartScene),
        new("frameTime", false, (s, v) => s.FrameTime = ParseFrameTime(v), s => s.FrameTime?.ToString(CultureInfo.InvariantCulture)),
        new("adGameId", false, (s, v) => s.AdGameId = AdPlayer.IsGameId(v) ? v : throw new FormatException("the advertisement identifier must be seven digits"), s => s.AdGameId),
        new("shareAddress", false, (s, v) => s.ShareAddress = ParseAddress(v), s => s.ShareAddress),
        new("adLength", false, (s, v) => s.AdLength = ParseSeconds(v, 1f, 60f), s => s.AdLength.ToString(CultureInfo.InvariantCulture)),
        new("adSkipAfter", false, (s, v) => s.AdSkipAfter = ParseSeconds(v, 0f, 60f), s => s.AdSkipAfter.ToString(CultureInfo.InvariantCulture)),
        new("serverUrl", false, (s, v) => s.Cloud = s.Cloud with { ServerUrl = ParseServerUrl(v) }, s => WithoutUserInfo(s.Cloud.ServerUrl)),
        new("applicationId", true, (s, v) => s.Cloud = s.Cloud with { ApplicationId = v.Length == 0 ? new CloudSettings().ApplicationId : v }, s => s.Cloud.ApplicationId),
        new("clientKey", true, (s, v) => s.Cloud = s.Cloud with { ClientKey = v.Length == 0 ? null : v }, s => s.Cloud.ClientKey),
    ];

    private readonly record struct Setting(string Key, bool Secret, Action<Settings, string> Set, Func<Settings, string?> Get)
    {
        /// <summary>"windowMode" is read from FLOORCRAFT_WINDOW_MODE.</summary>
        public string EnvName
        {
            get
            {
                var b = new StringBuilder(EnvPrefix);
                foreach (var ch in Key)
                {
                    if (char.IsUpper(ch))
                    {
                        b.Append('_');
                    }

                    b.Append(char.ToUpperInvariant(ch));
                }

                return b.ToString();
            }
        }
    }

    /// <summary>Forced window mode; null follows the player's preference (windowed at first).</summary>
    public WindowMode? WindowMode { get; set; }

    /// <summary>The scene to open instead of the start scene; null for a plain start.</summary>
    public string? StartScene { get; set; }

    /// <summary>Seconds each frame advances the game, whatever the wall clock; null follows the clock.</summary>
    public float? FrameTime { get; set; }

    /// <summary>The advertisement service's game identifier: seven digits.</summary>
    public string AdGameId { get; set; } = DefaultAdGameId;

    /// <summary>The web address that follows the share text: an absolute http or https address.</summary>
    public string ShareAddress { get; set; } = DefaultShareAddress;

    /// <summary>Seconds an advertisement plays before it can be closed (1 to 60).</summary>
    public float AdLength { get; set; } = AdPlayer.DefaultLength;

    /// <summary>Seconds before an advertisement can be skipped (0 to 60; at most the length).</summary>
    public float AdSkipAfter { get; set; } = AdPlayer.DefaultSkipAfter;

    /// <summary>The leaderboard: no server address plays on the local database.</summary>
    public CloudSettings Cloud { get; set; } = new();

    public static IEnumerable<string> Keys => Table.Select(t => t.Key);

    /// <summary>Defaults, then the file (if present), then the environment. Bad values are warned about and skipped.</summary>
    public static Settings Load(string? file, IDictionary environment, Action<string> warn)
    {
        var s = new Settings();
        if (file is not null && File.Exists(file))
        {
            s.ApplyFile(file, warn);
        }

        foreach (var t in Table)
        {
            if (environment[t.EnvName] is string value)
            {
                s.Apply(t, value, t.EnvName, warn);
            }
        }

        return s;
    }

    /// <summary>Sets one setting by its key from text; returns an error message or null.</summary>
    public string? Set(string key, string value)
    {
        foreach (var t in Table)
        {
            if (t.Key == key)
            {
                string? error = null;
                Apply(t, value, key, e => error = e);
                return error;
            }
        }

        return $"there is no setting \"{key}\"";
    }

    /// <summary>The settings for the log: secret ones show only whether they are set.</summary>
    public string Describe() =>
        string.Join(", ", Table.Select(t => $"{t.Key}={(t.Secret ? (t.Get(this) is null ? "(not set)" : "(set)") : t.Get(this) ?? "(default)")}"));

    // An address may carry a user name and password ("http://user:password@host/"): the log shows neither.
    private static string? WithoutUserInfo(string? url) =>
        url is not null && Uri.TryCreate(url, UriKind.Absolute, out var u) && u.UserInfo.Length > 0
            ? url.Replace(u.UserInfo + "@", "(hidden)@", StringComparison.Ordinal)
            : url;

    private static float? ParseFrameTime(string v)
    {
        if (v.Length == 0)
        {
            return null;
        }

        var f = float.Parse(v, NumberStyles.Float, CultureInfo.InvariantCulture);
        return f is > 0f and <= 1f ? f : throw new FormatException("the frame time must be more than 0 and at most 1 second");
    }

    private static string ParseAddress(string v) =>
        Uri.TryCreate(v, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
            ? v
            : throw new FormatException("the share address must be an absolute http or https address");

    private static float ParseSeconds(string v, float min, float max)
    {
        var f = float.Parse(v, NumberStyles.Float, CultureInfo.InvariantCulture);
        return f >= min && f <= max ? f : throw new FormatException($"the value must be from {min} to {max} seconds");
    }

    private static string? ParseServerUrl(string v) =>
        v.Length == 0 ? null
        : Uri.TryCreate(v, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) ? v
        : throw new FormatException("the server address must be an http or https address");

    private void ApplyFile(string file, Action<string> warn)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            warn($"the settings file \"{file}\" cannot be read and is ignored: {e.Message}");
            return;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                warn($"the settings file \"{file}\" must hold one JSON object; it is ignored");
                return;
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var t = Array.Find(Table, x => string.Equals(x.Key, p.Name, StringComparison.OrdinalIgnoreCase));
                if (t.Key is null)
                {
                    warn($"the settings file names an unknown setting \"{p.Name}\"; it is ignored");
                    continue;
                }

                var text = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.Null => "",
                    _ => p.Value.GetRawText(),
                };
                Apply(t, text, p.Name, warn);
            }
        }
    }

    private void Apply(Setting t, string value, string source, Action<string> warn)
    {
        try
        {
            t.Set(this, value.Trim());
        }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
        {
            // Never echo the value of a secret.
            var shown = t.Secret ? "" : $" \"{value}\"";
            warn($"the setting {source}{shown} is not valid and is ignored: {e.Message}");
        }
    }
}
