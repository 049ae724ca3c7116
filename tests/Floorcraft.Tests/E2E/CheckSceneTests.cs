/*
 * Plays one scripted session in the Check scene and compares its three screenshots: at the start,
 * after the button click, and after typing. Whichever test comes first starts the game through
 * Shots, and the others reuse the cached pictures, so no test may depend on running before
 * another. The checks count or compare pixels inside fixed rectangles, which must match both the
 * scene's layout and the points clicked in the script.
 */
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Floorcraft.Tests.E2E;

/// <summary>
/// The Check scene in the real window: one scripted run clicks the button and types into the
/// field, taking a screenshot at each step; the tests read those pictures.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CheckSceneTests(DisplayServer display, ITestOutputHelper output)
{
    private static readonly (byte, byte, byte) Background = (0x5A, 0x1E, 0x2C);
    private static readonly (byte, byte, byte) Magenta = (255, 0, 255);
    private static readonly (byte, byte, byte) FieldText = (0x3B, 0x2A, 0x33);

    // Places as the scene lays them out, in screenshot pixels.
    private const int LabelTop = 120, LabelBottom = 240;
    private const int FieldLeft = 115, FieldTop = 1035, FieldWidth = 520, FieldHeight = 90;

    /// <summary>
    /// Static because xUnit creates a new instance of the class for each test case; an instance
    /// field would start the game again every time.
    /// </summary>
    private static readonly object Gate = new();
    private static (GameRun Run, Picture Start, Picture Clicked, Picture Typed)? shots;

    private (GameRun Run, Picture Start, Picture Clicked, Picture Typed) Shots()
    {
        lock (Gate)
        {
            if (shots is { } s)
            {
                return s;
            }

            var dir = GameProcess.OutputFolder("e2e");
            // Times are in seconds from the start. Each screenshot follows its input by a short
            // pause so the change can be drawn, and the click at (375, 1080) gives the field focus
            // before the text is sent.
            var script = $"""
                # the label, the marker and an empty field
                0.50 shot {dir}/check-start.png
                0.60 move 375 900
                0.70 down
                0.80 up
                1.00 shot {dir}/check-clicked.png
                1.10 move 375 1080
                1.20 down
                1.30 up
                1.40 text ダンサー
                1.50 key backspace
                1.70 shot {dir}/check-typed.png
                1.80 exit
                """;
            var run = GameProcess.Run(display.Require(), ["--scene", "Check"], script);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Stderr}");
            // Set only once the run and all three pictures are good, so after a failure the next
            // test runs the game again.
            shots = s = (run, Picture.Load($"{dir}/check-start.png"), Picture.Load($"{dir}/check-clicked.png"), Picture.Load($"{dir}/check-typed.png"));
            return s;
        }
    }

    [Fact]
    public void The_screenshot_is_the_whole_layout_and_not_blank()
    {
        var (run, start, _, _) = Shots();
        Assert.Equal((750, 1334), (start.Width, start.Height));
        Assert.True(start.DistinctColors() > 100, $"only {start.DistinctColors()} colours: smooth text makes many");

        // The corners are the camera's background: no bars or offset inside the picture.
        foreach (var (x, y) in new[] { (2, 2), (747, 2), (2, 1331), (747, 1331) })
        {
            // Compared exactly, two pixels in from each edge: 749 - 2 = 747 and 1333 - 2 = 1331.
            Assert.Equal(Background, start.At(x, y));
        }

        var log = run.LogText;
        // Timing lines copied to the test output for a reader; nothing is asserted, and a missing
        // line prints as empty.
        output.WriteLine(Regex.Match(log, "first frame drawn .*").Value);
        output.WriteLine(Regex.Match(log, @"\d+ frames, .*").Value);
    }

    /// <summary>
    /// The marker is centred on (375, 400). Points 47 pixels off on both axes must be magenta and
    /// points 56 off on one axis must be background, so a shift or a change of size moves an edge
    /// past one of them.
    /// </summary>
    [Theory]
    [InlineData(375, 400, true)]
    [InlineData(328, 353, true)]
    [InlineData(422, 447, true)]
    [InlineData(375, 344, false)]
    [InlineData(375, 456, false)]
    [InlineData(319, 400, false)]
    [InlineData(431, 400, false)]
    public void The_marker_sprite_is_drawn_at_its_world_place(int x, int y, bool inside)
    {
        var start = Shots().Start;
        Assert.True(Picture.Near(start.At(x, y), inside ? Magenta : Background), $"({x}, {y}) is {start.At(x, y)}");
    }

    [Fact]
    public void A_click_on_the_button_changes_the_label_and_nothing_else()
    {
        var (_, start, clicked, _) = Shots();
        Assert.True(clicked.DifferingPixels(start, 0, LabelTop, 750, LabelBottom - LabelTop) > 500, "the label did not change");
        // Covers y 260 to 1015, keeping 20 pixels clear of the label and the field. The button
        // lies inside, so it must look the same after release as before the click.
        Assert.Equal(0, clicked.DifferingPixels(start, 0, LabelBottom + 20, 750, FieldTop - LabelBottom - 40));
        Assert.Equal(0, clicked.DifferingPixels(start, 0, FieldTop, 750, 1334 - FieldTop));
    }

    [Fact]
    public void Typed_text_appears_in_the_field_in_its_colour()
    {
        // The clicked picture serves as the "before" state: it was taken ahead of the field's
        // click and text.
        var (_, _, clicked, typed) = Shots();
        int TextPixels(Picture p)
        {
            var n = 0;
            for (var y = FieldTop; y < FieldTop + FieldHeight; y++)
            {
                for (var x = FieldLeft; x < FieldLeft + FieldWidth; x++)
                {
                    // The wide tolerance of 40 also counts smoothed glyph edges that are close to
                    // the text colour.
                    n += Picture.Near(p.At(x, y), FieldText, 40) ? 1 : 0;
                }
            }

            return n;
        }

        // The placeholder is a light grey; "ダンサ" (one character erased) is in the dark text colour.
        Assert.True(TextPixels(clicked) < 10, $"{TextPixels(clicked)} dark pixels before typing");
        // Both bounds are needed: the count before typing shows that these pixels come from the
        // typed text and not from the placeholder.
        Assert.True(TextPixels(typed) > 150, $"only {TextPixels(typed)} dark pixels after typing");
    }
}
