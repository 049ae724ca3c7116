/*
 * Checks that pausing stops play and music together, that resuming lets no stray input through,
 * and that the SystemController sounds land on their channels. Channel 2 carries the looping music
 * and is the one that is paused, resumed and stopped; the others carry effects, where a new sound
 * replaces the one before it on the same channel. The scene starts ac_bgm_2 itself, so music is
 * already playing when a test begins to act.
 */
using Floorcraft.Tests.Support;
using Floorcraft.Platform.Runtime;
using Floorcraft.Play;
using Floorcraft.Services;

namespace Floorcraft.Tests.Play;

public sealed class PauseAndSoundTests
{
    [Fact]
    public void Pause_freezes_play_and_music_and_the_resuming_tap_does_not_steer_the_dancer()
    {
        using var run = new GameRun();
        run.Seconds(1f);
        run.H.Click("Canvas/pause_btn");
        Assert.True(run.Game.isPause);
        Assert.Equal(1f, run.Group("PauseDialogCanvas").Alpha);
        Assert.True(run.Channel(2).IsPaused);
        // Taken at the moment of the pause. One second of play follows the resume, so a later
        // value near music + 1 shows that the paused time was not added.
        var music = run.Channel(2).Position;
        var at = run.DancerAt;

        // Taps on the floor and on the HUD reach nothing while paused.
        run.H.Tap(run.At(1.5f, 2f));
        run.H.Click("Canvas/pause_btn");
        run.Seconds(1f);
        Assert.True(run.Game.isPause);
        Assert.Equal(at, run.DancerAt);

        var decides = run.Count("ac_se_decide");
        run.H.Click("PauseDialogCanvas/resume_btn");
        run.Seconds(1f);
        Assert.False(run.Game.isPause);
        Assert.Equal(decides + 1, run.Count("ac_se_decide"));
        Assert.Equal(0f, run.Group("PauseDialogCanvas").Alpha);
        Assert.True(run.Channel(2).IsPlaying);
        Assert.InRange(run.Channel(2).Position, music + 0.9f, music + 1.1f);
        Assert.Equal(at, run.DancerAt);

        // Play steers again.
        run.H.Tap(run.At(at.X + 2f, at.Y));
        run.Seconds(0.5f);
        Assert.True(run.DancerAt.X > at.X + 0.5f);
    }

    [Fact]
    public void The_pause_tap_stops_the_dancer_where_it_stood()
    {
        using var run = new GameRun();
        var start = run.DancerAt;
        run.H.Tap(run.At(start.X - 2f, start.Y));
        // Three steps are 0.06 seconds, well inside the tap's 0.3 second walk, so there is
        // movement left for the pause to cancel.
        run.Steps(3);
        run.H.Click("Canvas/pause_btn");
        var at = run.DancerAt;
        run.H.Click("PauseDialogCanvas/resume_btn");
        run.Seconds(1f);
        Assert.Equal(at, run.DancerAt);
    }

    [Fact]
    public void A_press_before_the_first_step_after_resuming_is_ignored()
    {
        // At 100 frames a second only every other frame runs a fixed step, so the latch set by
        // the resume click outlives the click's own frame.
        using var run = new GameRun();
        run.H.FrameTime = 0.01f;
        run.H.Click("Canvas/pause_btn");
        var at = run.DancerAt;
        var steps = run.H.Engine.StepCount;
        // Running until a step has just happened fixes the rhythm: the next frame has none, the
        // one after has one. The click on resume_btn takes those two frames, so the press after it
        // again falls on a frame without a step, with the latch still set.
        run.H.FramesUntil(() => run.H.Engine.StepCount != steps);

        // The resume press falls on a frame without a step, its release on a frame with one.
        run.H.Click("PauseDialogCanvas/resume_btn");
        Assert.False(run.Game.isPause);
        steps = run.H.Engine.StepCount;
        run.H.Press(run.At(at.X + 2f, at.Y)).Frames(1);
        // Guards the set-up: had a step run here, the latch could have been released and the test
        // would prove nothing.
        Assert.Equal(steps, run.H.Engine.StepCount);
        Assert.DoesNotContain("double tap", run.H.LogLines);
        Assert.Equal(at, run.DancerAt);
        Assert.Equal(PlayerStatus.Normal, run.Player.status);
    }

