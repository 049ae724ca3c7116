/*
 * Runs the built game from scripts and judges it only by the log and screenshots it leaves, so a
 * test passes on what was really drawn. The three tests of the floor, the couple and the HUD share
 * one run through Shots, which caches its two pictures in a static field. The start-up and title
 * tests need other launch arguments and scripts, so each starts its own process. Pictures are then
 * read by counting pixels near a known colour in a box, or by averaging the positions of such
 * pixels.
 */
namespace Floorcraft.Tests.E2E;

/// <summary>
/// The play scene in the real window: a scripted tap up and to the right of the couple, with
/// a screenshot before and after; the tests find the couple by its gown and the HUD by its colours.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameSceneTests(DisplayServer display)
{
    /// <summary>
    /// Colours to look for in the screenshots; each must match the game's artwork to within the
    /// tolerance of the comparison.
    /// </summary>
    private static readonly (byte, byte, byte) Gown = (0x7F, 0xB7, 0xE8);
    private static readonly (byte, byte, byte) Oak = (0xD9, 0xA0, 0x66);
    private static readonly (byte, byte, byte) HeartRose = (0xE8, 0x57, 0x7A);
    private static readonly (byte, byte, byte) DigitCream = (0xFF, 0xF6, 0xE5);

    /// <summary>
    /// Rows from the top left out of floor and couple searches. The HUD boxes counted below end at
    /// row 75 (15 + 60), so they fall inside it.
    /// </summary>
    private const int HudHeight = 90;
    /// <summary>
    /// In picture pixels with y growing downwards, the same frame as the script's move command, so
    /// it can be compared directly with a centroid.
    /// </summary>
    private static readonly (int X, int Y) TapAt = (600, 450);

    private static readonly object Gate = new();
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test; it stays null until a
    /// run has succeeded.
    /// </summary>
    private static (GameRun Run, Picture Before, Picture After)? shots;

    private (GameRun Run, Picture Before, Picture After) Shots()
    {
        // Held through the whole run, so a second caller waits for the pictures instead of
        // starting another game. A failed run stores nothing, and the next caller tries again.
        lock (Gate)
        {
            if (shots is { } s)
            {
                return s;
            }

            var dir = GameProcess.OutputFolder("e2e");
            var script = $"""
                1.00 shot {dir}/game-start.png
                1.10 move {TapAt.X} {TapAt.Y}
                1.20 down
                1.25 up
                2.00 shot {dir}/game-after-tap.png
                2.10 exit
                """;
            var run = GameProcess.Run(display.Require(), ["--scene", "Game"], script);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Stderr}");
            shots = s = (run, Picture.Load($"{dir}/game-start.png"), Picture.Load($"{dir}/game-after-tap.png"));
            return s;
        }
    }

    /// <summary>
    /// Averages the coordinates of matching pixels from row top down. With no match it gives NaN
    /// coordinates and a count of 0, so callers check the count before using the position.
    /// </summary>
    private static (double X, double Y, int Count) Centroid(Picture p, (byte, byte, byte) colour, int top = 0)
    {
        long sx = 0, sy = 0;
        var n = 0;
        for (var y = top; y < p.Height; y++)
        {
            for (var x = 0; x < p.Width; x++)
            {
                if (Picture.Near(p.At(x, y), colour))
                {
                    sx += x;
                    sy += y;
                    n++;
                }
            }
        }

        return n == 0 ? (double.NaN, double.NaN, 0) : ((double)sx / n, (double)sy / n, n);
    }

    private static int Count(Picture p, (byte, byte, byte) colour, int x0, int y0, int w, int h, int tolerance = 3) =>
        p.Count(colour, x0, y0, w, h, tolerance);

    [Fact]
    public void A_plain_start_opens_the_start_up_scene()
    {
        var dir = GameProcess.OutputFolder("e2e");
        // No data folder is passed, so Run makes an empty one, which is what makes this a first
        // launch.
        var run = GameProcess.Run(display.Require(), [], $"0.50 shot {dir}/plain-start.png\n0.60 exit\n");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Stderr}");
        Assert.Contains("scene Load", run.LogText);

        // A first launch: the registration dialog's rose ribbon over the backdrop.
        Assert.True(Count(Picture.Load($"{dir}/plain-start.png"), HeartRose, 230, 370, 290, 70) > 900, "the registration dialog is not shown");
    }

    [Fact]
    public void The_titles_game_start_reaches_the_play_scene_with_the_system_object()
    {
        // Start, then game start, hands couple 1 to the system object and opens the play scene.
        var dir = GameProcess.OutputFolder("e2e");
        var start = Floorcraft.App.Scenes.TitleScene.StartAt;
        var gameStart = Floorcraft.App.Scenes.TitleScene.GameStartAt;
        var script = $"""
            0.50 move {start.X:0} {start.Y:0}
            0.60 down
            0.65 up
            4.00 move {gameStart.X:0} {gameStart.Y:0}
            4.10 down
            4.15 up
            5.00 shot {dir}/title-to-game.png
            5.10 exit
            """;
        var run = GameProcess.Run(display.Require(), ["--scene", "Title"], script);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Stderr}");
        Assert.Contains("scene Title", run.LogText);
        Assert.True(Count(Picture.Load($"{dir}/title-to-game.png"), HeartRose, 190, 15, 160, 60) > 900, "the play scene's HUD is not shown");
    }

    [Fact]
    public void The_floor_fills_the_view_below_the_hud()
    {
        var (_, before, after) = Shots();
        foreach (var p in new[] { before, after })
        {
            // Oak planks in every band of the floor, top to bottom: no gap between the pieces.
            for (var band = HudHeight + 20; band + 100 <= p.Height; band += 100)
            {
                // For a picture 1334 high the bands start at 110, 210 and so on to 1210; the last
                // 24 rows are not checked.
                Assert.True(Count(p, Oak, 0, band, p.Width, 100) > 2000, $"{p.File}: little floor in rows {band}..{band + 100}");
            }
        }
    }

    [Fact]
    public void The_couple_walks_towards_the_tap()
    {
        var (_, before, after) = Shots();
        var start = Centroid(before, Gown, HudHeight);
        var end = Centroid(after, Gown, HudHeight);
        Assert.True(start.Count > 300, $"the couple is not seen at the start ({start.Count} gown pixels)");
        Assert.True(end.Count > 300, $"the couple is not seen after the tap ({end.Count} gown pixels)");

        // It starts low in the middle and moves up and to the right, about 0.9 units (~90 px).
        Assert.InRange(start.X, 330, 450);
        Assert.True(start.Y > 850, $"the couple starts at y {start.Y:0}");
        var (dx, dy) = (end.X - start.X, end.Y - start.Y);
        var towards = (TapAt.X - start.X, TapAt.Y - start.Y);
        // Dot product over the product of lengths: 1 is straight at the tap, and 0.95 allows about
        // 18 degrees off. From (375, 950) the tap lies at (225, -500); a move of (35, -80) gives
        // about 1.00, but (0, -90), straight up, gives 0.91 and fails. No move at all gives NaN,
        // which the distance check reports first.
        var cos = (dx * towards.Item1 + dy * towards.Item2) / Math.Sqrt((dx * dx + dy * dy) * (towards.Item1 * towards.Item1 + towards.Item2 * towards.Item2));
        Assert.True(Math.Sqrt(dx * dx + dy * dy) > 50, $"moved only ({dx:0}, {dy:0})");
        Assert.True(cos > 0.95, $"moved ({dx:0}, {dy:0}), not towards the tap");
    }

    [Fact]
    public void The_hud_shows_three_hearts_five_stars_and_the_score()
    {
        var before = Shots().Before;
        Assert.True(Count(before, HeartRose, 190, 15, 160, 60) > 900, "the three full hearts are not in the HUD");
        Assert.True(Count(before, DigitCream, 30, 15, 140, 60) > 600, "the score digits are not in the HUD");
        // This box shares columns 340 to 349 with the hearts' box, but the colours differ, so
        // neither count adds to the other.
        Assert.True(Count(before, DigitCream, 340, 15, 220, 60) > 600, "the five star places are not in the HUD");
    }
}
