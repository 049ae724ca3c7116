/*
 * Plays through the title scene: which couples the total score opens, the choice between them, the
 * records board, the timed start sequence, the logo and floor animation, and the button looks.
 * Every test hands the same in-memory save to the prefs and to ScreenRun, so a total has to be
 * written before the ScreenRun is built if the scene is to open with it. Clicks and pointer moves
 * act on the scene, and steps, frames or seconds then move it on before the result is read. The
 * test framework builds a new instance for each case, so no save carries over to the next.
 */
using System.Numerics;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.Store;
using Floorcraft.Platform.UI;
using Floorcraft.Screens.Shared;
using Floorcraft.Services;

namespace Floorcraft.Tests.Screens;

public sealed class TitleTests
{
    // This test's save: what an earlier run left is written before a screen opens, and read after.
    private readonly IKeyValueStore save = KeyValueStore.InMemory();

    /// <summary>
    /// Builds a new wrapper on each use, all over the same save, so the tests and the scene see
    /// each other's writes.
    /// </summary>
    private MarivelPlayerPrefs MarivelPlayerPrefs => new(save);

    private const string Button2 = "Canvas/SelectCanvas/mini_player2_btn";
    private const string Button3 = "Canvas/SelectCanvas/mini_player3_btn";

    [Theory]
    [InlineData(0, false, false, 0)]
    [InlineData(999, false, false, 0)]
    [InlineData(1000, true, false, 1)]
    [InlineData(9999, true, false, 1)]
    [InlineData(10000, true, true, 2)]
    public void The_total_score_opens_couples_and_marks_exactly_one_of_them_met(int total, bool open2, bool open3, int flag)
    {
        // The totals sit on both sides of each threshold: 999 keeps couple 2 shut and 1000 opens
        // it, 9999 keeps couple 3 shut and 10000 opens it.
        MarivelPlayerPrefs.SaveTotalScore(total);
        using var r = new ScreenRun("Title", save: save);
        Assert.Equal(open2 ? "mini_player2" : "mini_player2_sil", r.Shows(Button2));
        Assert.Equal(open3 ? "mini_player3" : "mini_player3_sil", r.Shows(Button3));
        Assert.Equal(open2, r.H.Get<UIButton>(Button2).CanClick);
        Assert.Equal(open3, r.H.Get<UIButton>(Button3).CanClick);
        Assert.True(r.H.Get<UIButton>("Canvas/SelectCanvas/mini_player1_btn").CanClick);
        // Just the highest open couple is marked. At 10000 all three are open, yet kinds 0 and 1
        // stay at 0 and kind 2 becomes 1.
        for (var kind = 0; kind < 3; kind++)
        {
            Assert.Equal(kind == flag ? 1 : 0, MarivelPlayerPrefs.LoadCharaEncount(kind));
        }
    }

    [Theory]
    [InlineData(0, "トータルスコア 1000 でひらきます", "トータルスコア 10000 でひらきます")]
    [InlineData(1000, null, "トータルスコア 10000 でひらきます")]
    [InlineData(10000, null, null)]
    public void A_locked_couple_pointed_at_or_tapped_says_the_total_that_opens_it(int total, string? line2, string? line3)
    {
        MarivelPlayerPrefs.SaveTotalScore(total);
        using var r = new ScreenRun("Title", save: save);
        var hint = r.Group("LockHintCanvas");
        foreach (var (button, line) in new[] { (Button2, line2), (Button3, line3) })
        {
            // The frame lets the scene notice the pointer. A null line stands for a couple that is
            // already open, which must bring up no hint.
            r.H.MovePointer(Centre(r, button)).Frames(1);
            Assert.Equal(line is null ? 0f : 1f, hint.Alpha);
            if (line is not null)
            {
                Assert.Equal(line, r.H.Get<UIText>("LockHintCanvas/lock_hint/lock_hint_text").Text);
            }

            // A tap keeps it up; pointing away puts it away.
            r.H.Click(button);
            Assert.Equal(line is null ? 0f : 1f, hint.Alpha);
            // Moves off the buttons so that the hint is gone before the next button is tried.
            r.H.MovePointer(new Vector2(1f, 1f)).Frames(1);
            Assert.Equal(0f, hint.Alpha);
        }

        // The hint must not take the pointer, or it could get in the way of the buttons it
        // describes.
        Assert.False(hint.Interactable || hint.BlocksPointer);
    }

