/*
 * Drives the play scene through the loss of the last heart, a press on continue, and an
 * advertisement that is watched to its end, skipped or impossible to show. Each test starts from
 * AtTheContinueDialog and moves time on with Seconds or Steps, because the advertisement's
 * countdown and buttons follow elapsed time. A finished advertisement must return to play with one
 * heart, while a skipped or failed one must end on the Score scene. Clicks and waits have to keep
 * their order: a click on a button that is not on show yet does nothing.
 */
using System.Numerics;
using Floorcraft.Tests.Support;
using Floorcraft.Platform.Ads;
using Floorcraft.Platform.Runtime;
using Floorcraft.Play;
using Floorcraft.Screens.Continue;
using Floorcraft.App;

namespace Floorcraft.Tests.Screens;

/// <summary>The continue dialog's button and the advertisement it shows, in the real play scene.</summary>
public sealed class ContinueTests
{
    private const string Ad = AdOverlay.CanvasName;

    /// <summary>42 points, level 3, two rivals on the floor, the last heart lost and the dialog counting for a second.</summary>
    private static GameRun AtTheContinueDialog(Func<EngineServices, EngineServices>? services = null)
    {
        var run = new GameRun(services: services);
        // Fourteen catches bring the score to the 42 points asserted later, 3 for each on average.
        run.Catch(ItemKind.Onpu1, 14).Steps(5);
        // Two hits with a recovery after each leave one of three hearts, so the collision further
        // down is the one that ends the run.
        run.HitAndRecover().HitAndRecover();
        for (var i = 0; i < 2; i++)
        {
            run.H.Scene.Create("Ojama1(Clone)").Tag = GameController.OjamaTag;
        }

        // The rivals were put straight into the scene, so the counter is set by hand to agree with
        // them. Both must read zero after the advertisement, which proves nothing unless both
        // start at two.
        run.Game.ojamaCount = 2;
        run.Player.CollisionOjama(OjamaKind.Ojama1);
        run.Seconds(1f);
        // Guards the setup itself: if the dialog were not up, the clicks in the tests would miss
        // and fail for a misleading reason.
        Assert.Equal(1f, run.Group("GameOverDialogCanvas").Alpha);
        return run;
    }

    private static string Countdown(GameRun run) => run.Shows(Ad + "/countdown/1");

    [Fact]
    public void A_watched_advertisement_gives_one_heart_and_an_empty_floor_at_the_same_score_and_level()
    {
        using var run = AtTheContinueDialog();
        var level = run.Game.gameLevel;
        Assert.Equal(GameLevel.Lv3, level);
        run.H.Click("GameOverDialogCanvas/continue_btn");

        // The dialog is gone, the advertisement plays over a paused run with its seconds counting down.
        Assert.Equal(0f, run.Group("GameOverDialogCanvas").Alpha);
        Assert.NotNull(run.H.Scene.Find(Ad));
        // The readings fit six seconds rounded up: after 0.5 s, 5.5 are left and it shows 6; after
        // 3 s it shows 3.
        run.Seconds(0.5f);
        Assert.Equal("6", Countdown(run));
        Assert.True(run.Game.isPause && run.Game.isGameOver && !run.Game.isDuringContinue);
        Assert.True(run.Channel(2).IsPaused);

        // It takes every tap: the HUD's pause button beneath does nothing, the skip button is not there yet.
        run.H.Click("Canvas/pause_btn");
        Assert.Equal(0f, run.Group("PauseDialogCanvas").Alpha);
        run.H.Click(Ad + "/skip_btn");
        Assert.Equal("Game", run.SceneName);
        Assert.NotNull(run.H.Scene.Find(Ad));

        run.Seconds(2.5f);
        Assert.Equal("3", Countdown(run));
        Assert.Equal(1f, run.Group(Ad + "/skip_btn").Alpha);
        Assert.Equal(0f, run.Group(Ad + "/close_btn").Alpha);

        // This makes six seconds in all, the point where the close button takes the place of the
        // skip button.
        run.Seconds(3f);
        Assert.Equal(0f, run.Group(Ad + "/skip_btn").Alpha);
        Assert.Equal(1f, run.Group(Ad + "/close_btn").Alpha);
        run.H.Click(Ad + "/close_btn");

        // The result comes through the engine's queue on the next frame, not inside the click.
        Assert.Equal(0, run.Player.lifePoint);
        run.Steps(1);
        Assert.Equal(1, run.Player.lifePoint);
        Assert.Equal("1,0,0", run.HudHearts);
        Assert.Equal(0, run.H.Scene.CountWithTag(GameController.OjamaTag));
        Assert.Equal(0, run.Game.ojamaCount);
        Assert.Equal(42, run.Game.gameScore);
        Assert.Equal(level, run.Game.gameLevel);
        Assert.True(run.Game.isContinue);
        Assert.False(run.Game.isPause || run.Game.isGameOver || run.Game.isDuringContinue);
        Assert.True(run.Channel(2).IsPlaying && !run.Channel(2).IsPaused);
        Assert.Contains(AdvBtnAction.FinishedLine, run.H.LogLines);
        Assert.Null(run.H.Scene.Find(Ad));

        // Longer than the dialog's five seconds, so a countdown still running after the continue
        // would have opened the Score scene by now.
        run.Seconds(6f);
        Assert.Equal("Game", run.SceneName);
    }

