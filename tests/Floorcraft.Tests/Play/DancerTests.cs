/*
 * Plays whole games through GameRun and checks how the dancer answers the pointer and the rivals:
 * walking, double taps, appeals, stars, hits and floor bounds. A test acts through run.H, with
 * run.At turning a floor point into a pointer position, or calls the Player directly. It then lets
 * frames or steps pass and reads status, pose, alpha, HUD and sounds back from the run. Taps,
 * appeals and blinks are timed, so the order and length of the waits are part of what is tested.
 */
using System.Numerics;
using Floorcraft.Tests.Support;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Play;
using Floorcraft.Services;

namespace Floorcraft.Tests.Play;

public sealed class DancerTests
{
    /// <summary>
    /// The dancer walks while the tap's window of 0.3 seconds is open: 0.3 × 3 units a second =
    /// 0.9. The point lies 4 units away, so arriving there cannot be what stops the walk.
    /// </summary>
    [Fact]
    public void A_single_tap_walks_about_0_9_units_towards_the_point_then_the_dancer_stops()
    {
        using var run = new GameRun();
        var start = run.DancerAt;
        run.H.Tap(run.At(start.X, start.Y + 4f));
        run.Seconds(0.6f);
        var stopped = run.DancerAt;
        run.Seconds(1f);

        Assert.Equal(stopped, run.DancerAt);
        Assert.Equal(start.X, stopped.X, 4);
        Assert.InRange(stopped.Y - start.Y, 0.85f, 1.05f);
        Assert.Equal(0f, stopped.Z);
    }

    [Fact]
    public void A_tap_closer_than_0_05_does_not_move_the_dancer()
    {
        using var run = new GameRun();
        var start = run.DancerAt;
        run.H.Tap(run.At(start.X + 0.04f, start.Y));
        run.Seconds(0.5f);
        Assert.Equal(start, run.DancerAt);
    }

    [Fact]
    public void Walking_runs_at_3_units_per_second_whatever_the_frame_time()
    {
        using var run = new GameRun();
        var start = run.DancerAt;
        // Four frames of 0.05 seconds give 4 × 0.05 × 3 = 0.6 units, well short of the 2 units to
        // the target, so arrival cannot hide a wrong speed.
        run.H.Press(run.At(start.X - 2f, start.Y)).Frames(1, 0.05f).Frames(3, 0.05f);
        Assert.Equal(start.X - 4 * 0.05f * 3f, run.DancerAt.X, 4);
    }

    [Fact]
    public void Holding_the_pointer_rereads_the_target_each_time_the_window_closes()
    {
        using var run = new GameRun();
        var start = run.DancerAt;
        run.H.Press(run.At(start.X + 1.5f, start.Y)).Seconds(0.1f);
        // The pointer moves inside the 0.3 second window, so at 0.2 seconds the old target must
        // still hold. By 0.8 seconds the dancer has gone about 0.9 right and then had some 0.5
        // seconds, or 1.5 units, to come back past the start.
        run.H.MovePointer(run.At(start.X - 1.5f, start.Y)).Seconds(0.1f);
        Assert.True(run.DancerAt.X > start.X); // still heading for the first point
        run.Seconds(0.6f);
        Assert.True(run.DancerAt.X < start.X); // turned round once the window had closed
    }

    public static TheoryData<string> NotNormal => ["invincible", "solo", "appeal"];

    [Fact]
    public void A_second_press_within_0_3_seconds_starts_the_appeal_and_the_dancer_stands_for_it()
    {
        using var run = new GameRun();
        var start = run.DancerAt;
        var p = run.At(start.X + 1f, start.Y);
        run.H.Tap(p).Frames(3).Press(p).Frames(1);

        Assert.Equal(PlayerStatus.Appeal, run.Player.status);
        Assert.Contains("double tap", run.H.LogLines);
        Assert.Equal("player1_2", run.Pose);
        var at = run.DancerAt;
        run.H.Frames(30); // still held: the target does not follow the pointer during the appeal
        Assert.Equal(at, run.DancerAt);
    }

    [Fact]
    public void Two_presses_further_apart_than_0_3_seconds_are_two_taps()
    {
        using var run = new GameRun();
        var p = run.At(run.DancerAt.X, run.DancerAt.Y);
        // The 0.3 seconds begin after the first tap has ended, so the two presses lie further
        // apart than the window. Tapping the dancer's own place keeps walking out of the test.
        run.H.Tap(p).Seconds(0.3f).Tap(p);
        Assert.Equal(PlayerStatus.Normal, run.Player.status);
        Assert.DoesNotContain("double tap", run.H.LogLines);
    }

