/*
 * Checks the button and fade components on small probe scenes, then the navigation, hit sizes and
 * per-frame allocations of the real title and collection screens. Probe builds a scene without the
 * system object and runs its first frame, which is enough for hover looks and fades. Real screens
 * come from ScreenRun on a save shared within the test, so progress can be written before a screen
 * opens. Clicks play their sound at once, while the scene they ask for appears a frame later, and
 * the checks follow that order.
 */
using System.Numerics;
using Floorcraft.Tests.Support;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.Store;
using Floorcraft.Platform.UI;
using Floorcraft.Screens.Shared;
using Floorcraft.Services;

namespace Floorcraft.Tests.Screens;

/// <summary>The shared button looks, the fader and the navigation handlers, and the screens' hit sizes and allocations.</summary>
public sealed class SharedButtonTests
{
    // This test's save: what an earlier run left is written before a screen opens, and read after.
    private readonly IKeyValueStore save = KeyValueStore.InMemory();

    /// <summary>
    /// Made anew at each use over the same store, so it holds no state of its own. xUnit creates a
    /// new instance of the class for each test case, so one case's save does not reach another.
    /// </summary>
    private MarivelPlayerPrefs MarivelPlayerPrefs => new(save);

    private static Vector2 Centre(UIElement e) => new(e.ScreenRect.X + e.ScreenRect.Width / 2f, e.ScreenRect.Y + e.ScreenRect.Height / 2f);

    /// <summary>
    /// Boots a scene holding just what build adds and runs one frame, so components have already
    /// had their first step when the caller looks. The caller disposes the harness.
    /// </summary>
    private static Harness Probe(Action<SceneBuilder> build)
    {
        var registry = new SceneRegistry();
        registry.Add("Probe", s => build(new SceneBuilder(s)));
        var h = new Harness(registry);
        h.Boot("Probe", systemObject: false);
        h.Frames(1);
        return h;
    }

