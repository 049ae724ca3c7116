/*
 * Opens the built sounds and pictures under Resources.DefaultRoot and compares the audio files
 * with the hashes their manifest records. Clips feeds the theory, one row per sound, while the two
 * facts walk a folder and a JSON manifest. Each fact collects offenders in a list and asserts it
 * empty at the end, so one failure names every bad file together.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Floorcraft.Tests.Support;
using StbImageSharp;
using Floorcraft.Platform.Audio;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Tests.Assets;

/// <summary>The built assets decode, have the expected sizes and lengths, and match their sources.</summary>
public sealed class DecodeTests
{
    private static string Root => Resources.DefaultRoot;

    /// <summary>
    /// Each row ends with the shortest and longest length in seconds; Assert.InRange accepts both
    /// bounds. A new clip is outside this theory until it has a row.
    /// </summary>
    public static TheoryData<string, string, float, float> Clips => new()
    {
        { "ac_bgm_1", ".ogg", 60f, 300f },
        { "ac_bgm_2", ".ogg", 60f, 300f },
        { "ac_se_correct", ".wav", 0.05f, 1.0f },
        { "ac_se_wrong", ".wav", 0.05f, 1.0f },
        { "ac_se_decide", ".wav", 0.05f, 1.0f },
        { "ac_se_decide2", ".wav", 0.05f, 1.0f },
        { "ac_se_solo", ".wav", 0.05f, 1.5f },
        { "ac_se_quick", ".wav", 0.05f, 1.0f },
        { "ac_se_katsu", ".wav", 0.05f, 1.0f },
        { "ac_se_hans1", ".wav", 0.5f, 4.0f },
        { "ac_se_hans2", ".wav", 0.05f, 1.0f },
        { "ac_se_get", ".wav", 0.05f, 1.0f },
        { "ac_se_heart", ".wav", 0.05f, 1.0f },
        { "ac_se_ban", ".wav", 0.05f, 1.0f },
        { "ac_se_cansel", ".wav", 0.05f, 1.0f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_found_in_its_format_at_the_expected_length(string name, string ext, float min, float max)
    {
        var file = Path.Combine(Root, "Audio", name + ext);
        Assert.True(File.Exists(file), $"{name}{ext} is missing");
        using var pcm = PcmStream.Open(file);
        Assert.InRange(pcm.Seconds, min, max);

        // The framework loads an effect whole and reads only 16-bit PCM WAV.
        if (ext == ".wav")
        {
            using var fs = File.OpenRead(file);
            Assert.Equal(16, WavFile.Read(fs).BitsPerSample);
        }
    }

    [Fact]
    public void Every_png_decodes_at_the_size_its_header_gives()
    {
        var bad = new List<string>();
        foreach (var file in Directory.GetFiles(Root, "*.png", SearchOption.AllDirectories))
        {
            var (w, h) = Resources.ReadPngSize(file);
            using var fs = File.OpenRead(file);
            // Forced to four bytes a pixel, so Data that is zero throughout means a wholly
            // transparent picture, which would pass on width and height alone.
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
                // Entry names are paths relative to the repository root, in both sections.
                var path = Path.Combine(RepoPaths.Root, entry.Name);
                // Existence is tested first, so an absent file is listed as stale instead of
                // throwing in ReadAllBytes and hiding the rest.
                if (!File.Exists(path) || Sha256(path) != entry.Value.GetString())
                {
                    stale.Add(entry.Name);
                }
            }
        }

        Assert.Empty(stale);
    }

    /// <summary>
    /// Lower-case hex, because the comparison with the manifest is case-sensitive.
    /// </summary>
    private static string Sha256(string file) => Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(file)));
}