    [Theory]
    [MemberData(nameof(NotNormal))]
    public void A_double_tap_outside_the_normal_state_only_closes_the_window(string state)
    {
        using var run = new GameRun();
        switch (state)
        {
            case "invincible":
                run.Player.CollisionOjama(OjamaKind.Ojama1);
                break;
            case "solo":
                // With four stars set, one full appeal brings the fifth and starts the solo dance;
                // 2.3 seconds outlast the 2.20 of an appeal at the first level.
                run.Player.starCount = 4;
                run.DoubleTap().Seconds(2.3f);
                Assert.True(run.Game.isSoloDance);
                break;
            case "appeal":
                run.DoubleTap().Seconds(0.5f);
                break;
        }

        var status = run.Player.status;
        var appeal = run.Player.appealTime;
        // The solo and appeal set-ups have already logged a double tap of their own, so the test
        // compares counts and not mere presence.
        var lines = run.H.LogLines.Count(l => l == "double tap");
        run.DoubleTap();

        Assert.Equal(lines + 1, run.H.LogLines.Count(l => l == "double tap"));
        Assert.Equal(status, run.Player.status);
        if (state == "appeal")
        {
            // The running appeal goes on from where it was, it does not start over.
            Assert.True(run.Player.appealTime > appeal);
        }
    }

    /// <summary>
    /// The score sets the level and the level sets the length. At 0.02 seconds a step, 2.20 and
    /// 1.48 seconds are 110 and 74 steps; the range accepted is half a step under to two steps
    /// over.
    /// </summary>
    [Theory]
    [InlineData(0, 2.20f)]
    [InlineData(500, 1.48f)]
    public void An_uninterrupted_appeal_ends_just_after_its_level_length_with_one_star(int score, float length)
    {
        using var run = new GameRun();
        run.Game.gameScore = score;
        run.Steps(8);
        var hans = run.Count("ac_se_hans2");
        run.DoubleTap();

        // The appeal began on the second press, two frames before the double tap was over.
        var frames = run.H.FramesUntil(() => run.HudStarsLit == 1, 500) + 2;

        Assert.InRange(frames * Time.FixedStep, length - Time.FixedStep / 2, length + 2 * Time.FixedStep);
        Assert.Equal(PlayerStatus.Normal, run.Player.status);
        Assert.Equal("player1_1", run.Pose);
        Assert.Equal(0f, run.AppealStarAlpha);
        Assert.Equal(hans + 1, run.Count("ac_se_hans2"));
        run.Seconds(3f);
        Assert.Equal(1, run.HudStarsLit);
    }