    [Fact]
    public void The_chosen_couple_wears_the_ring()
    {
        MarivelPlayerPrefs.SaveTotalScore(10000);
        using var r = new ScreenRun("Title", save: save);
        const string Ring = "Canvas/SelectCanvas/chosen_mark";
        const string Button1 = "Canvas/SelectCanvas/mini_player1_btn";
        r.Steps(1);
        Assert.Equal(r.H.Scene.Get(Button1).Transform.Position, r.H.Scene.Get(Ring).Transform.Position);

        r.H.Click(Button3);
        r.H.MovePointer(new Vector2(1f, 1f));
        r.Steps(2);
        Assert.Equal(r.H.Scene.Get(Button3).Transform.Position, r.H.Scene.Get(Ring).Transform.Position);
        Assert.Equal("chosen_mark", r.Shows(Ring));
    }

    [Fact]
    public void A_locked_couple_cannot_be_chosen()
    {
        MarivelPlayerPrefs.SaveTotalScore(999);
        using var r = new ScreenRun("Title", save: save);
        r.H.Click(Button3);
        r.Steps(1);
        // Couple 1 is the title's default, so finding it here means the click changed nothing; the
        // missing decide sound confirms it.
        Assert.Equal(PlayerKind.Player1, r.Title.playerKind);
        Assert.Equal(0, r.Count("ac_se_decide"));
    }

    [Fact]
    public void The_title_always_opens_with_couple_1_selected()
    {
        MarivelPlayerPrefs.SaveTotalScore(20000);
        // Starts with couple 3 already set on the system object. The total of 20000 opens every
        // couple, so a lock cannot be the reason for falling back to couple 1.
        using var r = new ScreenRun("Title", s => s.playerKind = PlayerKind.Player3, save: save);
        r.Steps(1);
        Assert.Equal(PlayerKind.Player1, r.Title.playerKind);
        Assert.Equal(1f, r.Alpha("SelectedCanvas/SelectedImages/img_player1"));
        Assert.Equal(0f, r.Alpha("SelectedCanvas/SelectedImages/img_player3"));
    }

    [Fact]
    public void A_couple_button_selects_its_couple_with_the_decide_sound_and_shows_its_picture()
    {
        MarivelPlayerPrefs.SaveTotalScore(10000);
        using var r = new ScreenRun("Title", save: save);
        r.H.Click(Button3);
        r.Steps(1);
        Assert.Equal(PlayerKind.Player3, r.Title.playerKind);
        Assert.Equal(1, r.Count("ac_se_decide"));
        Assert.Equal(0f, r.Alpha("SelectedCanvas/SelectedImages/img_player1"));
        Assert.Equal(1f, r.Alpha("SelectedCanvas/SelectedImages/img_player3"));
        // Switching from 3 to 2 shows that a choice can be replaced, not just made once.
        r.H.Click(Button2);
        r.Steps(1);
        Assert.Equal(PlayerKind.Player2, r.Title.playerKind);
        Assert.Equal(1f, r.Alpha("SelectedCanvas/SelectedImages/img_player2"));
    }

    [Fact]
    public void The_records_board_shows_every_place_with_leading_zeros_and_follows_the_store()
    {
        MarivelPlayerPrefs.SaveHighScore1(42);
        MarivelPlayerPrefs.SaveHighScore2(7);
        MarivelPlayerPrefs.SaveHighScore3(1234);
        MarivelPlayerPrefs.SaveTotalScore(12345);
        using var r = new ScreenRun("Title", save: save);
        // Each number is padded to its count of places: 42 in four places reads 0042, and 12345 in
        // six reads 012345.
        Assert.Equal("0042", r.Digits("Canvas/rnk_bg/first", 4));
        Assert.Equal("0007", r.Digits("Canvas/rnk_bg/second", 4));
        Assert.Equal("1234", r.Digits("Canvas/rnk_bg/third", 4));
        Assert.Equal("012345", r.Digits("Canvas/rnk_bg/total", 6));

        // Redrawn on every step from the stored values.
        MarivelPlayerPrefs.SaveHighScore1(9876);
        r.Steps(1);
        Assert.Equal("9876", r.Digits("Canvas/rnk_bg/first", 4));
    }

