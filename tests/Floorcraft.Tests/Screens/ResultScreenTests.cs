/*
 * Tests the screen after a run: how the score enters the local save and the player's record, when
 * the board, the banner and the reconnect dialog show, and how the screen is left. StoreScreenRun
 * joins the scene with a score store; a test arrives, registers a record, may fill the save, calls
 * EndRun and lets time pass, because the screen asks for nothing in its first second. The run is
 * counted only when the store's find has answered with a record. Until then a failure leaves both
 * the save and the board as they were, and a retry starts again with the find.
 */
using Floorcraft.Platform.Draw;
using Floorcraft.Tests.Support;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Cloud;
using Floorcraft.Platform.Runtime;
using Floorcraft.Services;

namespace Floorcraft.Tests.Screens;

public sealed class ResultScreenTests
{
    private const string Board = "Canvas";
    private const string Banner = "NewRecordCanvas";
    private const string Reconnect = "ReconnectDialogCanvas";

    /// <summary>The save before a run, the run's score, and the save, board and banner after it.</summary>
    public sealed record Case(
        string Name,
        (int H1, int H2, int H3, int Total, int Count) Before,
        int Score,
        (int H1, int H2, int H3, int Total, int Count) After,
        bool NewRecord)
    {
        /// <summary>
        /// Replaces the record's generated text, which would list each field, so that a failing
        /// case is reported by its name alone.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The score is placed among the three bests and the lowest drops out: 200 against 500, 300,
    /// 100 gives 500, 300, 200. An equal score is entered again, so 500 gives 500, 500, 300, but
    /// only a score above the best is a new record, which is why a first run of 0 is none. The
    /// total stops at 999999, as 999989 + 50 would pass it, and the count stops at 9999.
    /// </summary>
    public static readonly Case[] Cases =
    [
        new("first run of 37", (0, 0, 0, 0, 0), 37, (37, 0, 0, 37, 1), true),
        new("first run of 0", (0, 0, 0, 0, 0), 0, (0, 0, 0, 0, 1), false),
        new("equal to the best", (500, 300, 100, 900, 3), 500, (500, 500, 300, 1400, 4), false),
        new("equal to the second", (500, 300, 100, 900, 3), 300, (500, 300, 300, 1200, 4), false),
        new("below the third", (500, 300, 100, 900, 3), 50, (500, 300, 100, 950, 4), false),
        new("between third and second", (500, 300, 100, 900, 3), 200, (500, 300, 200, 1100, 4), false),
        new("one above the best", (500, 300, 100, 900, 3), 501, (501, 500, 300, 1401, 4), true),
        new("digits of every place", (4000, 2000, 1000, 1192, 7), 3456, (4000, 3456, 2000, 4648, 8), false),
        new("the total reaches its cap", (800, 700, 600, 999989, 20), 50, (800, 700, 600, 999999, 21), false),
        new("the total stays at its cap", (800, 700, 600, 999999, 20), 9999, (9999, 800, 700, 999999, 21), true),
        new("the count stays at its cap", (800, 700, 600, 5000, 9999), 10, (800, 700, 600, 5010, 9999), false),
    ];

    /// <summary>
    /// Pairs each case with each kind of store, so a new case or a new kind is covered without
    /// further changes.
    /// </summary>
    public static TheoryData<string, Case> CasesOnEveryStore()
    {
        var data = new TheoryData<string, Case>();
        foreach (var kind in ScoreStores.Kinds)
        {
            foreach (var c in Cases)
            {
                data.Add(kind, c);
            }
        }

        return data;
    }

    /// <summary>
    /// Writes the figures in the order in which Saved reads them, so one tuple comparison covers
    /// the whole save.
    /// </summary>
    private static void Save(MarivelPlayerPrefs prefs, (int H1, int H2, int H3, int Total, int Count) v)
    {
        prefs.SaveHighScore1(v.H1);
        prefs.SaveHighScore2(v.H2);
        prefs.SaveHighScore3(v.H3);
        prefs.SaveTotalScore(v.Total);
        prefs.SavePlayCount(v.Count);
    }

    private static (int, int, int, int, int) Saved(MarivelPlayerPrefs prefs) => (
        prefs.LoadHighScore1(),
        prefs.LoadHighScore2(),
        prefs.LoadHighScore3(),
        prefs.LoadTotalScore(),
        prefs.LoadPlayCount());

    private static string Four(int v) => v.ToString("D4", System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [MemberData(nameof(CasesOnEveryStore))]
    public void A_counted_run_updates_the_save_the_record_and_the_board(string store, Case c)
    {
        using var run = new StoreScreenRun(store).Arrive();
        // The record starts with the same best and total as the save, so both must agree again
        // after the run.
        var id = run.Register("ステップ", c.Before.H1, c.Before.Total);
        Save(run.H.Prefs, c.Before);
        run.EndRun(c.Score);
        // Past the first second, with time left for the find and the update to be answered.
        run.H.Seconds(1.5f);

        Assert.Equal(c.After, Saved(run.H.Prefs));
        Assert.True(run.Shown(Board));
        Assert.False(run.Shown(Reconnect));
        Assert.Equal(Four(c.Score), run.Digits("Canvas/scoreObj/", 4));
        Assert.Equal(Four(c.After.H1), run.Digits("Canvas/rnk_bg/first/", 4));
        Assert.Equal(Four(c.After.H2), run.Digits("Canvas/rnk_bg/second/", 4));
        Assert.Equal(Four(c.After.H3), run.Digits("Canvas/rnk_bg/third/", 4));
        Assert.Equal(c.After.Total.ToString("D6", System.Globalization.CultureInfo.InvariantCulture), run.Digits("Canvas/rnk_bg/total/", 6));

        // The banner shows only on a new record and never takes a tap.
        Assert.Equal(c.NewRecord ? 1f : 0f, run.Group(Banner).Alpha);
        Assert.False(run.Group(Banner).Interactable || run.Group(Banner).BlocksPointer);

        // The voice call comes before the board's sound, and only on a new record.
        var sounds = run.H.Sounds.Where(s => s is "ac_se_hans1" or "ac_se_ban").ToList();
        Assert.Equal(c.NewRecord ? ["ac_se_hans1", "ac_se_ban"] : ["ac_se_ban"], sounds);

        // The board gets the new best, not the run's score, and keeps the name.
        var record = run.Read(id)!;
        Assert.Equal((c.After.H1, c.After.Total, "ステップ"), (record.HighScore, record.TotalScore, record.Name));
    }

    [Fact]
    public void The_board_is_hidden_and_nothing_is_asked_for_during_the_first_second()
    {
        using var run = new StoreScreenRun("memory").Arrive();
        run.Register("a");
        run.EndRun(42);
        run.H.Seconds(0.9f);
        Assert.False(run.Shown(Board));
        Assert.Equal(0f, run.Group(Board).Alpha);
        // Before the first request there may be no entry for "find", and the plain indexer used
        // further down would throw.
        Assert.Equal(0, run.Fake.Requests.GetValueOrDefault("find"));
        // The local save waits as well: nothing is counted before the store has been asked.
        Assert.Equal(0, run.H.Prefs.LoadPlayCount());

        // Now 1.2 s in all, just beyond the silent first second.
        run.H.Seconds(0.3f);
        Assert.Equal(1, run.Fake.Requests["find"]);
        Assert.Equal("0042", run.Digits("Canvas/scoreObj/", 4));

        // However long the screen stays, the run is asked for and counted once.
        run.H.Seconds(5f);
        Assert.Equal((1, 1, 1), (run.Fake.Requests["find"], run.Fake.Requests["update"], run.H.Prefs.LoadPlayCount()));
        // A single update carries both score fields and leaves out the name.
        Assert.Equal([(run.H.Prefs.LoadObjectId(), ScoreFields.HighScore | ScoreFields.TotalScore)], run.Fake.Updates);
    }

    [Theory]
    [MemberData(nameof(FakeScoreStore.FaultNames), MemberType = typeof(FakeScoreStore))]
    public void A_failed_find_shows_the_reconnect_dialog_counts_nothing_and_a_retry_counts_once(string fault)
    {
        using var run = new StoreScreenRun("memory").Arrive();
        var id = run.Register("a", 500, 900);
        Save(run.H.Prefs, (500, 300, 100, 900, 3));
        // Two faults hit the first find and the first retry, so the second retry is the one that
        // succeeds.
        run.Fake.Fail(FakeScoreStore.Fault(fault), times: 2);
        run.EndRun(600);
        run.H.Seconds(1.5f);

        // Each pass checks the state left by a failure and then taps reconnect. The tap of the
        // second pass leads to the successful find, so the loop ends with the dialog gone.
        for (var attempt = 1; attempt <= 2; attempt++)
        {
            Assert.True(run.Shown(Reconnect), $"attempt {attempt}");
            Assert.False(run.Shown(Board));
            Assert.Equal(0f, run.Group(Banner).Alpha);
            Assert.Equal((500, 300, 100, 900, 3), Saved(run.H.Prefs));
            Assert.Empty(run.Fake.Updates);
            Assert.Equal(0, run.Count("ac_se_ban"));

            var decides = run.Count("ac_se_decide");
            run.H.Click("ReconnectDialogCanvas/reconnect_btn");
            run.H.Frames(3);
            Assert.Equal(decides + 1, run.Count("ac_se_decide"));
        }

        Assert.False(run.Shown(Reconnect));
        Assert.True(run.Shown(Board));
        // The 600 goes in front of 500 and 300, the total is 900 + 600, and the count rises by one
        // although three finds were sent.
        Assert.Equal((600, 500, 300, 1500, 4), Saved(run.H.Prefs));
        Assert.Equal(1f, run.Group(Banner).Alpha);
        Assert.Equal(3, run.Fake.Requests["find"]);
        Assert.Single(run.Fake.Updates);
        Assert.Equal((600, 1500), (run.Fake.ById(id)!.HighScore, run.Fake.ById(id)!.TotalScore));

        // More waiting asks for nothing more.
        run.H.Seconds(2f);
        Assert.Equal(3, run.Fake.Requests["find"]);
        Assert.Equal(4, run.H.Prefs.LoadPlayCount());
    }

    [Theory]
    [MemberData(nameof(ScoreStores.All), MemberType = typeof(ScoreStores))]
    public void A_find_that_answers_no_record_is_a_failure(string store)
    {
        using var run = new StoreScreenRun(store).Arrive();
        run.Register("someone else");
        // Overwrites the id that Register saved, so the store holds a record but none for this
        // player.
        run.H.Prefs.SaveObjectId("no-such-record");
        Save(run.H.Prefs, (500, 300, 100, 900, 3));
        run.EndRun(700);
        run.H.Seconds(1.5f);
        Assert.True(run.Shown(Reconnect));
        Assert.False(run.Shown(Board));
        Assert.Equal((500, 300, 100, 900, 3), Saved(run.H.Prefs));

        // Still none on the retry: the dialog again, still nothing counted.
        run.H.Click("ReconnectDialogCanvas/reconnect_btn");
        run.H.Frames(3);
        Assert.True(run.Shown(Reconnect));
        Assert.Equal((500, 300, 100, 900, 3), Saved(run.H.Prefs));
    }

    [Fact]
    public void Leaving_while_the_find_is_in_flight_drops_its_answer()
    {
        using var run = new StoreScreenRun("memory").Arrive();
        var id = run.Register("a", 10, 10);
        Save(run.H.Prefs, (10, 0, 0, 10, 1));
        run.Fake.Hold = true;
        run.EndRun(99);
        run.H.Seconds(1.5f);
        // Shows that the find was sent and is waiting; without this the test could pass by leaving
        // too early.
        Assert.Single(run.Fake.Held);

        run.H.Engine.LoadScene("Title");
        run.H.Frames(1);
        Assert.Equal("Title", run.SceneName);
        run.Fake.Hold = false;
        run.Fake.Release();
        // Gives the late answer several frames in which it could still do harm on the Title scene.
        run.H.Frames(3);

        // The score of 99 would have beaten the best of 10, so a counted run would show in the
        // save, the record and the sound alike.
        Assert.Equal((10, 0, 0, 10, 1), Saved(run.H.Prefs));
        Assert.Empty(run.Fake.Updates);
        Assert.Equal(10, run.Fake.ById(id)!.HighScore);
        Assert.Equal(0, run.Count("ac_se_ban"));
    }

    [Fact]
    public void The_title_button_goes_back_with_the_cancel_sound()
    {
        using var run = new StoreScreenRun("memory").Arrive();
        run.Register("a");
        run.EndRun(5);
        // The title button is on the board, which must be on show before it takes the tap.
        run.H.Seconds(1.5f);
        run.H.Click("Canvas/title_btn");
        run.H.Frames(1);
        Assert.Equal("Title", run.SceneName);
        Assert.Equal(1, run.Count("ac_se_cansel"));
    }

    [Fact]
    public void Play_again_starts_a_run_with_the_same_couple_once_the_run_is_counted()
    {
        using var run = new StoreScreenRun("memory").Arrive();
        run.Register("a");
        // Chosen before the run ends, this value must still hold when the Game scene sets up the
        // player.
        run.System.playerKind = PlayerKind.Player2;
        run.EndRun(5);

        // The button is on the board, which takes no taps until the run is counted.
        run.H.Click("Canvas/retry_btn");
        run.H.Frames(1);
        Assert.Equal("Score", run.SceneName);

        run.H.Seconds(1.5f);
        Assert.Equal((5, 0, 0, 5, 1), Saved(run.H.Prefs));
        run.H.Click("Canvas/retry_btn");
        run.H.Frames(2);
        Assert.Equal("Game", run.SceneName);
        Assert.Equal(PlayerKind.Player2, run.System.playerKind);
        // Looks at the sprite as well as the field, to show that the new run really uses the
        // chosen couple.
        Assert.StartsWith("player2_", run.H.Get<SpriteRenderer>("Player").Sprite!.Name);
        // Only the second tap sounded, so the early one on the hidden board was ignored
        // altogether.
        Assert.Equal(1, run.Count("ac_se_decide"));
    }
}
