/*
 * Two scripted game runs supply every picture here: TitleShots covers the title, its start
 * sequence and the description panel, BookShots the walk into the collection book. Each run
 * happens once, when a test first asks for it, and later tests load the files it left. The tests
 * then count pixels near the art's colours in fixed rectangles or around the scene's slots, so
 * they may run in any order. A change to a script's timing can affect several of them.
 */
using System.Globalization;
using Floorcraft.App.Scenes;

namespace Floorcraft.Tests.E2E;

/// <summary>
/// The title and the collection book in the real window: a plain start (which opens the title),
/// the start sequence, the description panel, then a second run that walks from the title into
/// the book, opens a character and turns the page. Every screenshot stays in test-output/e2e/
/// and is checked for what it should show, by the colours of the art.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TitleAndCollectionTests(DisplayServer display)
{
    /// <summary>
    /// Darker than the rose looked for in the settings dialog, (232, 87, 122); at a tolerance of 6
    /// neither passes for the other.
    /// </summary>
    private static readonly (byte, byte, byte) Rose = (197, 73, 103);
    private static readonly (byte, byte, byte) Cream = (255, 246, 229);
    private static readonly (byte, byte, byte) LogoGold = (242, 206, 107);
    private static readonly (byte, byte, byte) Gown = (127, 183, 232);
    private static readonly (byte, byte, byte) NoDataGrey = (186, 171, 153);

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the finished runs are remembered
    /// in static fields. One lock guards both, which also keeps the two game runs from overlapping.
    /// </summary>
    private static readonly object Gate = new();
    private static string? titleDir;
    private static string? bookDir;

    /// <summary>
    /// Gives the script at most two decimals and always a point: 375 stays "375", 812.456 becomes
    /// "812.46".
    /// </summary>
    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private string TitleShots()
    {
        lock (Gate)
        {
            if (titleDir is not null)
            {
                return titleDir;
            }

            var dir = GameProcess.OutputFolder("e2e");
            var start = TitleScene.StartAt;
            // The tap ends at 1.65. The shot at 3.40 has to fall within the start sequence, and
            // the one at 5.00 after the description panel has opened, so a change to the length of
            // the sequence means moving these times.
            var script = $"""
                1.00 shot {dir}/title.png
                1.50 move {F(start.X)} {F(start.Y)}
                1.60 down
                1.65 up
                3.40 shot {dir}/title-start.png
                5.00 shot {dir}/title-description.png
                5.10 exit
                """;
            var run = GameProcess.Run(display.Require(), ["--scene", "Title"], script);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Stderr}");
            Assert.Contains("scene Title", run.LogText);
            // Set only once the run has passed its checks; after a failed run the field stays null
            // and the next test starts the game again.
            titleDir = dir;
            return dir;
        }
    }

    private string BookShots()
    {
        lock (Gate)
        {
            if (bookDir is not null)
            {
                return bookDir;
            }

            var dir = GameProcess.OutputFolder("e2e");
            // The third navigation button of the title leads to the book.
            var nav = new Vector(TitleScene.NavX[2], TitleScene.NavY);
            var slot1 = CollectionScene.SlotAt(1);
            // Index 1 is the button that turns to the next page.
            var next = new Vector(CollectionScene.PageButtonX[1], CollectionScene.PageButtonY);

            // The close button: 1130 px down the dialog art.
            var close = new Vector(375f, CollectionScene.DialogTop + 1130f * CollectionScene.DialogScale);

            // The turn: about 1 s of fade-out, then 0.96 s of flipping; 1.45 s after the tap is mid-flip.
            var script = $"""
                0.50 move {F(nav.X)} {F(nav.Y)}
                0.60 down
                0.65 up
                1.50 shot {dir}/collection-book.png
                1.60 move {F(slot1.X)} {F(slot1.Y)}
                1.70 down
                1.75 up
                2.40 shot {dir}/collection-dialog.png
                2.50 move {F(close.X)} {F(close.Y)}
                2.60 down
                2.65 up
                3.00 move {F(next.X)} {F(next.Y)}
                3.10 down
                3.15 up
                4.60 shot {dir}/collection-flip.png
                6.60 shot {dir}/collection-page2.png
                6.70 exit
                """;
            // The steps build on each other: the book must be open before slot 1 is tapped, and
            // the dialog closed at 2.65 before the page button is tapped at 3.10. A step that
            // comes too early spoils the later pictures, not just its own.
            var run = GameProcess.Run(display.Require(), ["--scene", "Title"], script);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Stderr}");
            bookDir = dir;
            return dir;
        }
    }

    /// <summary>
    /// A small point type, so that computed places can be written into the script like those the
    /// scene supplies.
    /// </summary>
    private readonly record struct Vector(float X, float Y);

    private static int Count(Picture p, (byte, byte, byte) colour, int x0, int y0, int w, int h, int tolerance = 6) =>
        p.Count(colour, x0, y0, w, h, tolerance);

    [Fact]
    public void The_title_shows_the_logo_the_records_the_chosen_couple_and_the_start_button()
    {
        var p = Picture.Load(Path.Combine(TitleShots(), "title.png"));
        Assert.True(Count(p, LogoGold, 200, 170, 350, 60) > 1500, "the logo's gold lettering is not at the top");
        Assert.True(Count(p, Cream, 60, 380, 100, 20) > 1500, "the records board is not on the left");
        Assert.True(Count(p, Gown, 420, 380, 280, 220) > 2000, "couple 1's picture is not beside the board");
        Assert.True(Count(p, Rose, 300, 1110, 150, 30) > 500, "the rose start button is not shown");
    }

    [Fact]
    public void The_start_sequence_hides_the_title_panel_and_shows_the_couple_large_in_the_middle()
    {
        var p = Picture.Load(Path.Combine(TitleShots(), "title-start.png"));
        // The same two rectangles as in the title test, where they must hold over 500 rose and
        // over 1500 gold pixels. The upper limits leave room for a few stray matches in the art
        // now showing there.
        Assert.True(Count(p, Rose, 300, 1110, 150, 30) < 50, "the title panel is still shown");
        Assert.True(Count(p, LogoGold, 200, 170, 350, 60) < 300, "the logo is still shown");

        // At double size the gown spreads over the middle of the upper screen.
        var gown = Count(p, Gown, 175, 100, 400, 500);
        Assert.True(gown > 8000, $"the couple is not shown large in the middle ({gown} gown pixels)");
    }

    [Fact]
    public void The_description_panel_opens_with_its_game_start_button()
    {
        var p = Picture.Load(Path.Combine(TitleShots(), "title-description.png"));
        // The rules fill the card; the strip right of their lines is bare cream.
        Assert.True(Count(p, Cream, 560, 600, 30, 480) > 12000, "the description panel is not shown");
        // This button sits lower than the title's own, which is looked for at y 1110, so the one
        // cannot stand in for the other.
        Assert.True(Count(p, Rose, 300, 1200, 150, 30) > 400, "the game-start button is not shown");
        Assert.True(Count(p, Gown, 250, 200, 250, 270) > 2000, "the chosen couple is not above the panel");
    }

    [Fact]
    public void The_book_shows_the_met_couple_and_no_data_elsewhere_and_opens_its_profile()
    {
        var dir = BookShots();
        var book = Picture.Load(Path.Combine(dir, "collection-book.png"));
        var s1 = CollectionScene.SlotAt(1);
        var s2 = CollectionScene.SlotAt(2);
        // A square of 60 x 60 = 3600 pixels around the slot's centre. The no-data picture must
        // fill over 1500 of them, a met character's may match under 100 by chance.
        Assert.True(Count(book, NoDataGrey, (int)s1.X - 30, (int)s1.Y - 30, 60, 60) < 100, "slot 1 (met on the title) shows no data");
        Assert.True(Count(book, NoDataGrey, (int)s2.X - 30, (int)s2.Y - 30, 60, 60) > 1500, "slot 2 (not met) does not show the no-data picture");

        var dialog = Picture.Load(Path.Combine(dir, "collection-dialog.png"));
        Assert.True(Count(dialog, Gown, 200, 300, 350, 380) > 2000, "the profile card of couple 1 is not in the dialog");
    }

    [Fact]
    public void A_page_turn_flips_the_book_with_the_slots_faded_out()
    {
        var dir = BookShots();
        var book = Picture.Load(Path.Combine(dir, "collection-book.png"));
        var flip = Picture.Load(Path.Combine(dir, "collection-flip.png"));

        // The turning page stands up over the spine, above the book's top edge.
        Assert.True(Count(book, Cream, 380, 380, 25, 20) < 20, "the book at rest already shows a turning page");
        // The patch has 25 x 20 = 500 pixels. The check on the resting book before it shows that
        // the cream comes from the turning page and not from the background.
        Assert.True(Count(flip, Cream, 380, 380, 25, 20) > 150, "no page is turning mid-flip");
        var s2 = CollectionScene.SlotAt(2);
        // At rest this square holds over 1500 grey pixels, as the book test checks, so under 50
        // means the slot's picture is gone.
        Assert.True(Count(flip, NoDataGrey, (int)s2.X - 30, (int)s2.Y - 30, 60, 60) < 50, "the slots are not faded out during the flip");

        var page2 = Picture.Load(Path.Combine(dir, "collection-page2.png"));
        // Slot 2's square serves again for the second page, taken 3.45 s after the tap, when
        // fade-out and flip (about 1.96 s) are over and the slots have had time to return.
        Assert.True(Count(page2, NoDataGrey, (int)s2.X - 30, (int)s2.Y - 30, 60, 60) > 1500, "the slots of page 2 are not back after the turn");
    }
}