    [Fact]
    public void The_title_music_plays_and_the_start_button_stops_it_hides_the_panel_and_opens_the_description_at_3_s()
    {
        using var r = new ScreenRun("Title", save: save);
        Assert.True(r.System.sources[2].IsPlaying);
        Assert.Equal("ac_bgm_1", r.System.sources[2].Clip?.Name);
        r.H.Click("Canvas/start_btn");
        Assert.True(r.Title.isStart);
        Assert.Equal(1, r.Count("ac_se_decide2"));
        Assert.False(r.System.sources[2].IsPlaying);
        var canvas = r.Group("Canvas");
        // Hiding the panel takes all three values; with alpha alone at 0 its buttons could still
        // take clicks.
        Assert.Equal((0f, false, false), (canvas.Alpha, canvas.Interactable, canvas.BlocksPointer));

        // Follow the sequence step by step with the controller's own clock: glide, 2, 1.5, 1, then the panel.
        var description = r.Group("DiscriptionCanvas");
        var group = r.H.Scene.Get("SelectedCanvas/SelectedImages").Transform;
        var startAt = group.LocalPosition;
        // The pictures must start away from the centre, or the later check that they arrive there
        // would hold without any movement.
        Assert.NotEqual(Vector3.Zero, startAt);
        Assert.Equal(0f, r.Title.ShrinkTime); // the click comes after the frame's fixed step
        var sawScale = new List<float>();
        // Runs past 3.0 s so that the panel is also seen to stay open.
        while (r.Title.ShrinkTime < 3.6f)
        {
            r.Steps(1);
            var t = r.Title.ShrinkTime;
            if (t < 1.5f)
            {
                // Until 1.5 s the pictures only glide and keep their normal size; the scale steps
                // begin after that.
                Assert.Equal(1f, group.LocalScale.X);
            }
            else if (t < 3.0f && sawScale.LastOrDefault() != group.LocalScale.X)
            {
                // Records a scale only when it changes. On the empty list LastOrDefault gives 0,
                // so the first value, 2, is recorded, and the steps that repeat it are skipped.
                sawScale.Add(group.LocalScale.X);
            }

            if (t >= 1.5f)
            {
                Assert.True(MathF.Abs(group.LocalPosition.X) < 2f && MathF.Abs(group.LocalPosition.Y) < 2f, $"not at the centre at {t:0.00} s");
            }

            var open = description.Alpha == 1f && description.Interactable && description.BlocksPointer;
            // Comparing the two conditions for equality catches a panel that opens too early as
            // well as one that opens late or closes again.
            Assert.True(open == (t >= 3.0f), $"description panel open={open} at {t:0.00} s");
        }

        Assert.Equal(new[] { 2f, 1.5f, 1f }, sawScale);
    }

    [Fact]
    public void The_game_start_button_hands_the_couple_over_and_loads_the_play_scene()
    {
        MarivelPlayerPrefs.SaveTotalScore(1000);
        using var r = new ScreenRun("Title", save: save);
        r.H.Click("Canvas/SelectCanvas/mini_player2_btn");
        r.H.Click("Canvas/start_btn");
        // Just past the 3.0 s at which the description panel opens; before that the game-start
        // button cannot be pressed.
        r.H.Seconds(3.1f);
        // Counted right before the click, so the equal count afterwards shows that this button
        // plays no sound of its own.
        var sounds = r.H.Sounds.Count;
        r.H.Click("DiscriptionCanvas/gamestart_btn");
        Assert.Equal("Game", r.H.Scene.Name);
        // Read after the play scene has loaded, so the choice must have been copied from the title
        // to the system object, which outlives the scene.
        Assert.Equal(PlayerKind.Player2, r.System.playerKind);
        Assert.Equal(sounds, r.H.Sounds.Count);
    }

    [Fact]
    public void Start_without_choosing_plays_couple_1()
    {
        // The system object starts with couple 3, so the final Player1 shows that starting without
        // a choice overwrites the old value.
        using var r = new ScreenRun("Title", s => s.playerKind = PlayerKind.Player3, save: save);
        r.H.Click("Canvas/start_btn");
        r.H.Seconds(3.1f);
        r.H.Click("DiscriptionCanvas/gamestart_btn");
        Assert.Equal(PlayerKind.Player1, r.System.playerKind);
    }

    [Fact]
    public void The_game_start_button_cannot_be_pressed_before_the_description_panel_opens()
    {
        using var r = new ScreenRun("Title", save: save);
        r.H.Click("Canvas/start_btn");
        // At 1 s the sequence is still running and the panel is closed, so the click must leave
        // the scene as it is.
        r.H.Seconds(1f);
        r.H.Click("DiscriptionCanvas/gamestart_btn");
        Assert.Equal("Title", r.H.Scene.Name);
    }