    [Fact]
    public void A_BtnScript3_button_shows_150_of_255_after_the_pointer_leaves_whatever_it_had_before()
    {
        using var h = Probe(b =>
        {
            var canvas = b.Canvas("Canvas", 0);
            var o = b.Button<BtnScript3>(canvas, "btn", "Title/mini_player1", Vector2.Zero, new(200f, 200f), null);
            // An alpha of 0.1 is neither the hover value nor the resting one, so both have to come
            // from the script. The uneven colour shows that red, green and blue are left alone.
            o.GetComponent<UIImage>()!.Color = new Color(0.2f, 0.4f, 0.6f, 0.1f);
        });
        var image = h.Get<UIImage>("Canvas/btn");
        h.MovePointer(Centre(image)).Frames(1);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), image.Color);
        h.MovePointer(new Vector2(2f, 2f)).Frames(1);
        // About 0.588, and not the 0.1 the image started with.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 150f / 255f), image.Color);
    }

    [Fact]
    public void A_BtnScript_button_shows_its_path_plus_2_under_the_pointer_and_its_path_again_after()
    {
        using var h = Probe(b => b.Button(b.Canvas("Canvas", 0), "btn", "Common/back_btn", Vector2.Zero, new(260f, 110f), a => a.ClickReturnTitleBtn));
        var image = h.Get<UIImage>("Canvas/btn");
        // The component keeps the sprite path it was built with; the hover look is that path with
        // a 2 at the end.
        Assert.Equal("Common/back_btn", h.Get<BtnAction>("Canvas/btn").btn_string);
        h.MovePointer(Centre(image)).Frames(1);
        Assert.Equal("Common/back_btn2", image.Sprite!.Path);
        h.MovePointer(new Vector2(2f, 2f)).Frames(1);
        Assert.Equal("Common/back_btn", image.Sprite!.Path);
    }

    [Fact]
    public void A_FadeScript_fading_in_at_speed_0_25_shows_0_then_a_quarter_more_each_step_and_stays_at_1()
    {
        using var h = Probe(b =>
        {
            var o = b.Image(b.Canvas("Canvas", 0), "img", null, Vector2.Zero, new(10f, 10f), color: new Color(0.3f, 0.5f, 0.7f, 0.9f));
            // The image starts at alpha 0.9, so the first reading of 0 shows that fading in begins
            // by clearing it.
            o.AddComponent(new FadeScript { speed = 0.25f, fadeMode = FadeMode.FadeIn });
        });

        // The probe's first frame already ran one step (alpha 0).
        var image = h.Get<UIImage>("Canvas/img");
        var alphas = new List<float> { image.Color.A };
        for (var i = 0; i < 6; i++)
        {
            h.Frames(1);
            alphas.Add(image.Color.A);
        }

        // Seven readings: the one after the probe's first frame and six more. Multiples of 0.25
        // are exact in binary, so the comparison needs no tolerance, and the last two show the
        // alpha held at 1.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f, 1f, 1f], alphas);
        Assert.Equal((0.3f, 0.5f, 0.7f), (image.Color.R, image.Color.G, image.Color.B));
    }

    [Theory]
    [InlineData("Canvas/mypage_btn", "ac_se_decide", "MyPage")]
    [InlineData("Canvas/ranking_btn", "ac_se_decide", "Ranking")]
    [InlineData("Canvas/collection_btn", "ac_se_decide", "Collection")]
    public void The_title_navigation_buttons_play_the_decide_sound_and_load_their_scene(string button, string sound, string scene)
    {
        using var r = new ScreenRun("Title", save: save);
        // Drops the sounds made while reaching the screen, so the list can be compared whole.
        r.H.Sounds.Clear();
        r.H.Click(button);
        Assert.Equal([sound], r.H.Sounds);
        // The sound comes with the click, but the scene changes on the next frame.
        r.H.Frames(1);
        Assert.Equal(scene, r.H.Scene.Name);
    }

    [Fact]
    public void The_back_button_of_the_book_plays_the_cancel_sound_and_returns_to_the_title()
    {
        using var r = new ScreenRun("Collection", save: save);
        r.H.Click("Canvas/back_btn");
        Assert.Equal(["ac_se_cansel"], r.H.Sounds);
        r.H.Frames(1);
        Assert.Equal("Title", r.H.Scene.Name);
    }

    [Fact]
    public void The_navigation_handlers_play_cancel_for_the_title_and_decide_for_the_others()
    {
        using var r = new ScreenRun("Collection", save: save);
        // The handlers sit together on BtnAction, so one button's component can stand in for all
        // four navigation targets.
        var a = r.H.Scene.Get("Canvas/back_btn").GetComponent<BtnAction>()!;
        foreach (var (click, sound) in new (Action, string)[]
                 {
                     (a.ClickMyPageBtn, "ac_se_decide"), (a.ClickRankingBtn, "ac_se_decide"),
                     (a.ClickCollectionBtn, "ac_se_decide"), (a.ClickReturnTitleBtn, "ac_se_cansel"),
                 })
        {
            r.H.Sounds.Clear();
            // Called directly, with no frame in between, so the scene loads asked for here don't
            // take this component away before the loop ends.
            click();
            Assert.Equal([sound], r.H.Sounds);
        }
    }

    /// <summary>The window can be 320 px tall (0.24 of the layout): at least 88 layout units is about 21 px.</summary>
    [Fact]
    public void The_couple_buttons_slots_and_page_buttons_are_big_enough_to_hit_in_the_smallest_window()
    {
        const float Least = 88f;
        // The block disposes the title run before the collection run opens on the same save.
        using (var r = new ScreenRun("Title", save: save))
        {
            foreach (var path in new[]
                     {
                         "Canvas/SelectCanvas/mini_player1_btn", "Canvas/SelectCanvas/mini_player2_btn", "Canvas/SelectCanvas/mini_player3_btn",
                         "Canvas/start_btn", "Canvas/mypage_btn", "Canvas/ranking_btn", "Canvas/collection_btn", "DiscriptionCanvas/gamestart_btn",
                     })
            {
                var rect = r.H.Get<UIImage>(path).ScreenRect;
                Assert.True(rect.Width >= Least && rect.Height >= Least, $"{path} is {rect.Width} x {rect.Height}");
            }
        }

        using (var r = new ScreenRun("Collection", save: save))
        {
            var paths = Enumerable.Range(1, 8).Select(s => $"Canvas/btnGroup/chara{s}_btn")
                .Concat(["Canvas/next_btn", "Canvas/pre_btn", "Canvas/back_btn", "CharaDialogCanvas/close_btn"]);
            foreach (var path in paths)
            {
                var rect = r.H.Get<UIImage>(path).ScreenRect;
                Assert.True(rect.Width >= Least && rect.Height >= Least, $"{path} is {rect.Width} x {rect.Height}");
            }

            // No two slots overlap, and each lies on the book.
            var book = r.H.Get<UIImage>("Canvas/book_bg").ScreenRect;
            var slots = Enumerable.Range(1, 8).Select(s => r.H.Get<UIImage>($"Canvas/btnGroup/chara{s}_btn").ScreenRect).ToList();
            foreach (var a in slots)
            {
                // The edges may coincide with the book's; a slot reaching past them fails.
                Assert.True(a.X >= book.X && a.Right <= book.Right && a.Y >= book.Y && a.Top <= book.Top);
                // The count includes the slot itself, so 1 means that nothing else overlaps it.
                // The comparisons are strict, so slots that share an edge pass: one ending at 100
                // and one starting at 100 fail 100 < 100.
                Assert.Equal(1, slots.Count(b => b.X < a.Right && a.X < b.Right && b.Y < a.Top && a.Y < b.Top));
            }
        }

        Assert.True(CollectionScene.PageButtonSize.X >= Least && TitleScene.CoupleButtonSize.X >= Least);
    }

    /// <summary>
    /// Idle cases watch the screen at rest; busy ones start an animation first, so its frames are
    /// measured too.
    /// </summary>
    [Theory]
    [InlineData("Title", false)]
    [InlineData("Title", true)]
    [InlineData("Collection", false)]
    [InlineData("Collection", true)]
    public void Nothing_allocates_per_frame_in_steady_state(string scene, bool busy)
    {
        var allocated = SteadyAllocation.Least(() =>
        {
            // Written inside the measured action because the save outlives the run: each pass then
            // opens the screen on the same score and encounter.
            MarivelPlayerPrefs.SaveTotalScore(12345);
            MarivelPlayerPrefs.SaveCharaEncount(0);
            using var r = new ScreenRun(scene, save: save);
            if (busy && scene == "Title")
            {
                // Within the start sequence: the glide, the sizes and the open description panel.
                r.H.Click("Canvas/start_btn");
            }

            // Parks the pointer at one point before the measuring, so hover changes fall into the
            // warm-up.
            r.H.MovePointer(new Vector2(375f, 400f));
            // These frames take the one-time costs of first use, which are not part of the steady
            // state.
            r.H.Frames(30);
            if (busy && scene == "Collection")
            {
                // Through a whole page turn: fade-out, flip and fade-in.
                r.H.Click("Canvas/next_btn");
            }

            // Moves past the click's own work, so the measured frames hold the animation and not
            // its start.
            r.H.Frames(5);
            // Only the frames inside this delegate are counted. Building and disposing the run,
            // which do allocate, stay outside.
            return SteadyAllocation.During(() => r.H.Frames(busy ? 200 : 300)); // the logo cycle is 3.3 s: 300 frames see the flourish
        });
        // The limit is zero bytes, not a small allowance, because even a few bytes a frame add up
        // to garbage collections during play.
        Assert.True(allocated == 0, $"{scene}: {allocated} bytes allocated over the frames");
    }
}
