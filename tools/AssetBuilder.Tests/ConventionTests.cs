/*
 * Runs the whole builder on small art folders and checks what the SVG conventions produce: default
 * outputs, out lines, palette tokens, fragments, faulty sources and text. Each test creates an
 * ArtRoot, writes sources into it, calls Build once and then looks at the returned problems and at
 * pixels of the PNGs on disk. Sample points lie well inside flat colour areas, so anti-aliased
 * edges do not affect the comparisons. Nothing is shared between tests except constant text,
 * because each ArtRoot has its own folder.
 */
using SkiaSharp;

namespace Floorcraft.AssetBuilder.Tests;

public class ConventionTests
{
    /// <summary>
    /// Ends inside the open svg tag, after a space, so each use must supply the size attributes and
    /// close the tag itself.
    /// </summary>
    private const string Head = """<svg xmlns="http://www.w3.org/2000/svg" """;

    private static SKColor At(SKBitmap b, int x, int y) => b.GetPixel(x, y);

    [Fact]
    public void File_without_out_lines_becomes_its_own_path_at_its_size_and_underscore_names_are_skipped()
    {
        using var art = new ArtRoot();
        art.Write("Common/Number/3.svg", Head + """width="30" height="40"><rect width="30" height="40" fill="#FF0000"/></svg>""");
        // Covers the underscore on a file name; the next source covers it on a folder, where the
        // file's own name is ordinary.
        art.Write("Common/_draft.svg", Head + """width="10" height="10"/>""");
        art.Write("_wip/thing.svg", Head + """width="10" height="10"/>""");

        var result = art.Build();

        Assert.Empty(result.Problems);
        Assert.Equal(["Common/Number/3"], result.Outputs.Select(o => o.Decl.ResourcePath));
        using var png = ArtRoot.Decode(art.Png("Common/Number/3"));
        Assert.Equal((30, 40), (png.Width, png.Height));
        Assert.Equal(SKColors.Red, At(png, 15, 20));
    }

    [Fact]
    public void Out_lines_replace_the_default_output_and_set_size_layers_and_crop()
    {
        using var art = new ArtRoot();
        // left half red (layer a), right half blue (layer b), a green strip without an id along the bottom
        art.Write("chars/couple.svg", 
            """
            <svg xmlns="http://www.w3.org/2000/svg" width="200" height="100" viewBox="0 0 200 100">
              <!-- @out path=Game/Player/left w=50 h=50 layers=a -->
              <!-- @out path=Game/Player/right_crop w=40 h=40 layers=a,b view=100,0,100,100 -->
              <!-- @out path=Game/Player/all w=400 h=200 -->
              <defs><linearGradient id="g"><stop offset="0" stop-color="#00FF00"/></linearGradient></defs>
              <g id="a"><rect x="0" y="0" width="100" height="100" fill="#FF0000"/></g>
              <g id="b"><rect x="100" y="0" width="100" height="100" fill="#0000FF"/></g>
              <rect x="0" y="90" width="200" height="10" fill="url(#g)"/>
            </svg>
            """);

        var result = art.Build();

        Assert.Empty(result.Problems);
        Assert.Equal(["Game/Player/all", "Game/Player/left", "Game/Player/right_crop"],
            result.Outputs.Select(o => o.Decl.ResourcePath));
        // Once a source has out lines, the path derived from its file name is no longer made.
        Assert.False(File.Exists(art.Png("chars/couple")));

        using (var left = ArtRoot.Decode(art.Png("Game/Player/left")))
        {
            // 200 x 100 drawn into 50 x 50: meet-fitted, the red half sits left of centre; b was dropped
            Assert.Equal((50, 50), (left.Width, left.Height));
            // The scale is 50/200 = 0.25, so the picture is 50 x 25 and starts 12.5 px down. Pixel
            // (12,20) then comes from about (50,30) in the source, inside the red half, while
            // (37,20) comes from about (150,30), where only the dropped layer b had paint.
            Assert.Equal(SKColors.Red, At(left, 12, 20));
            Assert.Equal(0, At(left, 37, 20).Alpha);
            Assert.Equal(SKColors.Lime, At(left, 25, 36)); // kept: the element without an id, painted from <defs>
        }
        using (var crop = ArtRoot.Decode(art.Png("Game/Player/right_crop")))
        {
            // The view takes the right 100 x 100 units at scale 0.4, so blue fills the crop from
            // its left edge. The green strip begins at 90 * 0.4 = 36, below both sample points.
            Assert.Equal((40, 40), (crop.Width, crop.Height));
            Assert.Equal(SKColors.Blue, At(crop, 2, 2));
            Assert.Equal(SKColors.Blue, At(crop, 37, 20));
        }
        using (var all = ArtRoot.Decode(art.Png("Game/Player/all")))
        {
            Assert.Equal((400, 200), (all.Width, all.Height));
            // At scale 2, (100,50) is source point (50,25) in the red half and (300,50) is
            // (150,25) in the blue half.
            Assert.Equal(SKColors.Red, At(all, 100, 50));
            Assert.Equal(SKColors.Blue, At(all, 300, 50));
        }
    }