    [Fact]
    public void The_logo_plays_its_flourish_at_2_9_s_and_rests_again_at_3_3_s()
    {
        using var r = new ScreenRun("Title", save: save);

        // The controller's clock is the sum of its steps; the first step ran with the load.
        var t = 0.02f;
        var frames = new List<(float T, string Frame)>();
        // 400 steps of 0.02 s cover 8 s, enough for two flourishes.
        while (frames.Count < 400)
        {
            r.Steps(1);
            t += 0.02f;
            frames.Add((t, r.Shows("Canvas/logo")));
        }

        var firstFlourish = frames.FindIndex(f => f.Frame == "1");
        // Checking the frame before as well pins the change to the first step at or past 2.9 s.
        Assert.True(frames[firstFlourish].T >= 2.9f && frames[firstFlourish - 1].T < 2.9f, $"frame 1 first at {frames[firstFlourish].T:0.000} s");
        Assert.All(frames.Take(firstFlourish), f => Assert.Equal("0", f.Frame));
        // Distinct folds the steps that repeat a picture, and taking four stops before the return
        // to "0".
        Assert.Equal(["1", "2", "3", "4"], frames.Skip(firstFlourish).Select(f => f.Frame).Distinct().Take(4));
        var rest = frames.FindIndex(firstFlourish, f => f.Frame == "0");
        Assert.True(frames[rest].T >= 3.3f && frames[rest - 1].T < 3.3f, $"back at rest at {frames[rest].T:0.000} s");

        // And the cycle starts over: the next flourish comes one cycle later.
        var again = frames.FindIndex(rest, f => f.Frame == "1");
        // A cycle of about 3.3 s is 165 steps of 0.02 s; the range allows five steps either way
        // for rounding and for the restart.
        Assert.InRange(again - firstFlourish, 160, 170);
    }

    [Fact]
    public void A_floor_tile_below_the_wrap_line_jumps_to_the_top_with_its_x_reset()
    {
        using var r = new ScreenRun("Title", save: save);
        var tile = r.H.Scene.Get("Floor1").Transform;
        var y0 = tile.Position.Y;
        r.Steps(1);
        Assert.Equal(y0 - 0.015f, tile.Position.Y, 4);
        // One more step of 0.015 would take the tile to -13.41. Instead it must stand at exactly
        // 13.4, and the x of 0.3, set here on purpose, must be back at 0.
        tile.Position = new Vector3(0.3f, -13.395f, 0f);
        r.Steps(1);
        Assert.Equal(new Vector3(0f, 13.4f, 0f), tile.Position);
    }

    [Fact]
    public void The_couple_buttons_have_the_alpha_look_and_the_other_buttons_their_hover_sprite()
    {
        using var r = new ScreenRun("Title", save: save);
        var couple = "Canvas/SelectCanvas/mini_player1_btn";
        Assert.Equal(BtnScript3.LeftAlpha, r.Alpha(couple));
        r.H.MovePointer(Centre(r, couple)).Frames(1);
        Assert.Equal(1f, r.Alpha(couple));
        r.H.MovePointer(new Vector2(5f, 5f)).Frames(1);
        // The literal fixes the resting alpha at about 0.588, so a changed LeftAlpha constant
        // fails here even though the first check would follow it.
        Assert.Equal(150f / 255f, r.Alpha(couple), 6);

        foreach (var (button, sprite) in new[]
                 {
                     ("Canvas/start_btn", "start_btn"), ("Canvas/mypage_btn", "mypage_btn"),
                     ("Canvas/ranking_btn", "ranking_btn"), ("Canvas/collection_btn", "collection_btn"),
                 })
        {
            r.H.MovePointer(Centre(r, button)).Frames(1);
            // The hover picture is the button's own sprite name with a 2 added, as in start_btn2,
            // and leaving the button must bring the plain one back.
            Assert.Equal(sprite + "2", r.Shows(button));
            r.H.MovePointer(new Vector2(5f, 5f)).Frames(1);
            Assert.Equal(sprite, r.Shows(button));
        }
    }

    /// <summary>
    /// Finds the middle of the button from its image's current screen rectangle, so the pointer
    /// tests follow a changed layout. The path must lead to an object with a UIImage.
    /// </summary>
    private static Vector2 Centre(ScreenRun r, string path)
    {
        var rect = r.H.Get<UIImage>(path).ScreenRect;
        return new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
    }
}