    /// <summary>
    /// Method name, channel and clip. The methods are looked up by name through reflection, so
    /// renaming one in SystemController fails when the test runs, not when it compiles.
    /// </summary>
    public static TheoryData<string, int, string> Operations => new()
    {
        { "PlaySe_Get", 0, "ac_se_get" },
        { "PlaySe_Heart", 0, "ac_se_heart" },
        { "PlaySe_Correct", 1, "ac_se_correct" },
        { "PlaySe_Wrong", 1, "ac_se_wrong" },
        { "PlaySe_Decide", 1, "ac_se_decide" },
        { "PlaySe_Decide2", 1, "ac_se_decide2" },
        { "PlaySe_Solo", 1, "ac_se_solo" },
        { "PlaySe_Quick", 1, "ac_se_quick" },
        { "PlaySe_Katsu", 1, "ac_se_katsu" },
        { "PlayBgm_1", 2, "ac_bgm_1" },
        { "PlayBgm_2", 2, "ac_bgm_2" },
        { "PlaySe_Cancel", 3, "ac_se_cansel" },
        { "PlaySe_Ban", 3, "ac_se_ban" },
        { "PlaySe_Hans1", 4, "ac_se_hans1" },
        { "PlaySe_Hans2", 4, "ac_se_hans2" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_sound_plays_its_clip_from_the_start_on_its_own_channel_at_volume_0_1(string operation, int channel, string clip)
    {
        using var run = new GameRun();
        var system = run.System;
        // The play music moves off its start during this wait, so for PlayBgm_2 a position of 0
        // shows a real restart.
        run.Seconds(0.1f);
        typeof(SystemController).GetMethod(operation)!.Invoke(system, null);

        var source = system.sources[channel];
        Assert.Equal(clip, source.Clip!.Name);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Position);
        Assert.Equal(0.1f, source.Volume);
        Assert.Equal(channel == 2, source.Loop);
        Assert.Equal(clip, run.H.Sounds[^1]);
        for (var other = 0; other < 5; other++)
        {
            // The clip must not turn up on another effect channel. Channel 2 is left out because
            // the play music holds it.
            if (other != channel && other != 2)
            {
                Assert.NotEqual(clip, system.sources[other].Clip?.Name);
            }
        }
    }

    [Fact]
    public void A_sound_cuts_its_own_channel_and_overlaps_the_others()
    {
        using var run = new GameRun();
        var system = run.System;
        system.PlaySe_Wrong();
        system.PlaySe_Get();
        system.PlaySe_Hans2();
        Assert.Equal("ac_se_wrong", system.sources[1].Clip!.Name);
        Assert.True(system.sources[0].IsPlaying && system.sources[1].IsPlaying && system.sources[4].IsPlaying);
        Assert.True(system.sources[2].IsPlaying); // the play music goes on

        run.Seconds(0.1f);
        // PlaySe_Wrong and PlaySe_Decide share channel 1, so the second replaces the first and
        // starts at 0 while channel 0 plays on.
        system.PlaySe_Decide();
        Assert.Equal("ac_se_decide", system.sources[1].Clip!.Name);
        Assert.Equal(0f, system.sources[1].Position);
        Assert.True(system.sources[0].IsPlaying);
    }

    [Fact]
    public void Pausing_the_music_on_every_step_leaves_it_paused_and_it_resumes_where_it_stopped()
    {
        using var run = new GameRun();
        var music = run.Channel(2);
        run.Seconds(1f);
        var plays = music.PlayCount;
        // Repeating PauseBgm must change nothing: 50 calls neither restart the clip, as PlayCount
        // shows, nor lose the place from which UnPauseBgm goes on.
        for (var i = 0; i < 50; i++)
        {
            run.System.PauseBgm();
            run.Steps(1);
        }

        Assert.True(music.IsPaused);
        var at = music.Position;
        Assert.Equal(plays, music.PlayCount);
        run.System.UnPauseBgm();
        run.Seconds(0.5f);
        Assert.Equal(at + 0.5f, music.Position, 2);

        // Starting the title music after a pause or a stop begins it from its start.
        run.System.PauseBgm();
        run.System.PlayBgm_1();
        Assert.Equal(0f, music.Position);
        Assert.True(music.IsPlaying);
        run.System.StopBgm();
        Assert.False(music.IsPlaying || music.IsPaused);
    }

    [Fact]
    public void The_system_object_shows_the_ten_digits_in_order_and_starts_the_play_music_with_the_scene()
    {
        using var run = new GameRun();
        // The index in numImage is the digit that the sprite shows, so the order matters and not
        // just the set.
        Assert.Equal(Enumerable.Range(0, 10).Select(d => d.ToString()), run.System.numImage.Select(s => s.Name));
        Assert.Equal("ac_bgm_2", run.Channel(2).Clip!.Name);
        Assert.True(run.Channel(2).IsPlaying && run.Channel(2).Loop);
        Assert.True(run.H.Scene.Get("SystemController").KeptAlive);
    }
}
