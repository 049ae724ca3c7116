/*
 * Ties the resource names used in code to files on disk, from several sides. Literal paths are
 * scanned out of the game's source text, numbered ones come from a table, and the engine's art is
 * read from EngineArt; two more tests boot each registered scene and pair button pictures with
 * their hover variants. Path lookups go through the static Resources.Root, so the tests that use
 * it set it first.
 */
using System.Text.RegularExpressions;
using Floorcraft.Tests.Support;
using Floorcraft.App;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.Store;
using Floorcraft.Services;

namespace Floorcraft.Tests.Assets;

/// <summary>Every resource the code names is in the resource folder and loads.</summary>
public sealed class ResourcePathTests
{
    /// <summary>
    /// Matches a call only when its first argument opens with a plain string literal.
    /// LoadSprite("Title/logo/" + n) gives the path Title/logo/ with concat set; a path held in a
    /// variable or an interpolated string does not match.
    /// </summary>
    private static readonly Regex Literal = new(
        @"Resources\.(?<kind>LoadSprite|LoadAllSprites|LoadClip)\(\s*""(?<path>[^""]+)""\s*(?<concat>\+)?",
        RegexOptions.Compiled);

    /// <summary>Paths the code builds from a prefix and a number, with the numbers it uses.</summary>
    public static TheoryData<string, int, int> NumberedPaths => new()
    {
        { "Collection/CharaThum/thm_chara", 1, 16 },
        { "Collection/CharaProf/prof_chara", 1, 16 },
        { "Ranking/Number/", 1, 24 },
        { "Common/Number/", 0, 9 },
        { "Title/logo/", 0, 4 },
        { "Collection/Book/", 0, 6 },
    };

    [Theory]
    [MemberData(nameof(NumberedPaths))]
    public void Numbered_sprites_exist(string prefix, int first, int last)
    {
        Resources.Root = Resources.DefaultRoot;
        // Both ends are included: 0 to 9 gives a count of 10 and the paths prefix0 to prefix9.
        var missing = Enumerable.Range(first, last - first + 1).Select(n => prefix + n).Where(p => !Resources.SpriteExists(p)).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_literal_resource_path_in_the_code_exists()
    {
        Resources.Root = Resources.DefaultRoot;
        var missing = new List<string>();
        var found = 0;
        foreach (var file in Directory.GetFiles(RepoPaths.Game, "*.cs", SearchOption.AllDirectories))
        {
            foreach (Match m in Literal.Matches(File.ReadAllText(file)))
            {
                found++;
                var path = m.Groups["path"].Value;
                var ok = m.Groups["kind"].Value switch
                {
                    "LoadClip" => Resources.ClipFile(path) is not null,
                    "LoadAllSprites" => Directory.Exists(Path.Combine(Resources.Root, path)),
                    // A prefix the code completes with a number is covered by the numbered table.
                    _ => m.Groups["concat"].Success || Resources.SpriteExists(path),
                };
                // Offenders are gathered with their source file, so a failure says where each path
                // is written.
                if (!ok)
                {
                    missing.Add($"{Path.GetRelativePath(RepoPaths.Root, file)}: {path}");
                }
            }
        }

        Assert.Empty(missing);
    }

    /// <summary>The art the game hands to the engine's window, advertisements and share sheet, which the literal scan does not see.</summary>
    [Fact]
    public void The_art_the_game_hands_the_engine_exists()
    {
        Resources.Root = Resources.DefaultRoot;
        // The skip countdown's digits are a prefix plus 0 to 9, and each clip contributes every
        // frame of every track.
        var sprites = new[] { EngineArt.Ads.Panel, EngineArt.Ads.SkipButton, EngineArt.Ads.CloseButton, EngineArt.Share.Sheet, EngineArt.Share.CopyButton, EngineArt.Share.FolderButton, EngineArt.Share.CloseButton }
            .Concat(Enumerable.Range(0, 10).Select(d => EngineArt.Ads.DigitPrefix + d))
            .Concat(EngineArt.Ads.Clips.SelectMany(c => c.Tracks).SelectMany(t => t.Frames));
        var files = new[] { EngineArt.Font, EngineArt.FallbackFont, EngineArt.Icon };
        var missing = sprites.Where(p => !Resources.SpriteExists(p))
            .Concat(files.Where(f => !File.Exists(Path.Combine(Resources.Root, f))))
            .ToList();
        // With no clips the frame list would be empty and the check below would pass without
        // looking at any frame.
        Assert.NotEmpty(EngineArt.Ads.Clips);
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_scene_builds_with_its_resources()
    {
        var registry = SceneCatalog.Create();
        foreach (var name in registry.Names.ToList())
        {
            // A new player's save (each harness has its own): the start-up scene stays for the name.
            using var h = new Harness(registry);
            // The name is compared after three frames, so a scene that throws while starting, or
            // moves on to another one by then, fails here.
            h.Boot(name).Frames(3);
            Assert.Equal(name, h.Scene.Name);
        }
    }

    [Fact]
    public void Every_button_sprite_has_its_hover_variant()
    {
        var root = Resources.DefaultRoot;
        var buttons = Directory.GetFiles(root, "*_btn.png", SearchOption.AllDirectories);
        // Dropping the last four characters removes ".png", so x_btn.png is paired with
        // x_btn2.png.
        var missing = buttons.Where(b => !File.Exists(b[..^4] + "2.png")).Select(b => Path.GetRelativePath(root, b)).ToList();
        Assert.Empty(missing);
    }
}
