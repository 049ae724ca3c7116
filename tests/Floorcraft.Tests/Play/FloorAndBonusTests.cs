/*
 * Checks the scenery around the dancer: the scrolling floor pieces, the camera view, the draw
 * order, the announcement images and the instruments with their notes. The timed tests advance the
 * game one fixed step of 0.02 seconds at a time and read positions, scales and alphas after it,
 * because the rules are about exact steps. Scene objects are found by path or tag, so renaming one
 * breaks the test that uses it. Pausing must freeze floor, beat and notes alike.
 */
using System.Numerics;
using Floorcraft.Tests.Support;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Play;
using Floorcraft.Services;

namespace Floorcraft.Tests.Play;

public sealed class FloorAndBonusTests
{
    /// <summary>
    /// One step moves the piece down 0.018: from -11.99 it lands at -12.008 and wraps, from -11.98
    /// at -11.998 and goes on. The x of 0.3 shows that re-entry resets the whole position, not y
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(-11.99f, true)]
    [InlineData(-11.98f, false)]
    public void A_floor_piece_that_passes_below_minus_12_re_enters_at_exactly_0_12_0(float y, bool wraps)
    {
        using var run = new GameRun();
        var piece = run.H.Scene.Get("Floor1").Transform;
        piece.Position = new Vector3(0.3f, y, 0f);
        run.Steps(1); // moves 0.018 at Lv1

        if (wraps)
        {
            Assert.Equal(new Vector3(0f, 12f, 0f), piece.Position);
        }
        else
        {
            Assert.Equal(y - 0.018f, piece.Position.Y, 5);
        }
    }

    [Fact]
    public void The_floor_pieces_cover_the_whole_view_on_every_step_and_stand_still_while_paused()
    {
        using var run = new GameRun();
        run.Game.gameScore = 500;
        var pieces = Enumerable.Range(1, GameScene.FloorPieces).Select(n => run.H.Scene.Get("Floor" + n)).ToArray();
        // Half the drawn height of a piece in world units; a piece covers a height that lies no
        // further than this from its centre. OrthographicSize is likewise half the view's height,
        // so -view and view are its edges.
        var half = pieces[0].GetComponent<SpriteRenderer>()!.Sprite!.Height / Sprite.DefaultPixelsPerUnit * GameScene.FloorScale / 2f;
        var view = run.H.MainCamera!.OrthographicSize;
        var wraps = 0;
        for (var i = 0; i < 3000; i++)
        {
            var before = pieces[0].Transform.Position.Y;
            run.Steps(1);
            // The floor scrolls down, so a rise of the first piece is a re-entry. Counting them
            // makes sure that the loop really met the wrap.
            wraps += pieces[0].Transform.Position.Y > before ? 1 : 0;
            foreach (var edge in new[] { -view, 0f, view })
            {
                Assert.Contains(pieces, p => MathF.Abs(p.Transform.Position.Y - edge) <= half);
            }
        }

        Assert.True(wraps >= 2);
        run.H.Click("Canvas/pause_btn");
        var at = pieces.Select(p => p.Transform.Position).ToArray();
        run.Seconds(1f);
        Assert.Equal(at, pieces.Select(p => p.Transform.Position));
    }

    [Fact]
    public void The_view_holds_the_floor_bounds_below_the_HUD_strip()
    {
        using var run = new GameRun();
        // Two opposite corners stand for the whole walking area. Screen y grows upwards, so the
        // top corner must have a smaller y than the HUD bar.
        var top = run.At(2.2f, 5.0f);
        var bottom = run.At(-2.2f, -5.0f);
        var hudBar = run.H.Get<UIImage>("Canvas/HudBar").ScreenRect;
        Assert.InRange(top.X, 0f, Screen.Width);
        Assert.InRange(bottom.X, 0f, Screen.Width);
        Assert.True(bottom.Y > 0f);
        Assert.True(top.Y < hudBar.Y);
    }

    [Fact]
    public void The_floor_is_drawn_under_the_couple_and_its_stars_and_the_pause_dialog_over_the_HUD()
    {
        using var run = new GameRun();
        run.DoubleTap().Seconds(0.5f); // the appeal stars are out
        run.H.Click("Canvas/pause_btn");
        var items = run.H.Engine.BuildDrawList().Items.ToArray();
        // Later items are drawn over earlier ones, so "A under B" means that the last of A comes
        // before the first of B. An object missing on the right gives -1 and fails the comparison.
        int First(Func<SceneObject, bool> match) => Array.FindIndex(items, i => i.Source is { } o && match(o));
        int Last(Func<SceneObject, bool> match) => Array.FindLastIndex(items, i => i.Source is { } o && match(o));
        bool Under(SceneObject o, string root) => o.Path == root || o.Path.StartsWith(root + "/");

        Assert.True(Last(o => o.Name.StartsWith("Floor")) < First(o => o.Name == "Player"));
        Assert.True(First(o => o.Name == "Player") < First(o => Under(o, "Star")));
        Assert.True(Last(o => o.GetComponent<SpriteRenderer>() is not null) < First(o => o.GetComponent<UIElement>() is not null));
        Assert.True(Last(o => Under(o, "Canvas")) < First(o => Under(o, "PauseDialogCanvas")));
        Assert.True(Last(o => Under(o, "BonusCanvas") || Under(o, "GakkiCanvas")) < First(o => Under(o, "PauseDialogCanvas")));
    }

    [Theory]
    [InlineData(PlayerKind.Player1, "quickStepZone")]
    [InlineData(PlayerKind.Player2, "jiveZone")]
    [InlineData(PlayerKind.Player3, "jiveZone")]
    public void The_quick_step_announcement_pops_up_in_25_steps_holds_a_second_and_fades_in_45(PlayerKind kind, string sprite)
    {
        using var run = new GameRun(kind);
        var image = run.H.Get<UIImage>("BonusCanvas/ModeQuick");
        Assert.Equal(0.3f, image.Transform.LocalScale.X);
        Assert.Equal(0f, image.Color.A);
        run.Catch(ItemKind.QuickStep);

        var fullAt = 0;
        var step = 0;
        // The image grows by 5% a step from 0.3: 0.3 × 1.05^24 is about 0.97 and 0.3 × 1.05^25
        // about 1.02, so step 25 is the first to reach full size.
        while (image.Transform.LocalScale.X < 1f)
        {
            run.Steps(1);
            step++;
            Assert.Equal(1f, image.Color.A);
        }

        fullAt = step;
        Assert.Equal(sprite, image.Sprite!.Name);
        Assert.Equal(0f, run.Group("GakkiCanvas").Alpha);

        // The step count goes on from the catch, so the second that must pass includes the 25
        // steps of growth.
        while (image.Color.A == 1f)
        {
            run.Steps(1);
            step++;
        }

        // The loop above ended on the first step that lowered the alpha, so that step is counted
        // already.
        var fading = 1;
        while (image.Color.A > 0f)
        {
            run.Steps(1);
            fading++;
        }

        Assert.Equal(25, fullAt);
        Assert.InRange(step, 50, 52); // the first fading step comes once a second has passed
        Assert.Equal(45, fading);
        Assert.Equal(0.3f, image.Transform.LocalScale.X);

        // A second showing pops up again from rest.
        run.Catch(ItemKind.QuickStep).Steps(1);
        Assert.Equal(0.3f * 1.05f, image.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void Both_announcements_at_once_show_the_instruments_and_the_quick_one_alone_hides_them()
    {
        using var run = new GameRun();
        run.Player.starCount = 4;
        run.DoubleTap().Seconds(2.3f);
        Assert.True(run.Game.isSoloDance);
        Assert.True(run.H.Get<UIImage>("BonusCanvas/ModeSolo").Color.A > 0f);
        run.Catch(ItemKind.QuickStep).Steps(1);
        Assert.Equal(1f, run.Group("GakkiCanvas").Alpha);
        run.Seconds(3f); // the solo announcement has faded, the quick one is still showing
        Assert.Equal(0f, run.Group("GakkiCanvas").Alpha);
        run.Seconds(10f);
        Assert.True(run.Game.isSoloDance);
        Assert.Equal(0f, run.Group("GakkiCanvas").Alpha);
    }

    [Fact]
    public void The_instruments_beat_and_send_the_notes_home_1_1_to_1_3_seconds_into_every_beat()
    {
        using var run = new GameRun();
        var taiko = run.H.Scene.Get("GakkiCanvas/Taiko").Transform;
        var note = run.H.Scene.Get("GakkiCanvas/Onpu3");
        var dire = note.GetComponent<OnpuController>()!.vDire;
        var home = note.Transform.Position;
        // A note flies 400 units a second along vDire, which is 8 times vDire in each 0.02 second
        // step.
        var flight = 400f * Time.FixedStep * new Vector3(dire.X, dire.Y, 0f);
        var squeezes = new List<int>();
        var runs = new List<(float Scale, int Steps)>();
        var last = taiko.LocalScale.X;
        Assert.Equal(1f, last);

        // The scene has run two steps already; step k is 0.02 k seconds in.
        for (var k = 3; k <= 400; k++)
        {
            var before = note.Transform.Position;
            run.Steps(1);
            var scale = taiko.LocalScale.X;
            if (scale == 0.9f && last != 0.9f)
            {
                squeezes.Add(k);
            }

            // While the scale is 1.1 a note is held near home, give or take one step of flight. In
            // the other phases it must advance by one flight on each step.
            if (scale == 1.1f)
            {
                Assert.True(Vector3.Distance(home, note.Transform.Position) <= flight.Length() + 1e-3f);
            }
            else
            {
                Assert.Equal(before + flight, note.Transform.Position, new Near());
            }

            Assert.Equal(scale, run.H.Scene.Get("GakkiCanvas/Rappa").Transform.LocalScale.X);
            if (runs.Count > 0 && runs[^1].Scale == scale)
            {
                runs[^1] = (scale, runs[^1].Steps + 1);
            }
            else
            {
                runs.Add((scale, 1));
            }

            last = scale;
        }

        Assert.InRange(squeezes[0], 50, 52);
        for (var i = 1; i < squeezes.Count; i++)
        {
            Assert.InRange((squeezes[i] - squeezes[i - 1]) * Time.FixedStep, 1.4f, 1.5f);
        }

        // A beat takes 5 + 10 + 5 + 51 = 71 steps, or 1.42 seconds. With the first squeeze near
        // step 51 the fifth falls near 335, inside the 400 steps.
        Assert.True(squeezes.Count >= 5);

        // Each beat: squeeze 0.9 for 0.1 s, swell 1.1 for 0.2 s, 1.2 for 0.1 s, then full size at rest.
        foreach (var (scale, steps) in runs.Skip(1).SkipLast(1))
        {
            // The first and last runs are left out because the start and the end of the loop can
            // cut them short.
            var expected = scale switch { 0.9f => 5, 1.1f => 10, 1.2f => 5, _ => 51 };
            Assert.InRange(steps, expected - 1, expected + 1);
        }
    }

    [Fact]
    public void While_paused_the_beat_and_the_notes_stand_still()
    {
        using var run = new GameRun();
        // 1.25 seconds falls inside the swell from 1.1 to 1.3, so the pause comes in the middle of
        // a phase.
        run.Seconds(1.25f);
        run.H.Click("Canvas/pause_btn");
        var taiko = run.H.Scene.Get("GakkiCanvas/Taiko").Transform.LocalScale;
        var notes = run.H.Scene.Objects.Where(o => o.Tag == "OnpuObject").Select(o => o.Transform.Position).ToArray();
        run.Seconds(3f);
        Assert.Equal(taiko, run.H.Scene.Get("GakkiCanvas/Taiko").Transform.LocalScale);
        Assert.Equal(notes, run.H.Scene.Objects.Where(o => o.Tag == "OnpuObject").Select(o => o.Transform.Position));
        // Two empty lists would also compare equal, so the count proves that notes were found by
        // their tag.
        Assert.Equal(6, notes.Length);
    }

    private sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-2f;

        public int GetHashCode(Vector3 v) => 0;
    }
}