    public static TheoryData<string> EndingCases => ["skipped", "bad identifier", "clip missing", "no advertisement service"];

    [Theory]
    [MemberData(nameof(EndingCases))]
    public void A_skipped_or_failed_advertisement_opens_the_result_screen_with_the_score_and_stops_the_music(string how)
    {
        // Each function swaps one service before the run is built. "skipped" falls to null and
        // keeps the default services, so its advertisement works and only the tap ends it.
        Func<EngineServices, EngineServices>? services = how switch
        {
            "bad identifier" => s => s with { AdGameId = "12345" },
            "clip missing" => s => s with { Ads = new AdPlayer(EngineArt.Ads with { Clips = [new AdClip("gone", [new AdTrack(["Game/none"], 1f, Vector2.Zero, Vector2.One)])] }) },
            "no advertisement service" => s => s with { Ads = new NoAds() },
            _ => null,
        };
        using var run = AtTheContinueDialog(services);
        run.H.Click("GameOverDialogCanvas/continue_btn");
        if (how == "skipped")
        {
            // The skip button shows after 3 s, so 3.2 s is just late enough for the tap to count.
            run.Seconds(3.2f);
            run.H.Click(Ad + "/skip_btn");
        }

        run.Steps(2);
        Assert.Equal("Score", run.SceneName);
        Assert.Equal(42, run.System.endScore);
        // Neither playing nor paused means stopped, unlike the paused state the channel has during
        // the advertisement.
        Assert.False(run.Channel(2).IsPlaying || run.Channel(2).IsPaused);
        Assert.Contains(how == "skipped" ? AdvBtnAction.SkippedLine : AdvBtnAction.FailedLine, run.H.LogLines);
    }

    [Fact]
    public void Continue_pressed_at_4_9_seconds_stops_the_countdown_and_the_advertisement_decides()
    {
        using var run = AtTheContinueDialog();
        // Steps frame by frame to land just past 4.88, so that the click falls in the last moment
        // before the limit of 5.
        while (run.Game.gameOverTime < 4.88f)
        {
            run.Steps(1);
        }

        run.H.Click("GameOverDialogCanvas/continue_btn");
        var stoppedAt = run.Game.gameOverTime;
        Assert.True(stoppedAt < 5f);

        run.Seconds(2f);
        Assert.Equal("Game", run.SceneName);
        // Exact equality is meant: a countdown still running would have added two seconds and
        // passed the limit.
        Assert.Equal(stoppedAt, run.Game.gameOverTime);
        Assert.NotNull(run.H.Scene.Find(Ad));
        Assert.True(run.Channel(2).IsPaused);

        run.Seconds(1.2f);
        run.H.Click(Ad + "/skip_btn").Frames(2);
        Assert.Equal("Score", run.SceneName);
    }
}
