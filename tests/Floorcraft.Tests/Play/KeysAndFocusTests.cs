/*
 * Feeds key, pad and focus events into a running game and checks that they end in the same states
 * as the pointer does. Key input set on run.H takes effect in the frames that follow, so a Frames
 * or Seconds call comes before anything is read. Pausing also relies on a latch,
 * isPauseChattering, which keeps input given on the resuming frame from reaching play. The
 * remaining tests cover the player's settings: pausing on focus loss, volumes and reduced
 * flashing.
 */
using System.Numerics;
using Floorcraft.Tests.Screens;
using Floorcraft.Tests.Support;
using Floorcraft.Platform.Audio;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;
using Floorcraft.Play;

namespace Floorcraft.Tests.Play;

/// <summary>Keys, the pad and the window's focus, which act only through what a tap or the pause button does.</summary>
public sealed class KeysAndFocusTests
{
    [Fact]
    public void Esc_pauses_and_resumes_exactly_as_the_pause_button_latch_included()
    {
        using var run = new GameRun();
        var start = run.DancerAt;
        // The tap sets the dancer walking, so the pause has a movement to stop.
        run.H.Tap(run.At(start.X + 2f, start.Y)).Frames(3);
        run.H.PressKey(Control.Back).Frames(2); // down, then up again
        var stoodAt = run.DancerAt;

        Assert.True(run.Game.isPause);
        Assert.Equal(1f, run.Group("PauseDialogCanvas").Alpha);
        Assert.True(run.Channel(2).IsPaused);
        // Pausing pulls the target back to where the dancer stands, so nothing is left to walk to
        // after resuming.
        Assert.Equal(new Vector2(stoodAt.X, stoodAt.Y), run.Player.targetPos);

        // The same key resumes through the dialog's button: the latch keeps that frame's press from steering.
        run.H.Press(run.At(stoodAt.X - 2f, stoodAt.Y)).PressKey(Control.Back).Frames(1);
        Assert.False(run.Game.isPause);
        Assert.True(run.Game.isPauseChattering);
        Assert.Equal(0f, run.Group("PauseDialogCanvas").Alpha);
        Assert.True(run.Channel(2).IsPlaying);
        Assert.Equal(stoodAt, run.DancerAt);
        // One ac_se_decide for the pause and one for the resume: the key must make the same sound
        // as the buttons.
        Assert.Equal(2, run.Count("ac_se_decide"));
    }

    [Fact]
    public void The_pads_start_button_is_the_pause_toggle_and_esc_does_nothing_while_the_continue_dialog_shows()
    {
        using var run = new GameRun();
        run.H.PressKey(Control.Pause).Frames(2);
        Assert.True(run.Game.isPause);
        run.H.PressKey(Control.Pause).Frames(2);
        Assert.False(run.Game.isPause);

        // With one life left, a single hit brings up the game-over dialog, and Esc must then leave
        // both dialogs as they are.
        run.Player.lifePoint = 1;
        run.Player.CollisionOjama(OjamaKind.Ojama1);
        run.Steps(2);
        Assert.Equal(1f, run.Group("GameOverDialogCanvas").Alpha);
        run.H.PressKey(Control.Back).Frames(1);
        Assert.Equal(0f, run.Group("PauseDialogCanvas").Alpha);
        Assert.Equal(1f, run.Group("GameOverDialogCanvas").Alpha);
    }

    [Fact]
    public void A_focus_loss_pauses_play_through_the_toggle_once_and_changes_nothing_on_a_menu()
    {
        using var run = new GameRun();
        run.H.LoseFocus().Frames(1);
        Assert.True(run.Game.isPause);
        Assert.True(run.Channel(2).IsPaused);
        // Pausing goes through a toggle, so if the current state were not taken into account this
        // second loss would resume play.
        run.H.LoseFocus().Frames(1);
        Assert.True(run.Game.isPause); // a second loss does not resume

        using var title = new ScreenRun("Title");
        var before = (title.Title.playerKind, title.H.Scene.Name, title.System.sources[2].IsPlaying);
        title.H.LoseFocus().Frames(3);
        Assert.Equal(before, (title.Title.playerKind, title.H.Scene.Name, title.System.sources[2].IsPlaying));
    }

    [Fact]
    public void With_the_setting_off_a_focus_loss_leaves_play_running()
    {
        using var run = new GameRun();
        run.H.Engine.Services.Preferences.PauseOnFocusLoss = false;
        run.H.LoseFocus().Frames(1);
        Assert.False(run.Game.isPause);
    }

