/*
 * Tests the ranking list: rows and their order, the switch between best and total scores, failed
 * or abandoned loads, name fitting and scrolling. Rows collects the tagged row objects from the
 * scene, and the small helpers below it each read one child of a row. BoardScreen joins the
 * running scene with a score store; theories over BoardScreen.Stores want the same result from
 * each store, while tests that need faults, held answers or request counts use FakeScoreStore. A
 * list is loaded on opening and again on each toggle, so frames must run before the rows are read.
 */
using System.Numerics;
using Floorcraft.Tests.Support;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Desktop;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Screens.Ranking;

namespace Floorcraft.Tests.Screens;

public sealed class RankingTests
{
    /// <summary>
    /// Returns the rows in the order the scene search gives them, and the tests rely on that being
    /// rank order. Call it again after a reload, since the list is not updated.
    /// </summary>
    private static List<SceneObject> Rows(BoardScreen b)
    {
        var rows = new List<SceneObject>();
        b.H.Scene.FindAllWithTag(RankingController.ScoreObjectTag, rows);
        return rows;
    }

    private static string Name(SceneObject row) => row.Transform.Find("numText")!.SceneObject.GetComponent<UIText>()!.Text;

    /// <summary>
    /// The label image exists on each row; whether it is enabled is what marks the player's own.
    /// </summary>
    private static bool Marked(SceneObject row) => row.Transform.Find("labelImage")!.SceneObject.GetComponent<UIImage>()!.Enabled;

    private static string Badge(SceneObject row) => row.Transform.Find("numImage")!.SceneObject.GetComponent<UIImage>()!.Sprite!.Path;

    /// <summary>
    /// The row's full path is needed, because the digit objects have the same name in each row.
    /// </summary>
    private static string Score(BoardScreen b, SceneObject row, int places) => b.Digits(row.Path + "/numObj", places);

    [Theory]
    [MemberData(nameof(BoardScreen.Stores), MemberType = typeof(BoardScreen))]
    public void Seven_records_give_seven_rows_in_the_stores_order_with_the_own_row_marked(string store)
    {
        using var b = new BoardScreen(store);
        // Indexes 2, 3 and 6 tie at 40. Behind 9000, 7000 and 250 they take rows 4 to 6, so the
        // own record, index 3, comes fifth.
        int[] best = [250, 9000, 40, 40, 7000, 1, 40];
        string own = "";
        for (var i = 0; i < best.Length; i++)
        {
            // Totals rise with the index, so a list sorted by total by mistake would come out in a
            // different order.
            var id = b.Add("dancer" + i, best[i], 100 * i);
            own = i == 3 ? id : own;
        }

        b.Register(own, "dancer3");
        b.Open("Ranking");

        var rows = Rows(b);
        Assert.Equal(["scoreObj_1", "scoreObj_2", "scoreObj_3", "scoreObj_4", "scoreObj_5", "scoreObj_6", "scoreObj_7"], rows.Select(r => r.Name));
        Assert.Equal(Enumerable.Range(1, 7).Select(n => "Ranking/Number/" + n), rows.Select(Badge));

        // Ties keep the order the store gives: creation order.
        Assert.Equal(["dancer1", "dancer4", "dancer0", "dancer2", "dancer3", "dancer6", "dancer5"], rows.Select(Name));
        Assert.Equal(["9000", "7000", "0250", "0040", "0040", "0040", "0001"], rows.Select(r => Score(b, r, 4)));
        Assert.Equal([false, false, false, false, true, false, false], rows.Select(Marked));
        Assert.All(rows, r => Assert.Same(b.H.Scene.FindWithTag(RankingController.ScrollAreaTag)!.Transform, r.Transform.Parent));
        Assert.Equal("highScore", b.H.Get<UIImage>("NowRankText").Sprite!.Name);
        Assert.True(b.Usable("Canvas"));
        Assert.True(b.Hidden("ReconnectDialogCanvas"));
    }

    [Theory]
    [MemberData(nameof(BoardScreen.Stores), MemberType = typeof(BoardScreen))]
    public void An_empty_board_shows_the_screen_with_no_rows_and_a_long_one_stops_at_24(string store)
    {
        using var b = new BoardScreen(store);
        b.Open("Ranking");
        Assert.Empty(Rows(b));
        Assert.True(b.Usable("Canvas"));

        // Six more than the list shows, so the cut at 24 is really reached.
        b.AddMany(30, i => ("p" + i, i, i));
        // This id is not on the board, so no row may carry the mark of the player.
        b.Register("someone-else", "x");
        b.Open("Title").Open("Ranking");
        var rows = Rows(b);
        Assert.Equal(24, rows.Count);
        Assert.Equal("scoreObj_24", rows[^1].Name);
        Assert.DoesNotContain(rows, Marked);
    }

