/*
 * Drives a scripted GameRun through its fixed steps and checks the rules of play: levels and
 * scroll speed from the score, the timed quick step and solo dance, the continue countdown, the
 * judge ending and the score digits. Each test builds and disposes its own run, so no state passes
 * between tests. A test brings the run to a state by catching items, hitting rivals or writing
 * controller fields directly, advances it by steps or seconds, and then reads the controllers, the
 * canvas groups, the sound channels and the scene name. Durations are counted in steps and
 * multiplied by Time.FixedStep, so real time plays no part.
 */
using Floorcraft.Tests.Support;
using Floorcraft.Platform.Runtime;
using Floorcraft.Play;
using Floorcraft.Services;

namespace Floorcraft.Tests.Play;

public sealed class PlayStateTests
{
    /// <summary>
    /// Returns how far Floor2 moved down in one step; the result is positive because the later Y is
    /// subtracted from the earlier one. The call itself advances the run by a step, which a test
    /// that counts steps must include.
    /// </summary>
    private static float FloorStep(GameRun run)
    {
        var piece = run.H.Scene.Get("Floor2").Transform;
        var before = piece.Position.Y;
        run.Steps(1);
        return before - piece.Position.Y;
    }

    [Fact]
    public void A_score_past_several_thresholds_climbs_one_level_per_step_with_one_decide_sound_each()
    {
        using var run = new GameRun();
        run.Catch(ItemKind.Onpu1, 20); // 60 points at Lv1
        var decides = run.Count("ac_se_decide");

        // Pairs the level with the decide sounds played since the catch, once per step, so that a
        // jump over two levels or a doubled sound shows up at the step where it happens.
        var seen = new List<(GameLevel, int)>();
        for (var i = 0; i < 5; i++)
        {
            run.Steps(1);
            seen.Add((run.Game.gameLevel, run.Count("ac_se_decide") - decides));
        }

        // 60 points are enough for Lv4, yet the first step gives only Lv2, the second Lv3 and the
        // third Lv4. The last two steps must change nothing and play nothing.
        Assert.Equal(new[] { (GameLevel.Lv2, 1), (GameLevel.Lv3, 2), (GameLevel.Lv4, 3), (GameLevel.Lv4, 3), (GameLevel.Lv4, 3) }, seen);
    }

    [Theory]
    [InlineData(0, 0.03f)]
    [InlineData(19, 0.04f)]
    [InlineData(100, 0.07f)]
    [InlineData(9999, 0.09f)]
    public void The_floor_scrolls_at_the_level_speed_reached_by_the_score(int score, float baseAmount)
    {
        using var run = new GameRun();
        run.Game.gameScore = score;
        // The level climbs one per step, so even 9999 points need six steps to go from Lv1 to Lv7;
        // ten leave room before the speed is measured.
        run.Steps(10);
        Assert.Equal(baseAmount * 30f * Time.FixedStep, FloorStep(run), 5);
    }

