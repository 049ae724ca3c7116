/*
 * Checks the manifest, repeatable rendering, check mode, removal of old outputs, the command
 * line's exit code and the contact sheet areas. Most tests start from Built, a finished build of
 * two sources with three outputs, then change something on disk and build or check again. Check
 * results are read as problem lines, whose opening words name the kind of fault and the output.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Floorcraft.AssetBuilder.Tests;

public class ManifestTests
{
    /// <summary>
    /// One source with two outputs of different size, which lets the tests tell per-output
    /// behaviour from per-source behaviour. It uses the red token while the dot uses only blue, so
    /// changing red alters the expanded text of this source alone.
    /// </summary>
    private const string Star = """
        <svg xmlns="http://www.w3.org/2000/svg" width="64" height="64" viewBox="0 0 64 64">
          <!-- @out path=Game/HUD/star w=64 h=64 -->
          <!-- @out path=Game/HUD/star_big w=256 h=256 -->
          <polygon points="32,4 40,24 62,24 44,38 50,60 32,46 14,60 20,38 2,24 24,24" fill="{{red}}" stroke="#000" stroke-width="3" stroke-linejoin="round"/>
          <text x="32" y="40" font-size="14" text-anchor="middle">あA</text>
        </svg>
        """;

    /// <summary>
    /// Returns a root whose manifest, PNGs and contact sheets are all present. The caller owns it
    /// and must dispose it.
    /// </summary>
    private static ArtRoot Built()
    {
        var art = new ArtRoot();
        art.Write("Game/HUD/star.svg", Star);
        art.Write("Common/dot.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="8" height="8"><circle cx="4" cy="4" r="3" fill="{{blue}}"/></svg>""");
        Assert.Empty(art.Build(contact: true).Problems);
        return art;
    }

    [Fact]
    public void Manifest_records_every_output_with_source_and_png_hashes()
    {
        using var art = Built();

        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(art.Resources, "manifest.json")));
        var entries = doc.RootElement.GetProperty("outputs").EnumerateArray().ToList();
        // Entries come in ordinal path order, which the index-based comparison at the end of this
        // test relies on.
        Assert.Equal(["Common/dot", "Game/HUD/star", "Game/HUD/star_big"], entries.Select(e => e.GetProperty("path").GetString()));
        foreach (var e in entries)
        {
            var png = File.ReadAllBytes(art.Png(e.GetProperty("path").GetString()!));
            // Hashes the file on disk again, so the manifest must describe the bytes actually
            // written.
            Assert.Equal(Manifest.Sha256(png), e.GetProperty("pngSha256").GetString());
            Assert.Matches("^[0-9a-f]{64}$", e.GetProperty("sourceSha256").GetString());
        }
        Assert.Contains("font=", doc.RootElement.GetProperty("renderingVersion").GetString());
        // both outputs of one file hash differently: the output's own settings are part of the hash
        Assert.NotEqual(entries[1].GetProperty("sourceSha256").GetString(), entries[2].GetProperty("sourceSha256").GetString());
    }

    [Fact]
    public void Rendering_twice_gives_the_same_bytes()
    {
        using var art = Built();
        var manifest = File.ReadAllBytes(Path.Combine(art.Resources, "manifest.json"));
        var star = File.ReadAllBytes(art.Png("Game/HUD/star_big"));
        // The paths under Common and Game/HUD both belong to this area, so the one sheet shows all
        // three outputs.
        var sheet = File.ReadAllBytes(Path.Combine(art.Root, "assets", "contact", "items-and-hud.png"));

        // With these PNGs gone the second build has to write them again; otherwise unchanged files
        // would simply be left in place.
        Directory.Delete(Path.Combine(art.Resources, "Game"), true);
        Assert.Empty(art.Build(contact: true).Problems);

        // Equal bytes mean the manifest holds nothing that varies between runs, such as a build
        // time.
        Assert.Equal(manifest, File.ReadAllBytes(Path.Combine(art.Resources, "manifest.json")));
        Assert.Equal(star, File.ReadAllBytes(art.Png("Game/HUD/star_big")));
        Assert.Equal(sheet, File.ReadAllBytes(Path.Combine(art.Root, "assets", "contact", "items-and-hud.png")));
    }

    [Fact]
    public void Check_passes_on_fresh_outputs_and_writes_nothing()
    {
        using var art = Built();
        // The write time would move even if a check rewrote the same bytes, which comparing
        // contents could not show.
        var before = File.GetLastWriteTimeUtc(art.Png("Game/HUD/star"));

        var result = art.Build(check: true);

        Assert.Empty(result.Problems);
        Assert.Equal(before, File.GetLastWriteTimeUtc(art.Png("Game/HUD/star")));
    }

    /// <summary>
    /// Pairs each change, applied after a clean build, with the start of the problem it must cause.
    /// The palette case moves one channel by a single step, which the pixel comparison tolerates,
    /// so it is the source hash that has to catch it.
    /// </summary>
    private static readonly Dictionary<string, (Action<ArtRoot> Change, string Expected)> Changes = new()
    {
        ["source edited"] = (a => a.Write("Game/HUD/star.svg", Star.Replace("{{red}}", "{{green}}")), "stale source: Game/HUD/star"),
        ["palette edited"] = (a => a.Write("_shared/palette.json", """{ "red": "#FF0001", "blue": "#0000FF", "green": "#00FF00" }"""), "stale source: Game/HUD/star"),
        ["png deleted"] = (a => File.Delete(a.Png("Common/dot")), "missing: Common/dot.png"),
        ["png replaced"] = (a => File.Copy(a.Png("Game/HUD/star"), a.Png("Common/dot"), true), "stale png: Common/dot.png"),
        ["output added"] = (a => a.Write("Common/new.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="8" height="8"/>"""), "missing: Common/new is not in the manifest"),
        ["source removed"] = (a => a.Delete("Common/dot.svg"), "extra: Common/dot is in the manifest"),
        ["stray png"] = (a => File.Copy(a.Png("Common/dot"), a.Png("Common/stray")), "extra: Common/stray.png"),
    };

    /// <summary>
    /// Only the keys travel as theory data; the test looks up the delegate and the expected text by
    /// key.
    /// </summary>
    public static TheoryData<string> Staleness => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(Staleness))]
    public void Check_lists_what_is_stale_missing_or_extra(string what)
    {
        var (change, expected) = Changes[what];
        using var art = Built();
        change(art);

        var problems = art.Build(check: true).Problems;

        // Searches the whole list because one change can cause several problems: editing the star
        // source makes both of its outputs stale.
        Assert.True(problems.Any(p => p.StartsWith(expected, StringComparison.Ordinal)),
            $"{what}: expected '{expected}' in [{string.Join("; ", problems)}]");
    }

    [Fact]
    public void A_rebuild_removes_outputs_that_no_source_makes_any_more()
    {
        using var art = Built();
        // Drops one of the two out lines, so the source still makes the small star but no longer
        // the big one.
        art.Write("Game/HUD/star.svg", Star.Replace("<!-- @out path=Game/HUD/star_big w=256 h=256 -->", ""));

        Assert.Empty(art.Build().Problems);

        Assert.False(File.Exists(art.Png("Game/HUD/star_big")));
        Assert.True(File.Exists(art.Png("Game/HUD/star")));
        // A clean check afterwards shows that the new manifest also forgot the removed output,
        // since a leftover entry would be reported as extra.
        Assert.Empty(art.Build(check: true).Problems);
    }

    [Fact]
    public void Command_line_check_exits_non_zero_when_stale()
    {
        using var art = Built();
        // The builder's assembly is expected beside the test binaries; it runs as a separate
        // process so that its real exit code can be seen.
        var dll = Path.Combine(AppContext.BaseDirectory, "AssetBuilder.dll");

        (int Code, string Err) Run()
        {
            var psi = new ProcessStartInfo("dotnet", ["exec", dll, "--root", art.Root, "--check"])
                { RedirectStandardError = true, RedirectStandardOutput = true };
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEnd();
            p.StandardOutput.ReadToEnd();
            // The exit code can be read only once the process has ended.
            p.WaitForExit();
            return (p.ExitCode, err);
        }

        // Establishes that a fresh tree gives 0, so the 1 below must come from the edit.
        Assert.Equal(0, Run().Code);
        // Changes the radius from 3 to 2 without rebuilding, which leaves the manifest with the
        // old source hash.
        art.Write("Common/dot.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="8" height="8"><circle cx="4" cy="4" r="2" fill="{{blue}}"/></svg>""");
        var (code, err) = Run();
        Assert.Equal(1, code);
        Assert.Contains("stale source: Common/dot", err);
    }

    /// <summary>
    /// The screens rows show the fallback: Game/jiveZone and Game/UI lie under Game, but not in one
    /// of the folders named for another area.
    /// </summary>
    [Theory]
    [InlineData("Game/Player/player1_1", "characters")]
    [InlineData("Game/Ojama/judge_l", "characters")]
    [InlineData("Collection/Book/3", "characters")]
    [InlineData("Game/Item/onpu1", "items-and-hud")]
    [InlineData("Game/HUD/hud_bar", "items-and-hud")]
    [InlineData("Game/Bonus/solo", "items-and-hud")]
    [InlineData("Common/Number/0", "items-and-hud")]
    [InlineData("Game/jiveZone", "screens")]
    [InlineData("Game/UI/pause_btn", "screens")]
    [InlineData("Title/logo/0", "screens")]
    public void Contact_sheet_areas(string path, string area) => Assert.Equal(area, ContactSheets.AreaOf(path));
}
