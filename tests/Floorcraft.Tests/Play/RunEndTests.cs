/*
 * Plays a run to its end by each route a player can take and compares what remains: the scene, the
 * stored score, the katsu sound and the state of the music channel. LoseEveryHeart brings a run to
 * the open continue dialog, and WatchTheAdvertisement takes it from there back into play with one
 * heart, so the second must follow the first. Panel reduces a canvas group to a tuple, which lets
 * the pause tests take a snapshot before a round trip and compare it afterwards.
 */
using Floorcraft.Platform.Ads;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Play;
using Floorcraft.Tests.Support;

namespace Floorcraft.Tests.Play;

/// <summary>Every way a run ends, the one continue of a run, and the pause toggle's round trip.</summary>
public sealed class RunEndTests
{
    /// <summary>
    /// Used both as the prefix of button paths and to check that no advertisement canvas exists.
    /// </summary>
    private const string Ad = AdOverlay.CanvasName;

    /// <summary>
    /// Each name must match a case of the switch below. The switch has no default, so an unmatched
    /// name would leave the run in play and fail at the scene check.
    /// </summary>
    public static TheoryData<string> Endings => ["judge", "countdown over", "declined", "left after the question", "advertisement skipped", "advertisement failed", "continue spent"];

    [Theory]
    [MemberData(nameof(Endings))]
    public void Each_ending_opens_the_result_screen_with_the_run_s_score(string ending)
    {
        // Only the failing case swaps the advertisement service; the others pass null and keep the
        // services GameRun uses by default.
        using var run = new GameRun(services: ending == "advertisement failed" ? s => s with { Ads = new NoAds() } : null);
        run.Catch(ItemKind.Onpu1, 19).Steps(1); // 57 points
        switch (ending)
        {
            case "judge":
                run.Player.CollisionOjama(OjamaKind.JudgeL);
                break;
            case "countdown over":
                LoseEveryHeart(run);
                // The helper has already used half a second of the countdown, so 5.5 s more brings
                // it to 6 s, past its 5 s.
                run.Seconds(5.5f);
                break;
            case "declined":
                // A second into the countdown: "no thanks" does not wait for its end.
                LoseEveryHeart(run);
                run.Seconds(1f).Click("GameOverDialogCanvas/decline_btn");
                // Declining must end the run without having opened the advertisement.
                Assert.Null(run.H.Scene.Find(Ad));
                break;
            case "left after the question":
                run.Click("Canvas/pause_btn").Click("PauseDialogCanvas/leave_btn").Click("LeaveDialogCanvas/leave_yes_btn");
                break;
            case "advertisement skipped":
                LoseEveryHeart(run);
                // Skips at 3.2 s, before the 6.2 s after which WatchTheAdvertisement closes a
                // complete one; a skip earns no heart and the run ends.
                run.Click("GameOverDialogCanvas/continue_btn").Seconds(3.2f).Click(Ad + "/skip_btn");
                break;
            case "advertisement failed":
                LoseEveryHeart(run);
                // No wait follows: with NoAds the click alone must lead to the end within the two
                // steps below.
                run.Click("GameOverDialogCanvas/continue_btn");
                break;
            case "continue spent":
                LoseEveryHeart(run);
                WatchTheAdvertisement(run);
                run.Seconds(2.1f);
                run.Player.CollisionOjama(OjamaKind.Ojama1);
                break;
        }

        run.Steps(2);
        Assert.Equal("Score", run.SceneName);
        Assert.Equal(57, run.System.endScore);
        Assert.Equal(ending == "judge" ? 1 : 0, run.Count("ac_se_katsu"));

        // Only the run that loses its last heart a second time leaves the music paused rather than stopped.
        Assert.False(run.Channel(2).IsPlaying);
        Assert.Equal(ending == "continue spent", run.Channel(2).IsPaused);
    }

    [Fact]
    public void A_watched_advertisement_is_the_run_s_only_continue_even_with_hearts_caught_back()
    {
        using var run = new GameRun();
        LoseEveryHeart(run);
        WatchTheAdvertisement(run);
        Assert.Equal("Game", run.SceneName);

        // Hearts caught after the continue are lost again; the last of them ends the run with no dialog on the way.
        run.Seconds(2.1f).Catch(ItemKind.Heart);
        // The continue gave one heart, so a count of 2 shows that the caught heart was added. The
        // next hit brings it back to 1, and the collision after that takes the last.
        run.StepsUntil(() => run.Player.lifePoint == 2);
        run.HitAndRecover();
        run.Player.CollisionOjama(OjamaKind.Ojama1);
        run.Steps(1);
        Assert.Equal("Score", run.SceneName);
    }