    [Theory]
    [MemberData(nameof(BoardScreen.Stores), MemberType = typeof(BoardScreen))]
    public void The_toggle_shows_the_total_list_with_six_places_and_back_again(string store)
    {
        using var b = new BoardScreen(store);
        // One record leads by best score and the other by total, so each toggle must reverse the
        // rows.
        b.Add("a", 9999, 12345);
        b.Add("b", 250, 999999);
        b.Open("Ranking");
        Assert.True(b.H.Scene.Find("ruikei_btn_panel") is not null);
        // Only the button leading to the other list can be found; each toggle swaps the two
        // panels.
        Assert.Null(b.H.Scene.Find("high_btn_panel"));

        b.H.Click("Canvas/ruikei_btn_panel/ruikei_btn");
        b.H.Frames(3);
        var rows = Rows(b);
        Assert.Equal(["b", "a"], rows.Select(Name));
        Assert.Equal(["999999", "012345"], rows.Select(r => Score(b, r, 6)));
        Assert.Equal("totalScore", b.H.Get<UIImage>("NowRankText").Sprite!.Name);
        Assert.NotNull(b.H.Scene.Find("high_btn_panel"));
        Assert.Null(b.H.Scene.Find("ruikei_btn_panel"));

        b.H.Click("Canvas/high_btn_panel/high_btn");
        b.H.Frames(3);
        rows = Rows(b);
        Assert.Equal(["a", "b"], rows.Select(Name));
        Assert.Equal(["9999", "0250"], rows.Select(r => Score(b, r, 4)));
        Assert.Equal(2, b.Count("ac_se_decide"));
    }

    [Fact]
    public void Each_toggle_asks_the_store_again()
    {
        var store = new FakeScoreStore();
        using var b = new BoardScreen(store);
        b.Add("a", 1, 1);
        b.Open("Ranking");
        b.H.Click("Canvas/ruikei_btn_panel/ruikei_btn");
        b.H.Frames(3);
        b.H.Click("Canvas/high_btn_panel/high_btn");
        b.H.Frames(3);
        // One request for the opening and one for each of the two toggles: going back to a list
        // seen before loads it afresh.
        Assert.Equal(3, store.Requests["top"]);
        // A reload replaces the rows. If it added to them, the one record would stand here three
        // times.
        Assert.Single(Rows(b));
    }

    [Theory]
    [InlineData("refused", false)]
    [InlineData("timeout", false)]
    [InlineData("500", false)]
    [InlineData("badjson", false)]
    [InlineData("refused", true)]
    [InlineData("timeout", true)]
    [InlineData("500", true)]
    [InlineData("badjson", true)]
    public void A_failed_load_shows_the_reconnect_dialog_and_the_retry_asks_for_the_same_list(string fault, bool total)
    {
        var store = new FakeScoreStore();
        using var b = new BoardScreen(store);
        // By total a leads with 500, by best score b leads with 20, so the first row after the
        // retry tells which list was asked for.
        b.Add("a", 10, 500);
        b.Add("b", 20, 100);
        if (total)
        {
            // The first load must succeed before the fault is queued, so that the fault meets the
            // load started by the toggle.
            b.Open("Ranking");
            store.Fail(MyPageTests.Fault(fault));
            b.H.Click("Canvas/ruikei_btn_panel/ruikei_btn");
            b.H.Frames(3);
        }
        else
        {
            store.Fail(MyPageTests.Fault(fault));
            b.Open("Ranking");
        }

        Assert.True(b.Usable("ReconnectDialogCanvas"));
        Assert.True(b.Hidden("Canvas"));
        // In the total case the best-score rows were on show before, so the failure has to clear
        // them too.
        Assert.Empty(Rows(b));

        b.H.Click("ReconnectDialogCanvas/reconnect_btn");
        b.H.Frames(3);
        Assert.True(b.Hidden("ReconnectDialogCanvas"));
        Assert.True(b.Usable("Canvas"));
        var rows = Rows(b);
        Assert.Equal(total ? ["a", "b"] : ["b", "a"], rows.Select(Name));
        Assert.Equal(total ? "000500" : "0020", Score(b, rows[0], total ? 6 : 4));
    }

    [Fact]
    public void Leaving_while_the_list_is_in_flight_drops_its_answer_and_coming_back_starts_with_best_scores()
    {
        var store = new FakeScoreStore();
        using var b = new BoardScreen(store);
        b.Add("a", 10, 500);
        b.Open("Ranking");
        b.H.Click("Canvas/ruikei_btn_panel/ruikei_btn");
        // Holding starts before the next frame runs, to leave the total list unanswered when the
        // scene changes to Title.
        store.Hold = true;
        b.H.Frames(2);
        b.Open("Title");
        store.Hold = false;
        store.Release();
        b.H.Frames(3);
        Assert.Equal("Title", b.H.Scene.Name);

        b.Open("Ranking");
        Assert.Equal("highScore", b.H.Get<UIImage>("NowRankText").Sprite!.Name);
        // The record's best is 10 and its total 500, so "0010" shows that the screen did not come
        // back with the total list.
        Assert.Equal("0010", Score(b, Rows(b)[0], 4));
    }