    [Fact]
    public void At_Lv7_no_further_level_comes_and_the_level_never_falls()
    {
        using var run = new GameRun();
        run.Game.gameScore = 9999;
        run.Steps(10);
        var decides = run.Count("ac_se_decide");
        // Dropping the score to 0 is the hardest case for a level that must not fall: the five
        // steps after it may neither lower Lv7 nor play another decide sound.
        run.Game.gameScore = 0;
        run.Steps(5);
        Assert.Equal(GameLevel.Lv7, run.Game.gameLevel);
        Assert.Equal(decides, run.Count("ac_se_decide"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_quick_step_ends_on_the_first_step_past_20_seconds_also_while_paused(bool paused)
    {
        using var run = new GameRun();
        run.Catch(ItemKind.QuickStep);
        run.Steps(1);
        Assert.Equal(1f, run.Group("BonusCanvas").Alpha);
        // The boost adds 0.05 to the base 0.03 before the scaling: 0.08 * 0.5 * 1.2 = 0.048 a
        // step, against 0.018 without it.
        Assert.Equal((0.03f + 0.05f) * 0.5f * 1.2f, FloorStep(run), 5);
        if (paused)
        {
            run.H.Click("Canvas/pause_btn");
        }

        // Count the steps until the boost is gone; the floor is back to the base speed on that very step.
        var steps = 2 + (paused ? 2 : 0);
        // The count starts at 2 for Steps(1) and the step inside FloorStep, and the pause click
        // adds 2 more. The cap in the loop turns a boost that never ends into a failure instead of
        // a hang.
        while (run.Game.isQuickStep)
        {
            run.Steps(1);
            steps++;
            Assert.True(steps < 2000);
        }

        Assert.InRange(steps * Time.FixedStep, 20.0f, 20.0f + 2 * Time.FixedStep);
        Assert.Equal(0f, run.Group("BonusCanvas").Alpha);
        // The speed is read from gravityAmp here because one of the two cases is still paused; the
        // floor's real movement is measured only after the resume below.
        Assert.Equal(0.03f * 0.5f * 1.2f, run.Game.gravityAmp, 5);
        if (paused)
        {
            run.H.Click("PauseDialogCanvas/resume_btn");
        }

        Assert.Equal(0.03f * 0.5f * 1.2f, FloorStep(run), 5);
    }

    [Fact]
    public void A_second_quick_step_item_does_not_restart_the_twenty_seconds()
    {
        using var run = new GameRun();
        // The second item comes 15 s into the first boost. At 20.1 s the boost must be over; had
        // the second catch restarted the time, only 5.1 s of it would have passed.
        run.Catch(ItemKind.QuickStep).Seconds(15f).Catch(ItemKind.QuickStep).Seconds(5.1f);
        Assert.False(run.Game.isQuickStep);
    }

    [Theory]
    [InlineData(PlayerKind.Player1, 15f)]
    [InlineData(PlayerKind.Player2, 15f)]
    [InlineData(PlayerKind.Player3, 18f)]
    public void The_solo_dance_lasts_by_couple_and_keeps_the_floor_empty_on_every_step(PlayerKind kind, float length)
    {
        using var run = new GameRun(kind);
        // Four stars are set directly instead of being caught, and the double tap then starts the
        // solo dance. The wait is needed because the flag is not expected on the same frame.
        run.Player.starCount = 4;
        run.DoubleTap();
        run.H.FramesUntil(() => run.Game.isSoloDance);

        var steps = 0;
        while (run.Game.isSoloDance)
        {
            // A rival that walks on (as the spawner would) is gone by the end of the next step.
            var rival = run.H.Scene.Create("Rival");
            rival.Tag = "OjamaObject";
            // The count is written by hand to match the rival just created, so the step has to
            // both destroy the object and bring the count back to 0.
            run.Game.ojamaCount = 1;
            run.Steps(1);
            steps++;
            Assert.True(rival.IsDestroyed);
            Assert.Equal(0, run.Game.ojamaCount);

            Assert.True(steps < 1000);
        }

        // One step of tolerance on either side, because FramesUntil stops on a frame after the
        // dance has begun and the counting starts only there.
        Assert.InRange(steps * Time.FixedStep, length - Time.FixedStep, length + Time.FixedStep);

        // After it: stars back to none, the panels hidden, an appeal can be danced again.
        Assert.Equal(0, run.HudStarsLit);
        Assert.Equal(0, run.Player.starCount);
        Assert.Equal(DanceMode.Normal, run.Player.GetDanceMode());
        Assert.Equal(0f, run.Group("BonusCanvas").Alpha);
        Assert.Equal(0f, run.Group("GakkiCanvas").Alpha);
        run.DoubleTap();
        Assert.Equal(PlayerStatus.Appeal, run.Player.status);
    }

    [Fact]
    public void The_continue_countdown_reads_5_to_1_then_hands_the_run_to_the_result_screen()
    {
        using var run = new GameRun();
        run.Catch(ItemKind.Onpu1, 14); // 42 points
        // Two hits take two of the three hearts, so the collision on the next line takes the last
        // one and opens the continue dialog.
        run.HitAndRecover().HitAndRecover();
        run.Player.CollisionOjama(OjamaKind.Ojama2);
        Assert.True(run.Channel(2).IsPlaying);

        var digits = new List<string>();
        var pulse = new List<float>();
        var steps = 0;
        while (run.SceneName == "Game")
        {
            run.Steps(1);
            steps++;
            // Leaves before the checks below, which look up dialog objects of the Game scene and
            // hold only while that scene is shown.
            if (run.SceneName != "Game")
            {
                break;
            }

            var shown = run.Shows("GameOverDialogCanvas/continue_btn/number_img");
            // Stores a digit only when it differs from the last one, so the list holds the order
            // of the digits and not one entry per step.
            if (digits.Count == 0 || digits[^1] != shown)
            {
                digits.Add(shown);
            }

            // The dialog is up, the HUD stays visible but takes no taps, play and music stand still.
            Assert.True(run.Game.isPause);
            Assert.True(run.Channel(2).IsPaused);
            // Past 5 s the dialog is already hidden while the Game scene can still be up for a
            // step or so, hence the switch to 0.
            Assert.Equal(steps * Time.FixedStep > 5f ? 0f : 1f, run.Group("GameOverDialogCanvas").Alpha);
            Assert.False(run.Group("Canvas").Interactable);
            var scale = run.H.Scene.Get("GameOverDialogCanvas/continue_btn").Transform.LocalScale.X;
            if (steps <= 50 && (pulse.Count == 0 || pulse[^1] != scale))
            {
                pulse.Add(scale);
            }

            Assert.True(steps < 400);
        }

        Assert.Equal(new[] { "5", "4", "3", "2", "1" }, digits);
        Assert.InRange(steps * Time.FixedStep, 5f, 5f + 2 * Time.FixedStep);
        // Only changes within the first 50 steps are kept, so this is a single pulse: from 1 down
        // to 0.7, over 1.1 and 1.2, and back to 1.
        Assert.Equal(new[] { 1f, 0.7f, 1.1f, 1.2f, 1f }, pulse);
        Assert.Equal(42, run.System.endScore);
        // Neither playing nor paused means stopped, which differs from the paused music that the
        // dialog left behind during the countdown.
        Assert.False(run.Channel(2).IsPlaying || run.Channel(2).IsPaused);
    }

    [Fact]
    public void A_judge_ends_the_run_at_once_with_its_sound_even_with_hearts_left()
    {
        using var run = new GameRun(PlayerKind.Player2);
        run.Catch(ItemKind.Onpu1, 2).Catch(ItemKind.Onpu2).Steps(1);
        run.Player.CollisionOjama(OjamaKind.JudgeR);
        // The collision takes no heart and the scene has not changed yet; the end comes with the
        // next step. The score is 2 * 3 + 1 = 7.
        Assert.Equal("1,1,1", run.HudHearts);
        run.Steps(1);

        Assert.Equal("Score", run.SceneName);
        Assert.Equal(1, run.Count("ac_se_katsu"));
        Assert.Equal(7, run.System.endScore);

        // The system object came along with its channels and the chosen couple; the music is stopped.
        Assert.Equal(PlayerKind.Player2, run.System.playerKind);
        Assert.Equal(5, run.System.sources.Length);
        Assert.False(run.Channel(2).IsPlaying);
        Assert.Equal("ac_se_katsu", run.Channel(1).Clip!.Name);
    }

    [Fact]
    public void A_judge_ending_opens_the_result_screen_with_the_run_s_score()
    {
        using var run = new GameRun(withResultScreen: false);
        run.Game.gameScore = 42;
        run.Player.CollisionOjama(OjamaKind.JudgeL);
        run.Steps(20);

        Assert.Equal("Score", run.SceneName);
        Assert.Equal(42, run.System.endScore);
        Assert.Equal(1, run.Count("ac_se_katsu"));

        // The default store is offline: the result screen offers the retry and counts nothing.
        run.Seconds(1.5f);
        Assert.Equal(1f, run.Group("ReconnectDialogCanvas").Alpha);
        Assert.Equal(0, run.H.Prefs.LoadPlayCount());
    }

    [Fact]
    public void After_the_one_continue_the_next_loss_of_the_last_heart_ends_the_run_without_a_dialog()
    {
        using var run = new GameRun();
        run.HitAndRecover().HitAndRecover();
        run.Player.CollisionOjama(OjamaKind.Ojama1);
        run.Seconds(1f);
        Assert.Equal(1f, run.Group("GameOverDialogCanvas").Alpha);

        // What a completed advertisement does: one heart, the dialog closed, play and music resumed.
        var game = run.Game;
        run.Player.lifePoint = 1;
        game.isGameOver = game.isDuringContinue = game.isPause = false;
        game.isContinue = game.isPauseChattering = true;
        run.Group("GameOverDialogCanvas").Set(0f, false, false);
        run.Group("Canvas").Set(1f, true, true);
        run.System.UnPauseBgm();
        // At this point the run is about 3 s past the lost heart, still in the Game scene and with
        // one heart on the HUD, so the countdown no longer drives it.
        run.Seconds(2.1f);
        Assert.Equal("Game", run.SceneName);
        Assert.Equal("1,0,0", run.HudHearts);

        run.Player.CollisionOjama(OjamaKind.Ojama3);
        run.Steps(1);
        Assert.Equal("Score", run.SceneName);
        // This ending leaves the music paused, whereas the countdown and the judge stop it.
        Assert.True(run.Channel(2).IsPaused);
    }

    [Theory]
    [InlineData(0, "", "0000")]
    [InlineData(0, "3,3,1", "0007")]
    [InlineData(39, "3", "0042")]
    [InlineData(9996, "1,1", "9998")]
    [InlineData(9998, "3", "9999")]
    [InlineData(9999, "1", "9999")]
    public void The_HUD_shows_the_score_on_four_places_with_leading_zeros_up_to_9999(int start, string notes, string digits)
    {
        using var run = new GameRun();
        run.Game.gameScore = start;
        // "3" stands for a three-point note and anything else for a one-point note; an empty list
        // catches nothing. 9998 plus 3 must stop at 9999 and not run over to a fifth digit.
        foreach (var n in notes.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            run.Catch(n == "3" ? ItemKind.Onpu1 : ItemKind.Onpu2);
        }

        run.Steps(1);
        Assert.Equal(digits, run.ScoreDigits);
    }
}