    [Fact]
    public void The_leave_button_only_asks_and_its_cancel_or_esc_goes_back_to_the_paused_run()
    {
        using var run = new GameRun();
        run.Catch(ItemKind.Onpu1, 4).Steps(1);
        run.Click("Canvas/pause_btn");
        // Taken while paused and before the question opens, as the state that both ways of
        // cancelling must restore.
        var paused = (Panel(run.Group("Canvas")), Panel(run.Group("PauseDialogCanvas")));
        foreach (var cancel in new[] { "click", "esc" })
        {
            run.Click("PauseDialogCanvas/leave_btn").Seconds(1f);
            Assert.Equal((1f, true, true), Panel(run.Group("LeaveDialogCanvas")));
            Assert.Equal("Game", run.SceneName);
            Assert.True(run.Game.isPause && run.Channel(2).IsPaused);

            // The question covers the pause dialog: a click on resume beneath it does nothing.
            run.Click("PauseDialogCanvas/resume_btn");
            Assert.True(run.Game.isPause);

            if (cancel == "esc")
            {
                // The extra frames let the key press be handled before the panels are read.
                run.H.PressKey(Control.Back).Frames(2);
            }
            else
            {
                run.Click("LeaveDialogCanvas/cancel_btn");
            }

            Assert.Equal(0f, run.Group("LeaveDialogCanvas").Alpha);
            Assert.False(run.Group("LeaveDialogCanvas").Interactable);
            Assert.Equal(paused, (Panel(run.Group("Canvas")), Panel(run.Group("PauseDialogCanvas"))));
            Assert.True(run.Game.isPause && run.Channel(2).IsPaused);
            Assert.Equal(12, run.Game.gameScore);
        }

        // One cancel sound for the click and one for the key.
        Assert.Equal(2, run.Count("ac_se_cansel"));
    }

    [Fact]
    public void Two_pause_round_trips_leave_the_HUD_the_pause_dialog_and_the_music_as_the_scene_began()
    {
        using var run = new GameRun();
        run.Seconds(0.5f);
        var hud = Panel(run.Group("Canvas"));
        var dialog = Panel(run.Group("PauseDialogCanvas"));
        var decides = run.Count("ac_se_decide");
        for (var trip = 0; trip < 2; trip++)
        {
            run.Click("Canvas/pause_btn");
            Assert.Equal((1f, false, false), Panel(run.Group("Canvas")));
            Assert.Equal((1f, true, true), Panel(run.Group("PauseDialogCanvas")));
            Assert.True(run.Game.isPause && run.Channel(2).IsPaused);

            // The step after the click is needed because isPauseChattering must be cleared again
            // by the time it is checked.
            run.Click("PauseDialogCanvas/resume_btn").Steps(1);
            Assert.Equal(hud, Panel(run.Group("Canvas")));
            Assert.Equal(dialog, Panel(run.Group("PauseDialogCanvas")));
            Assert.False(run.Game.isPause || run.Game.isPauseChattering);
            Assert.True(run.Channel(2).IsPlaying && !run.Channel(2).IsPaused);
        }

        // Each trip plays two decide sounds, one for pause and one for resume: 2 * 2 = 4.
        Assert.Equal(decides + 4, run.Count("ac_se_decide"));
    }

    private static (float, bool, bool) Panel(CanvasGroup g) => (g.Alpha, g.Interactable, g.BlocksPointer);

    // Two hits that blink out, then the last heart; the continue dialog counts for half a second.
    private static void LoseEveryHeart(GameRun run)
    {
        run.HitAndRecover().HitAndRecover();
        run.Player.CollisionOjama(OjamaKind.Ojama2);
        // Half a second is far below the 5 s countdown, so callers get the dialog while it still
        // waits for an answer.
        run.Seconds(0.5f);
        Assert.Equal(1f, run.Group("GameOverDialogCanvas").Alpha);
    }

    // The continue button, the whole advertisement, its close button; the result comes on the next frame.
    private static void WatchTheAdvertisement(GameRun run)
    {
        run.Click("GameOverDialogCanvas/continue_btn").Seconds(6.2f).Click(Ad + "/close_btn").Steps(1);
        // A watched advertisement gives back exactly one heart, which the tests of the spent
        // continue rely on.
        Assert.Equal(1, run.Player.lifePoint);
    }
}
