using System.Security.Cryptography;
using System.Text.Json;
using Floorcraft.Platform;
using Floorcraft.Tests.Support;
using StbImageSharp;

namespace Floorcraft.Tests.Assets;

/// <summary>The built assets decode, have the expected sizes and lengths, and match their sources.</summary>
public sealed class DecodeTests
{
    private static string Root => Resources.DefaultRoot;

    public static TheoryData<string, float, float> Clips => new()
    {
        { "ac_bgm_1", 60f, 300f },
        { "ac_bgm_2", 60f, 300f },
        { "ac_se_correct", 0.05f, 1.0f },
        { "ac_se_wrong", 0.05f, 1.0f },
        { "ac_se_decide", 0.05f, 1.0f },
        { "ac_se_decide2", 0.05f, 1.0f },
        { "ac_se_solo", 0.05f, 1.5f },
        { "ac_se_quick", 0.05f, 1.0f },
        { "ac_se_katsu", 0.05f, 1.0f },
        { "ac_se_hans1", 0.5f, 4.0f },
        { "ac_se_hans2", 0.05f, 1.0f },
        { "ac_se_get", 0.05f, 1.0f },
        { "ac_se_heart", 0.05f, 1.0f },
        { "ac_se_ban", 0.05f, 1.0f },
        { "ac_se_cansel", 0.05f, 1.0f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_16_bit_pcm_of_the_expected_length(string name, float min, float max)
    {
        // Reading refuses anything but 16-bit PCM, the one format the game plays.
        using var fs = File.OpenRead(Path.Combine(Root, "Audio", name + ".wav"));
        var wav = WavFile.Read(fs);
        Assert.Equal(16, wav.BitsPerSample);
        Assert.InRange(wav.Seconds, min, max);
    }

    [Fact]
    public void Every_png_decodes_at_the_size_its_header_gives()
    {
        var bad = new List<string>();
        foreach (var file in Directory.GetFiles(Root, "*.png", SearchOption.AllDirectories))
        {
            var (w, h) = Resources.ReadPngSize(file);
            using var fs = File.OpenRead(file);
            var image = ImageResult.FromStream(fs, ColorComponents.RedGreenBlueAlpha);
            if (image.Width != w || image.Height != h || image.Data.All(b => b == 0))
            {
                bad.Add(Path.GetRelativePath(Root, file));
            }
        }

        Assert.Empty(bad);
    }

    [Fact]
    public void The_sounds_are_up_to_date_with_their_sources()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoPaths.Game, "Resources", "Audio", "manifest.json")));
        var stale = new List<string>();
        foreach (var section in new[] { "outputs", "sources" })
        {
            foreach (var entry in doc.RootElement.GetProperty(section).EnumerateObject())
            {
                var path = Path.Combine(RepoPaths.Root, entry.Name);
                if (!File.Exists(path) || Sha256(path) != entry.Value.GetString())
                {
                    stale.Add(entry.Name);
                }
            }
        }

        Assert.Empty(stale);
    }

    private static string Sha256(string file) => Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(file)));
}
