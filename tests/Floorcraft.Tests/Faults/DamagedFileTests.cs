using System.Collections;
using System.Text;
using Floorcraft.App;
using Floorcraft.Platform.Ads;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.Store;

namespace Floorcraft.Tests.Faults;

/// <summary>
/// The settings file, the preferences file and the save file holding random bytes or a broken
/// shape: each is read without a crash, the defaults stand, and one log line names the file.
/// </summary>
public sealed class DamagedFileTests
{
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in new[] { Settings.FileName, PreferencesFile.FileName, "save.json" })
        {
            foreach (var content in new[] { "random 1", "random 2", "random 3", "twice", "not an object", "not UTF-8", "empty" })
            {
                // The settings file is written by hand: a key given twice takes its last value, as most JSON readers do.
                if (!(file == Settings.FileName && content == "twice"))
                {
                    data.Add(file, content);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_is_read_as_defaults_with_one_line_naming_it(string file, string content)
    {
        var dir = Directory.CreateTempSubdirectory("floorcraft-damaged-").FullName;
        var path = Path.Combine(dir, file);
        File.WriteAllBytes(path, Content(file, content));
        var lines = new List<string>();
        // Only this test's lines: others log beside it.
        var listening = Log.Listen(l => lines.Add(l));
        try
        {
            switch (file)
            {
                case Settings.FileName:
                    var s = Settings.Load(path, new Hashtable(), Log.Warn);
                    Assert.Equal(Settings.DefaultAdGameId, s.AdGameId);
                    break;
                case PreferencesFile.FileName:
                    var p = new Preferences();
                    PreferencesFile.Load(path, p);
                    Assert.Equal(new Preferences().MasterVolume, p.MasterVolume);
                    break;
                default:
                    var store = new KeyValueStore(path);
                    Assert.False(store.HasKey("PlayCount"));
                    break;
            }
        }
        finally
        {
            listening.Dispose();
            Directory.Delete(dir, recursive: true);
        }

        // The line names the file, or the value it could not take from it.
        var key = file switch { Settings.FileName => "adGameId", PreferencesFile.FileName => "masterVolume", _ => "PlayCount" };
        Assert.Single(lines, l => l.StartsWith("warning:", StringComparison.Ordinal) && (l.Contains(path) || l.Contains(key)));
    }

    private static byte[] Content(string file, string content)
    {
        var (key, a, b) = file switch
        {
            Settings.FileName => ("adGameId", "\"1234567\"", "\"7654321\""),
            PreferencesFile.FileName => ("masterVolume", "0.5", "0.25"),
            _ => ("PlayCount", "3", "4"),
        };
        var wrapped = file == "save.json";
        string Json(string body) => wrapped ? $$"""{"format":1,"values":{{{body}}},"sha256":"00"}""" : $"{{{body}}}";
        return content switch
        {
            "twice" => Encoding.UTF8.GetBytes(Json($"\"{key}\":{a},\"{key}\":{b}")),
            "not an object" => "[1,2,3]"u8.ToArray(),
            "not UTF-8" => [.. Encoding.UTF8.GetBytes("{\"" + key + "\":\""), 0xC3, 0x28, 0xFF, .. "\"}"u8.ToArray()],
            "empty" => [],
            _ => RandomBytes(int.Parse(content[^1..])),
        };
    }

    private static byte[] RandomBytes(int seed)
    {
        var random = new Random(seed);
        var b = new byte[random.Next(16, 4096)];
        random.NextBytes(b);
        return b;
    }
}