    [Fact]
    public void Palette_tokens_and_fragments_are_expanded_and_fragments_may_use_tokens()
    {
        using var art = new ArtRoot();
        // The token sits inside the fragment, so it is replaced only if expansion also reaches
        // included text. A gradient with one stop paints a flat colour, which makes the exact blue
        // check below possible.
        art.Write("_shared/paint.svgfrag", """<defs><linearGradient id="p"><stop offset="0" stop-color="{{blue}}"/></linearGradient></defs>""");
        // The red token is written with spaces inside its braces and the blue one without, so both
        // spellings are covered.
        art.Write("T/x.svg", 
            """
            <svg xmlns="http://www.w3.org/2000/svg" width="20" height="10">
              <!-- @include paint -->
              <rect x="0" width="10" height="10" fill="{{ red }}"/>
              <rect x="10" width="10" height="10" fill="url(#p)"/>
            </svg>
            """);

        Assert.Empty(art.Build().Problems);
        using var png = ArtRoot.Decode(art.Png("T/x"));
        Assert.Equal(SKColors.Red, At(png, 5, 5));
        Assert.Equal(SKColors.Blue, At(png, 15, 5));
    }

    /// <summary>
    /// Each row holds a label for assertion messages, a source with one fault, and a piece of text
    /// the reported problem must contain.
    /// </summary>
    public static TheoryData<string, string, string> BadSources => new()
    {
        { "unknown token", Head + """width="4" height="4"><rect width="4" height="4" fill="{{mauve}}"/></svg>""", "mauve" },
        { "missing fragment", Head + """width="4" height="4"><!-- @include nothere --></svg>""", "nothere" },
        { "missing layer", Head + """width="4" height="4"><!-- @out path=A/b layers=pose9 --><g id="pose1"/></svg>""", "pose9" },
        { "bad size", Head + """width="4" height="4"><!-- @out path=A/b w=0 h=4 --></svg>""", "w=" },
        { "no size at all", Head + """><rect width="4" height="4"/></svg>""", "width and height" },
        { "not XML", Head + """width="4" height="4"><g></svg>""", "well-formed" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void A_faulty_source_is_reported_by_name_and_nothing_is_written(string what, string svg, string mentioned)
    {
        using var art = new ArtRoot();
        art.Write("Bad/one.svg", svg);
        // A valid neighbour, there to show that one faulty source stops the output of the others
        // too.
        art.Write("Good/two.svg", Head + """width="4" height="4"/>""");

        var result = art.Build();

        // Exactly one problem is expected, so a fault must not be reported twice and the valid
        // source must add none.
        var problem = Assert.Single(result.Problems);
        Assert.Contains("Bad/one.svg", problem);
        Assert.Contains(mentioned, problem);
        // Run returns before its writing steps as soon as a problem exists, so neither the
        // manifest nor any PNG appears.
        Assert.False(File.Exists(Path.Combine(art.Resources, "manifest.json")), what);
        Assert.False(File.Exists(art.Png("Good/two")), what);
    }

    [Fact]
    public void Two_sources_making_the_same_path_are_refused()
    {
        using var art = new ArtRoot();
        art.Write("A/one.svg", Head + """width="4" height="4"><!-- @out path=Game/x --></svg>""");
        art.Write("A/two.svg", Head + """width="4" height="4"><!-- @out path=Game/x --></svg>""");

        // Two outputs claim the path but one problem is expected, because the builder groups its
        // outputs by path and reports each clash once.
        var problem = Assert.Single(art.Build().Problems);
        Assert.Contains("Game/x", problem);
    }

    [Theory]
    [InlineData("Floorcraft")]
    [InlineData("スタート")]
    [InlineData("名無しのダンサー")]
    public void Text_renders_with_the_bundled_font_whatever_family_is_named(string text)
    {
        using var art = new ArtRoot();
        art.Write("T/a.svg", Head + $"""width="400" height="80"><text x="10" y="60" font-family="serif" font-size="48" fill="#000000">{text}</text></svg>""");
        art.Write("T/b.svg", Head + $"""width="400" height="80"><text x="10" y="60" font-family="NoSuchFamily" font-size="48" fill="#000000">{text}</text></svg>""");

        Assert.Empty(art.Build().Problems);
        using var a = ArtRoot.Decode(art.Png("T/a"));
        // Counts pixels more than half opaque, which leaves out the faint fringe of anti-aliased
        // strokes.
        var inked = a.Pixels.Count(p => p.Alpha > 128);
        // a line of glyphs 48 px high covers thousands of pixels; a missing font draws nothing or boxes
        Assert.True(inked > 40 * text.Length, $"only {inked} inked pixels for '{text}'");
        // The two sources differ only in the family name, so equal bytes show that the name has no
        // influence on the rendering.
        Assert.Equal(File.ReadAllBytes(art.Png("T/a")), File.ReadAllBytes(art.Png("T/b")));
    }
}