    [Fact]
    public void Strange_names_fill_their_rows_cleaned_and_cut_with_an_ellipsis()
    {
        using var b = new BoardScreen(new FakeScoreStore());
        for (var i = 0; i < StrangeNames.All.Length; i++)
        {
            // Falling scores keep the rows in the order of the array, so names can be compared one
            // by one.
            b.Add(StrangeNames.All[i], 1000 - i, 0);
        }

        b.Open("Ranking");
        var rows = Rows(b);
        // The list stops at 24 rows, so this holds only while StrangeNames.All has no more entries
        // than that.
        Assert.Equal(StrangeNames.All.Length, rows.Count);
        Assert.Equal(StrangeNames.All.Select(TextFit.Clean), rows.Select(Name));
        Assert.All(rows, r => Assert.Equal(TextOverflow.Ellipsis, r.Transform.Find("numText")!.SceneObject.GetComponent<UIText>()!.Overflow));

        // The draw list carries the cut for the host, and the text stays one line.
        var items = b.H.Engine.BuildDrawList().Items.ToArray();
        // Single throws unless the first row draws exactly one text, so a name split over several
        // items fails as well.
        var longName = items.Single(i => i.Kind == DrawKind.Text && i.Source?.Transform.Parent?.SceneObject.Name == "scoreObj_1");
        Assert.True(longName.Ellipsis);
        Assert.DoesNotContain('\n', string.Concat(items.Where(i => i.Kind == DrawKind.Text).Select(i => i.Text)));
        // The draw list was built by hand here and not by running a frame, so the frame is ended
        // by hand too.
        b.H.Engine.EndFrame();
    }

    [Fact]
    public void The_list_scrolls_by_wheel_and_drag_within_its_ends_and_rows_outside_the_frame_are_not_drawn()
    {
        using var b = new BoardScreen(new FakeScoreStore());
        // Fills the list to its limit of 24, which makes it taller than its frame and gives it
        // something to scroll.
        b.AddMany(24, i => ("p" + i, 1000 - i, 0));
        b.Open("Ranking");
        var scroll = b.H.Get<ScrollRect>("ScrollView");
        var view = b.H.Get<UIImage>("ScrollView").ScreenRect;
        // The centre of the frame, so that the wheel and the drag act on the list.
        var inside = new Vector2(view.X + view.Width / 2f, view.Y + view.Height / 2f);
        // Looks the position up on each call, because scrolling moves the rows.
        float RowY(int rank) => b.H.Scene.Get("scoreObj_" + rank).Transform.Position.Y;

        Assert.Equal(0f, scroll.Offset);
        // Y grows upwards, so the first row lies below the frame's top edge by less than one row
        // pitch.
        Assert.True(RowY(1) < view.Top && RowY(1) > view.Top - RankingScene.RowPitch);
        Assert.True(scroll.MaxOffset > 0f);

        // Rows below the frame are left out of the picture; the first is drawn clipped to the frame.
        var drawn = b.H.Engine.BuildDrawList().Items.ToArray();
        // ToArray has copied the items, so they can be examined after the frame is ended.
        b.H.Engine.EndFrame();
        Assert.DoesNotContain(drawn, i => i.Source?.Name == "scoreObj_24");
        var first = drawn.First(i => i.Source?.Name == "scoreObj_1");
        Assert.True(first.Clipped);

        // The wheel turned towards the player scrolls down the list, two notches at a time.
        b.H.MovePointer(inside).Wheel(-2f).Frames(1);
        Assert.Equal(2 * ScrollRect.NotchDistance, scroll.Offset);
        // Far more notches than the list has room for, in both directions: the offset must stop at
        // 0 and then at MaxOffset.
        b.H.Wheel(100f).Frames(1);
        Assert.Equal(0f, scroll.Offset);
        b.H.Wheel(-100f).Frames(1);
        Assert.Equal(scroll.MaxOffset, scroll.Offset);
        // At the far end the last row sits within one pitch of the frame's bottom edge, so there
        // is no empty space beneath the list.
        Assert.True(RowY(24) > view.Y && RowY(24) < view.Y + RankingScene.RowPitch);

        // A drag downwards brings the top back, the content following the pointer.
        var before = RowY(24);
        // Press, move and release each get a frame of their own, so the engine sees a drag and not
        // one jump.
        b.H.Press(inside).Frames(1);
        b.H.MovePointer(inside - new Vector2(0f, 200f)).Frames(1);
        b.H.Release().Frames(1);
        // Moving the pointer down by 200 takes 200 off the offset and lowers the rows by the same
        // amount. This needs a MaxOffset of at least 200, or the offset would stop at 0.
        Assert.Equal(scroll.MaxOffset - 200f, scroll.Offset, 0.01f);
        Assert.Equal(before - 200f, RowY(24), 0.01f);

        // Not while the reconnect dialog is over the list.
        b.Group("ReconnectDialogCanvas").Set(1f, true, true);
        // Five notches this way would scroll towards the top if the dialog let the wheel through.
        b.H.Wheel(5f).Frames(1);
        Assert.Equal(scroll.MaxOffset - 200f, scroll.Offset, 0.01f);
    }
}
