using System.Collections;
using Floorcraft.App;

namespace Floorcraft.Tests.Host;

public sealed class SettingsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("floorcraft-settings-").FullName;
    private readonly List<string> warnings = [];

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private Settings Load(string? json, params (string Name, string Value)[] env)
    {
        string? file = null;
        if (json is not null)
        {
            file = Path.Combine(dir, Settings.FileName);
            File.WriteAllText(file, json);
        }

        var table = new Hashtable();
        foreach (var (n, v) in env)
        {
            table[n] = v;
        }

        return Settings.Load(file ?? Path.Combine(dir, "absent.json"), table, warnings.Add);
    }

    [Fact]
    public void With_nothing_given_every_setting_has_a_working_default()
    {
        var s = Load(null);
        Assert.Null(s.WindowMode); // follows the player's preference
        Assert.Null(s.StartScene);
        Assert.Null(s.FrameTime);
        Assert.Empty(warnings);
    }

    [Fact]
    public void The_environment_overrides_the_file_and_flags_override_both()
    {
        var s = Load(
            """{ "windowMode": "fullscreen", "startScene": "Title", "frameTime": 0.02, /* comment */ }""",
            ("FLOORCRAFT_START_SCENE", "Check"));
        Assert.Equal((WindowMode.Fullscreen, "Check", 0.02f), (s.WindowMode, s.StartScene, s.FrameTime));

        Assert.Null(s.Set("frameTime", "0.0166667"));
        Assert.Equal(0.0166667f, s.FrameTime);
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData("""{ "windowMode": "sideways" }""", "windowMode \"sideways\"")]
    [InlineData("""{ "frameTime": 5 }""", "frameTime \"5\"")]
    [InlineData("""{ "frameTime": "fast" }""", "frameTime \"fast\"")]
    [InlineData("""{ "volume": 3 }""", "unknown setting \"volume\"")]
    [InlineData("""{ "windowMode": """, "cannot be read")]
    [InlineData("""[1, 2]""", "one JSON object")]
    public void A_bad_file_entry_is_warned_about_and_the_default_kept(string json, string warning)
    {
        var s = Load(json);
        Assert.Null(s.WindowMode); // follows the player's preference
        Assert.Null(s.FrameTime);
        Assert.Contains(warnings, w => w.Contains(warning));
    }

    [Fact]
    public void A_bad_environment_value_keeps_the_file_value()
    {
        var s = Load("""{ "frameTime": 0.02 }""", ("FLOORCRAFT_FRAME_TIME", "-1"));
        Assert.Equal(0.02f, s.FrameTime);
        Assert.Contains(warnings, w => w.Contains("FLOORCRAFT_FRAME_TIME"));
    }

    [Fact]
    public void Setting_an_unknown_key_says_so()
    {
        Assert.Contains("no setting", new Settings().Set("colour", "red"));
    }

    [Fact]
    public void What_the_log_is_told_about_the_settings_names_no_credential()
    {
        var s = Load(
            """{ "clientKey": "client-key-in-the-file-never-logged", "serverUrl": "http://player:password-never-logged@127.0.0.1:1337/parse" }""",
            ("FLOORCRAFT_APPLICATION_ID", "app-id-from-the-environment-never-logged"));

        var described = s.Describe();

        Assert.Equal("client-key-in-the-file-never-logged", s.Cloud.ClientKey);
        Assert.Contains("applicationId=(set), clientKey=(set)", described);
        Assert.Contains("serverUrl=http://(hidden)@127.0.0.1:1337/parse", described);
        Assert.DoesNotContain("never-logged", described + string.Join('\n', warnings));
    }
}
