using Floorcraft.App;
using Floorcraft.Platform.Runtime;


namespace Floorcraft.Tests.Host;

/// <summary>The player's preferences file: defaults, ranges, a damaged file kept aside, written whole.</summary>
public sealed class PreferencesFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("floorcraft-prefs-").FullName;
    private readonly List<string> warnings = [];
    private readonly IDisposable listening;

    public PreferencesFileTests()
    {
        // Only this test's lines: others log beside it.
        listening = Log.Listen(line => warnings.Add(line));
    }

    private string File_ => Path.Combine(dir, PreferencesFile.FileName);

    public void Dispose()
    {
        listening.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void What_is_saved_is_what_the_next_run_reads()
    {
        var p = new Preferences
        {
            MasterVolume = 0.25f, MusicVolume = 0.5f, EffectsVolume = 0f, Mute = true, Fullscreen = true,
            ReducedFlashing = true, PauseOnFocusLoss = false, ServerAddress = "http://127.0.0.1:1337/parse",
            WindowWidth = 600, WindowHeight = 1067, WindowX = -20, WindowY = 40,
        };
        Assert.True(PreferencesFile.Save(File_, p));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp-*"));

        var q = new Preferences();
        PreferencesFile.Load(File_, q);
        Assert.Equal(
            (p.MasterVolume, p.MusicVolume, p.EffectsVolume, p.Mute, p.Fullscreen, p.ReducedFlashing, p.PauseOnFocusLoss, p.ServerAddress, p.WindowWidth, p.WindowHeight, p.WindowX, p.WindowY),
            (q.MasterVolume, q.MusicVolume, q.EffectsVolume, q.Mute, q.Fullscreen, q.ReducedFlashing, q.PauseOnFocusLoss, q.ServerAddress, q.WindowWidth, q.WindowHeight, q.WindowX, q.WindowY));
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData("""{ "masterVolume": 1.5 }""", "masterVolume")]
    [InlineData("""{ "musicVolume": -0.1 }""", "musicVolume")]
    [InlineData("""{ "effectsVolume": "loud" }""", "effectsVolume")]
    [InlineData("""{ "mute": "yes" }""", "mute")]
    [InlineData("""{ "windowWidth": 12.5 }""", "windowWidth")]
    [InlineData("""{ "serverAddress": "file:///etc/passwd" }""", "serverAddress")]
    [InlineData("""{ "volume": 3 }""", "\"volume\"")]
    public void A_value_out_of_range_falls_back_to_its_default_with_one_line_and_the_rest_is_read(string json, string named)
    {
        File.WriteAllText(File_, json.Insert(1, " \"reducedFlashing\": true,"));
        var p = new Preferences();
        PreferencesFile.Load(File_, p);

        var d = new Preferences();
        Assert.Equal((d.MasterVolume, d.MusicVolume, d.EffectsVolume, d.Mute, d.WindowWidth, d.ServerAddress), (p.MasterVolume, p.MusicVolume, p.EffectsVolume, p.Mute, p.WindowWidth, p.ServerAddress));
        Assert.True(p.ReducedFlashing);
        Assert.Contains(named, Assert.Single(warnings));
        Assert.True(File.Exists(File_)); // a bad value is not a damaged file
    }

    [Theory]
    [InlineData("{ \"masterVolume\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001binary")]
    public void A_damaged_file_is_kept_aside_and_the_defaults_are_used(string text)
    {
        File.WriteAllText(File_, text);
        var p = new Preferences();
        PreferencesFile.Load(File_, p);

        Assert.Equal(1f, p.MasterVolume);
        Assert.False(File.Exists(File_));
        var aside = Assert.Single(Directory.GetFiles(dir, PreferencesFile.FileName + ".damaged-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains("kept as", Assert.Single(warnings));
    }
}