    [Theory]
    [InlineData(PlayerKind.Player1, "player1")]
    [InlineData(PlayerKind.Player3, "player3")]
    public void The_appeal_at_Lv1_dances_two_beats_of_poses_with_the_stars_shown_then_bigger(PlayerKind kind, string sprites)
    {
        using var run = new GameRun(kind);
        run.DoubleTap();
        var seen = new List<string>();
        // 120 steps are 2.4 seconds, enough for the 2.20 second appeal and the return to rest.
        // Each entry joins the pose's last character to the star scale while the stars show, so
        // "30.06" is pose 3 with stars at 0.06. Only changes are kept.
        for (var i = 0; i < 120; i++)
        {
            var star = run.H.Scene.Get("Star").Transform.LocalScale.X;
            var shown = $"{run.Pose[^1]}{(run.AppealStarAlpha > 0 ? star.ToString("0.00") : "")}";
            if (seen.Count == 0 || seen[^1] != shown)
            {
                seen.Add(shown);
            }

            run.Steps(1);
        }

        Assert.Equal(new[] { "2", "30.06", "1", "2", "30.08", "1" }, seen);
        Assert.StartsWith(sprites, run.Pose);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void From_Lv2_on_the_couple_still_rests_in_pose_1_when_no_appeal_runs(int level)
    {
        using var run = new GameRun();
        // The array is indexed by the level number and holds a score that reaches it: level 1
        // takes 10 and level 6 takes 500.
        run.Game.gameScore = new[] { 0, 10, 20, 50, 100, 300, 500 }[level];
        run.Steps(10);
        Assert.Equal((GameLevel)level, run.Game.gameLevel);
        Assert.Equal("player1_1", run.Pose);
        run.DoubleTap().Seconds(2.2f);
        Assert.Equal("player1_1", run.Pose);
        Assert.Equal(1, run.HudStarsLit);
    }

    [Fact]
    public void Five_appeals_fill_the_stars_and_the_fifth_starts_the_solo_dance()
    {
        using var run = new GameRun();
        for (var star = 1; star <= 4; star++)
        {
            run.DoubleTap().Seconds(2.3f);
            Assert.Equal(star, run.HudStarsLit);
            // The first four stars each play ac_se_hans2; the fifth plays ac_se_hans1 and
            // ac_se_solo instead, so the count stays at 4 further down.
            Assert.Equal(star, run.Count("ac_se_hans2"));
        }

        Assert.Equal(0, run.Count("ac_se_solo"));
        run.DoubleTap().Seconds(2.3f);

        Assert.Equal(5, run.HudStarsLit);
        Assert.Equal(4, run.Count("ac_se_hans2"));
        Assert.Equal(1, run.Count("ac_se_hans1"));
        Assert.Equal(1, run.Count("ac_se_solo"));
        Assert.Equal("ac_se_hans1", run.Channel(4).Clip!.Name);
        Assert.True(run.Channel(4).IsPlaying && run.Channel(1).IsPlaying);
        Assert.True(run.Game.isSoloDance);
        Assert.Equal(DanceMode.SoroStep, run.Player.GetDanceMode());
        Assert.Equal(1f, run.Group("BonusCanvas").Alpha);
        Assert.Equal(1f, run.Group("GakkiCanvas").Alpha);
    }

    [Fact]
    public void A_rival_hit_during_an_appeal_cancels_it_and_the_dancer_blinks_for_two_seconds()
    {
        using var run = new GameRun();
        run.DoubleTap().Seconds(0.5f);
        Assert.Equal(1f, run.AppealStarAlpha);

        run.Player.CollisionOjama(OjamaKind.Ojama1);
        Assert.Equal("player1_1", run.Pose);
        Assert.Equal(0f, run.AppealStarAlpha);
        Assert.Equal("ac_se_wrong", run.Channel(1).Clip!.Name);

        var alphas = new List<float>();
        // 99 steps make 1.98 seconds, all still Invincible; the two steps after the loop reach
        // 2.02 and must bring Normal back.
        for (var i = 0; i < 99; i++)
        {
            run.Steps(1);
            alphas.Add(run.DancerAlpha);
            Assert.Equal(PlayerStatus.Invincible, run.Player.status);
        }

        // Values below 0.5 as well as between 0.5 and 1 show that the alpha passes through shades
        // and is not simply switched on and off.
        Assert.Contains(alphas, a => a < 0.5f);
        Assert.Contains(alphas, a => a > 0.5f && a < 1f);
        run.Steps(2);
        Assert.Equal(PlayerStatus.Normal, run.Player.status);
        Assert.Equal(1f, run.DancerAlpha);
        Assert.Equal("1,1,0", run.HudHearts);

        // By now the cancelled appeal would have run out, so a star here would mean that its clock
        // had gone on.
        run.Seconds(2f);
        Assert.Equal(0, run.HudStarsLit);
        Assert.Equal("player1_1", run.Pose);
    }

    [Theory]
    [InlineData(OjamaKind.Ojama2)]
    [InlineData(OjamaKind.JudgeL)]
    public void A_touch_within_two_seconds_of_a_rival_hit_does_nothing(OjamaKind second)
    {
        using var run = new GameRun();
        run.Player.CollisionOjama(OjamaKind.Ojama1);
        // 1.9 seconds and two steps make 1.94, still inside the two seconds in which a second
        // touch must cost nothing.
        run.Seconds(1.9f);
        run.Player.CollisionOjama(second);
        run.Steps(2);
        Assert.Equal("1,1,0", run.HudHearts);
        Assert.Equal("Game", run.SceneName);
        Assert.Equal(1, run.Count("ac_se_wrong"));
    }

    [Fact]
    public void A_blink_cut_short_by_a_solo_dance_start_still_ends_two_seconds_after_the_hit()
    {
        using var run = new GameRun();
        run.Player.CollisionOjama(OjamaKind.Ojama1);
        run.Seconds(0.5f);

        // What a heart caught at full life does when it brings the fifth star: Normal, the blink clock kept.
        run.Player.status = PlayerStatus.Normal;
        // 0.5 + 1.6 = 2.1 seconds after the hit, so the alpha must be whole again although the
        // status left Invincible early. The extra second checks that the blinking does not start
        // anew.
        run.Seconds(1.6f);
        Assert.Equal(1f, run.DancerAlpha);
        run.Seconds(1f);
        Assert.Equal(1f, run.DancerAlpha);
        Assert.Equal(PlayerStatus.Normal, run.Player.status);
    }

    [Fact]
    public void The_blinking_stands_still_while_paused()
    {
        using var run = new GameRun();
        run.Player.CollisionOjama(OjamaKind.Ojama1);
        run.Seconds(1f);
        run.H.Click("Canvas/pause_btn");
        // The three paused seconds must not count: 1 + 0.5 = 1.5 seconds leave the dancer
        // Invincible, and 0.6 more make 2.1 and end it.
        run.Seconds(3f);
        run.H.Click("PauseDialogCanvas/resume_btn");
        run.Seconds(0.5f);
        Assert.Equal(PlayerStatus.Invincible, run.Player.status);
        run.Seconds(0.6f);
        Assert.Equal(PlayerStatus.Normal, run.Player.status);
    }

    /// <summary>
    /// The first two rows head out past a corner: x is held at the side while y goes on beyond 5.0.
    /// The last two walk straight up or down, so no side test holds and y is held instead.
    /// </summary>
    public static TheoryData<Vector2, Vector2, float?, float?> Bounds => new()
    {
        // from, towards: expected x, y after a second of walking (null: not held at a bound)
        { new(2.1f, 4.0f), new(4f, 7f), 2.2f, null },     // against the right side, the top bound is not tested
        { new(-2.1f, -4.0f), new(-4f, -7f), -2.2f, null }, // against the left side, the bottom bound is not tested
        { new(0f, 4.8f), new(0f, 7f), null, 5.0f },
        { new(0f, -4.8f), new(0f, -7f), null, -5.0f },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void The_floor_bounds_apply_only_the_first_test_that_holds(Vector2 from, Vector2 towards, float? x, float? y)
    {
        using var run = new GameRun();
        run.H.Scene.Get("Player").Transform.Position = new Vector3(from, 0f);
        run.H.Press(run.At(towards.X, towards.Y)).Seconds(1f);
        var at = run.DancerAt;
        if (x is { } bx)
        {
            Assert.Equal(bx, at.X);
            Assert.True(MathF.Abs(at.Y) > 5.0f);
        }

        if (y is { } by)
        {
            Assert.Equal(by, at.Y);
        }
    }

    [Fact]
    public void Heart_item_sends_a_heart_to_the_HUD_canvas_and_notes_score()
    {
        using var run = new GameRun();
        run.Catch(ItemKind.Heart);
        var heart = run.H.Scene.Get("Canvas/FlyHeart(Clone)");
        Assert.Equal(Platform.UI.Canvas.Center, heart.Transform.Position);
        Assert.Equal("ac_se_get", run.Channel(0).Clip!.Name);
        // The digits read 0004 for the heart and both notes together, and are read one step later
        // so that the HUD can follow the score.
        run.Catch(ItemKind.Onpu1).Catch(ItemKind.Onpu2).Steps(1);
        Assert.Equal("0004", run.ScoreDigits);
        Assert.Equal(3, run.Count("ac_se_get"));
    }

    [Fact]
    public void The_appeal_stars_follow_the_dancer_and_the_third_couple_is_drawn_smaller()
    {
        using var run = new GameRun(PlayerKind.Player3);
        run.H.Press(run.At(1f, 0f)).Seconds(0.5f);
        Assert.Equal(run.DancerAt + new Vector3(-0.8f, 0.1f, 0f), run.H.Scene.Get("Star").Transform.Position, new Vector3Comparer());
        Assert.Equal(new Vector3(0.35f, 0.35f, 1f), run.H.Scene.Get("Player").Transform.LocalScale);
        Assert.Equal("player3_1", run.Pose);
    }

    /// <summary>
    /// Takes vectors closer than 0.07 as equal. One step of walking is 3 × 0.02 = 0.06, so stars
    /// that trail the dancer by one step still pass.
    /// </summary>
    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.07f;

        public int GetHashCode(Vector3 v) => 0;
    }
}