    [Theory]
    [InlineData(1f, 0f, 2.2f, null)]
    [InlineData(-1f, 0f, -2.2f, null)]
    [InlineData(0f, 1f, null, 5.0f)]
    [InlineData(0f, -1f, null, -5.0f)]
    public void Keys_walk_the_couple_at_the_walking_speed_up_to_the_same_bounds_as_the_mouse(float x, float y, float? boundX, float? boundY)
    {
        using var run = new GameRun();
        var start = run.DancerAt;
        // 0.5 seconds at 3 units a second give 1.5 units. The 8 seconds below are ample: even the
        // 10 units from bound to bound take only about 3.3.
        run.H.Steer(new Vector2(x, y)).Seconds(0.5f);
        var moved = Vector3.Distance(start, run.DancerAt);
        Assert.InRange(moved, 1.3f, 1.6f); // 3 units a second

        run.H.Seconds(8f);
        var at = run.DancerAt;
        if (boundX is { } bx)
        {
            Assert.Equal(bx, at.X, 3);
        }

        if (boundY is { } by)
        {
            Assert.Equal(by, at.Y, 3);
        }

        // Letting go stops the couple where it stands.
        run.H.Steer(Vector2.Zero).Frames(1);
        var stopped = run.DancerAt;
        run.H.Seconds(0.5f);
        Assert.Equal(stopped, run.DancerAt);
    }

    [Fact]
    public void Space_starts_an_appeal_only_where_a_double_tap_would()
    {
        using var run = new GameRun();
        run.H.PressKey(Control.Appeal).Frames(1);
        Assert.Equal(PlayerStatus.Appeal, run.Player.status);
        Assert.Contains("double tap", run.H.LogLines);

        using var invincible = new GameRun();
        invincible.Player.CollisionOjama(OjamaKind.Ojama1);
        invincible.H.PressKey(Control.Appeal).Frames(1);
        Assert.Equal(PlayerStatus.Invincible, invincible.Player.status);

        // Setting danceMode alone makes the solo case while the status stays Normal, so an appeal
        // started by mistake shows as a changed status.
        using var solo = new GameRun();
        solo.Player.danceMode = DanceMode.SoroStep;
        solo.H.PressKey(Control.Appeal).Frames(1);
        Assert.Equal(PlayerStatus.Normal, solo.Player.status);

        using var paused = new GameRun();
        paused.H.Click("Canvas/pause_btn");
        paused.H.PressKey(Control.Appeal).Frames(2);
        Assert.Equal(PlayerStatus.Normal, paused.Player.status);

        // Space on the frame that resumes play is latched, as a tap would be.
        paused.H.PressKey(Control.Back | Control.Appeal).Frames(1);
        Assert.False(paused.Game.isPause);
        Assert.Equal(PlayerStatus.Normal, paused.Player.status);
    }

    [Fact]
    public void The_players_volumes_multiply_the_channels_own_and_mute_silences_without_stopping()
    {
        using var run = new GameRun();
        var audio = run.H.Audio;
        run.System.PlayBgm_2();
        run.System.PlaySe_Decide();
        run.H.Frames(1);
        Assert.Equal(0.1f, audio.Heard["ac_bgm_2"], 4);
        Assert.Equal(0.1f, audio.Heard["ac_se_decide"], 4);

        // What is heard is the channel's own volume times the overall one times that for music or
        // effects: 0.1 × 0.5 × 0.4 = 0.02 and 0.1 × 0.5 × 0.8 = 0.04. The music is already playing
        // and is read after a frame; the sound starts after the change and is read at once.
        run.H.Engine.Mixer.Set(0.5f, 0.4f, 0.8f, false);
        run.H.Frames(1);
        Assert.Equal(0.1f * 0.5f * 0.4f, audio.Heard["ac_bgm_2"], 4);
        run.System.PlaySe_Decide();
        Assert.Equal(0.1f * 0.5f * 0.8f, audio.Heard["ac_se_decide"], 4);
        Assert.Equal(0.1f, run.Channel(2).Volume, 4); // the channel keeps its own volume

        run.H.Engine.Mixer.Set(0.5f, 0.4f, 0.8f, true);
        run.H.Frames(1);
        Assert.Equal(0f, audio.Heard["ac_bgm_2"]);
        // Mute acts on what is heard and leaves the channel running.
        Assert.True(run.Channel(2).IsPlaying);
    }

    [Fact]
    public void Reduced_flashing_keeps_the_hit_couple_steady_at_half_alpha_for_the_same_two_seconds()
    {
        using var run = new GameRun();
        run.H.Engine.Services.Preferences.ReducedFlashing = true;
        run.Player.CollisionOjama(OjamaKind.Ojama1);
        var alphas = new HashSet<float>();
        // 90 frames are 1.8 seconds, short of the two that a hit lasts. Comparing the set with the
        // single value 0.5 proves that the alpha held it on each frame; the 0.5 seconds after the
        // loop pass the end.
        for (var i = 0; i < 90; i++)
        {
            run.H.Frames(1);
            alphas.Add(run.DancerAlpha);
        }

        Assert.Equal([0.5f], alphas);
        run.Seconds(0.5f);
        Assert.Equal(PlayerStatus.Normal, run.Player.status);
        Assert.Equal(1f, run.DancerAlpha);
    }
}
