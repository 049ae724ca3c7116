using System.Globalization;
using System.Numerics;
using System.Text;
using Floorcraft.Tests.Support;
using StbImageSharp;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Ads;
using Floorcraft.Platform.Desktop;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.Store;
using Floorcraft.Platform.UI;
using Floorcraft.Play;
using Floorcraft.Services;

namespace Floorcraft.Tests.E2E;

/// <summary>
/// A seeded run of the play scene in the real window with rivals, items and a flying heart on
/// screen. The route is planned headless with the same seed and frame time (walk into a rival
/// to lose a heart, then catch a heart item); the real window replays it from a script, and the
/// screenshot must show each planned sprite where the headless run drew it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FloorTrafficTests(DisplayServer display, Xunit.Abstractions.ITestOutputHelper output)
{
    private const string FrameTimeText = "0.0166667";
    private static readonly float FrameTime = float.Parse(FrameTimeText, CultureInfo.InvariantCulture);

    /// <summary>What the headless run drew at the moment of the screenshot.</summary>
    private sealed record Planned(int Seed, string Script, float ShotAt, List<(string Name, string Sprite, RectF Dest)> Drawn);

    [Fact]
    public void Rivals_items_and_a_flying_heart_are_drawn_where_the_game_puts_them()
    {
        // The seed whose route shows a flying heart soonest keeps the real run short.
        var plan = Enumerable.Range(1, 60).Select(seed => PlanRun(seed, RouteToAHeart, HeartFlying)).OfType<Planned>().MinBy(p => p.ShotAt)
                   ?? throw new Xunit.Sdk.XunitException("no seed from 1 to 60 gave a run with a flying heart");
        Assert.Contains(plan.Drawn, d => d.Name.StartsWith("Ojama"));
        Assert.Contains(plan.Drawn, d => d.Name.StartsWith("Item_"));
        Assert.Contains(plan.Drawn, d => d.Name.StartsWith("FlyHeart"));
        ReplayAndCompare(plan, "game-floor-traffic.png");
    }

    [Fact]
    public void A_run_that_loses_its_last_heart_shows_the_continue_dialog_counting_down()
    {
        var plan = Enumerable.Range(1, 20).Select(seed => PlanRun(seed, RouteIntoRivals, CountdownShowsThree)).OfType<Planned>().MinBy(p => p.ShotAt)
                   ?? throw new Xunit.Sdk.XunitException("no seed from 1 to 20 lost its hearts to rivals");

        // The dialog, its button and the digit 3 of the countdown.
        Assert.Contains(plan.Drawn, d => d.Sprite == "Common/Number/3");
        ReplayAndCompare(plan, "game-continue-dialog.png");
    }

    [Fact]
    public void A_continue_plays_our_advertisement_with_its_countdown()
    {
        Planned? plan = null;
        string clicks = "";
        for (var seed = 1; seed <= 20 && plan is null; seed++)
        {
            var script = new StringBuilder();
            plan = PlanRun(seed, RouteIntoRivals, ContinueThenAdMidClip(script));
            clicks = script.ToString();
        }

        Assert.NotNull(plan);

        // The panel, the clip's pictures on its screen and the seconds left (6 s less 2.5 played: 4).
        Assert.Contains(plan.Drawn, d => d.Sprite == "Game/UI/ad_panel");
        Assert.Contains(plan.Drawn, d => d.Sprite.StartsWith("Game/Player/player1_"));
        Assert.Contains(plan.Drawn, d => d.Name == "1" && d.Sprite == "Common/Number/4");
        ReplayAndCompare(plan with { Script = plan.Script + clicks }, "game-advertisement.png");
    }

    /// <summary>Once the dialog has counted a second, a tap on its button; then the advertisement 2.5 s into its clip.</summary>
    private static Goal ContinueThenAdMidClip(StringBuilder script)
    {
        var clicked = false;
        return (Harness h, GameController game, ref int since, int frame) =>
        {
            if (!clicked)
            {
                if (game.isGameOver && game.isDuringContinue && game.gameOverTime > 1f)
                {
                    clicked = true;
                    var r = h.Get<UIElement>("GameOverDialogCanvas/continue_btn").ScreenRect;
                    var x = MathF.Round(r.X + r.Width / 2f);
                    var y = MathF.Round(r.Y + r.Height / 2f);
                    Step(h.Release(), script, "up");
                    Step(h.MovePointer(new Vector2(x, y)).Press(), script, $"move {x} {Screen.Height - y}\n{{0}} down");
                    Step(h.Release(), script, "up");
                }

                return null;
            }

            var ad = h.Scene.FindComponent<AdOverlay>();
            if (ad is not { IsShowing: true } || ad.PlayedSeconds < 2.5f)
            {
                return null;
            }

            var drawn = new List<(string, string, RectF)>();
            foreach (var item in h.Engine.BuildDrawList().Items)
            {
                if (item.Kind == DrawKind.Sprite && item.Sprite is { } sprite && item.Source is { } o && o.Path.StartsWith(AdOverlay.CanvasName + "/"))
                {
                    drawn.Add((o.Name, sprite.Path, item.Dest));
                }
            }

            return drawn;
        };

        static void Step(Harness h, StringBuilder script, string command)
        {
            var at = (h.Engine.Time.Elapsed + 0.00005f).ToString("0.00000", CultureInfo.InvariantCulture);
            script.Append(CultureInfo.InvariantCulture, $"{at} {command.Replace("{0}", at)}\n");
            h.Frames(1);
        }
    }

    /// <summary>Plays the planned route in the real window and finds every planned sprite where the headless run drew it.</summary>
    private void ReplayAndCompare(Planned plan, string shotName)
    {
        var shot = Path.Combine(GameProcess.OutputFolder("e2e"), shotName);
        var script = plan.Script + $"{plan.ShotAt.ToString("0.0000", CultureInfo.InvariantCulture)} shot {shot}\n" +
                     $"{(plan.ShotAt + 0.1f).ToString("0.0000", CultureInfo.InvariantCulture)} exit\n";
        output.WriteLine($"seed {plan.Seed}, screenshot at {plan.ShotAt:0.00} s of play");

        var run = GameProcess.Run(display.Require(), ["--scene", "Game", "--uncapped", "--seed", plan.Seed.ToString(CultureInfo.InvariantCulture)], script);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Stderr}");
        var picture = Picture.Load(shot);
        foreach (var (name, sprite, dest) in plan.Drawn)
        {
            var (matched, probed) = Compare(picture, sprite, dest);
            Assert.True(probed > 0, $"{name}: no opaque pixel to compare");
            Assert.True(matched >= probed * 0.6, $"{name} ({sprite}) is not where the game drew it: {matched} of {probed} pixels match (seed {plan.Seed})");
        }
    }

    /// <summary>Where the pointer goes this frame: null leaves it where it is.</summary>
    private delegate Vector3? Route(Harness h, SceneObject player, PlayerController dancer, List<SceneObject> obstacles);

    /// <summary>When the route has reached what the screenshot should show: the sprites to compare, else null.</summary>
    private delegate List<(string, string, RectF)>? Goal(Harness h, GameController game, ref int since, int frame);

    /// <summary>With all hearts, into the nearest rival; with one lost, at the nearest heart item; else away from rivals.</summary>
    private static Vector3? RouteToAHeart(Harness h, SceneObject player, PlayerController dancer, List<SceneObject> obstacles)
    {
        var me = player.Transform.Position;
        if (dancer.lifePoint == 3)
        {
            return Nearest(me, obstacles, o => !o.Name.StartsWith("Judge"));
        }

        var items = h.Scene.Objects.Where(o => !o.IsDestroyed && o.Name == "Item_heart(Clone)" && o.Transform.Position.Y < 4.5f).ToList();
        return Nearest(me, items, _ => true) ?? Away(me, obstacles);
    }

    /// <summary>Into the nearest rival couple every time, keeping clear of the judges.</summary>
    private static Vector3? RouteIntoRivals(Harness h, SceneObject player, PlayerController dancer, List<SceneObject> obstacles) =>
        Nearest(player.Transform.Position, obstacles, o => !o.Name.StartsWith("Judge"));

    private static List<(string, string, RectF)>? HeartFlying(Harness h, GameController game, ref int since, int frame)
    {
        if (game.isGameOver || h.Scene.Find("Canvas/FlyHeart(Clone)") is null)
        {
            return null;
        }

        since = since < 0 ? frame : since;
        var drawn = frame - since >= 10 ? DrawnNow(h, "Ojama", "Item_", "FlyHeart") : null;
        return drawn is not null && drawn.Exists(d => d.Item1.StartsWith("Ojama")) && drawn.Exists(d => d.Item1.StartsWith("Item_"))
               && drawn.Exists(d => d.Item1.StartsWith("FlyHeart")) ? drawn : null;
    }

    private static List<(string, string, RectF)>? CountdownShowsThree(Harness h, GameController game, ref int since, int frame)
    {
        if (!(game.isGameOver && game.isDuringContinue && game.gameOverTime > 2.5f && game.gameOverTime < 2.8f))
        {
            return null;
        }

        return DrawnNow(h, "continue_btn", "number_img", "panel");
    }

    /// <summary>Plans a route for one seed; null when the run ends first or the goal is not met within 90 s.</summary>
    private static Planned? PlanRun(int seed, Route route, Goal goal)
    {
        using var h = new Harness(SceneCatalog.Create(), new SystemRandomSource(seed)) { FrameTime = FrameTime };
        h.Boot("Game");
        var script = new StringBuilder();
        var player = h.Scene.Get("Player");
        var dancer = player.GetComponent<PlayerController>()!;
        var game = h.Scene.FindComponent<GameController>()!;
        var others = new List<SceneObject>();
        var pointer = new Vector2(-1, -1);
        var held = false;
        var since = -1;

        for (var frame = 0; frame < 90 * 60; frame++)
        {
            if (game.isConfJudge || h.Scene.Name != "Game")
            {
                return null;
            }

            if (goal(h, game, ref since, frame) is { } drawn)
            {
                return new Planned(seed, script.ToString(), h.Engine.Time.Elapsed, drawn);
            }

            // The run is over: the pointer stays where it is while the dialog counts.
            if (game.isGameOver)
            {
                h.Frames(1);
                continue;
            }

            h.Scene.FindAllWithTag("OjamaObject", others);
            var aim = route(h, player, dancer, others);

            if (aim is { } a)
            {
                var screen = h.ScreenOf(new Vector3(Math.Clamp(a.X, -2.2f, 2.2f), Math.Clamp(a.Y, -5f, 4.5f), 0));
                var next = new Vector2(MathF.Round(screen.X), MathF.Round(Screen.Height - screen.Y));
                var at = (h.Engine.Time.Elapsed + 0.00005f).ToString("0.00000", CultureInfo.InvariantCulture);
                if (next != pointer)
                {
                    pointer = next;
                    script.Append(CultureInfo.InvariantCulture, $"{at} move {pointer.X} {pointer.Y}\n");
                }

                if (!held)
                {
                    held = true;
                    script.Append(CultureInfo.InvariantCulture, $"{at} down\n");
                }

                h.MovePointer(new Vector2(pointer.X, Screen.Height - pointer.Y)).Press();
            }

            h.Frames(1);
        }

        return null;
    }

    private static Vector3? Nearest(Vector3 me, List<SceneObject> from, Func<SceneObject, bool> pick)
    {
        Vector3? best = null;
        var bestD = float.MaxValue;
        foreach (var o in from)
        {
            var p = o.Transform.Position;
            var d = Vector3.DistanceSquared(me, p);
            if (pick(o) && p.Y < 4.5f && d < bestD)
            {
                bestD = d;
                best = p;
            }
        }

        return best;
    }

    private static Vector3 Away(Vector3 me, List<SceneObject> rivals)
    {
        var push = Vector3.Zero;
        foreach (var r in rivals)
        {
            var d = me - r.Transform.Position;
            push += d / MathF.Max(d.LengthSquared(), 0.1f);
        }

        return me + (push == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(push) * 1.5f);
    }

    /// <summary>The sprites of objects whose names start so that the frame draws fully inside the screen below the HUD.</summary>
    private static List<(string, string, RectF)> DrawnNow(Harness h, params string[] names)
    {
        var list = h.Engine.BuildDrawList();
        var drawn = new List<(string, string, RectF)>();
        foreach (var item in list.Items)
        {
            var name = item.Source?.Name ?? "";
            if (item.Kind == DrawKind.Sprite && item.Sprite is { } sprite && names.Any(name.StartsWith)
                && item.Dest.X >= 0 && item.Dest.Right <= Screen.Width && item.Dest.Y >= 100 && item.Dest.Top <= Screen.Height)
            {
                drawn.Add((name, sprite.Path, item.Dest));
            }
        }

        return drawn;
    }

    /// <summary>Compares opaque pixels of the sprite, scaled into its place, with the screenshot.</summary>
    private static (int Matched, int Probed) Compare(Picture picture, string spritePath, RectF dest)
    {
        using var fs = File.OpenRead(Path.Combine(Resources.DefaultRoot, spritePath + ".png"));
        var image = ImageResult.FromStream(fs, ColorComponents.RedGreenBlueAlpha);
        int matched = 0, probed = 0;
        for (var gy = 1; gy < 12; gy++)
        {
            for (var gx = 1; gx < 12; gx++)
            {
                var u = gx / 12f;
                var v = gy / 12f;
                var sx = (int)(u * image.Width);
                var sy = (int)(v * image.Height);
                var i = (sy * image.Width + sx) * 4;

                // Only pixels well inside the sprite's own opaque area, away from outlines.
                if (!OpaqueAround(image, sx, sy))
                {
                    continue;
                }

                var px = (int)(dest.X + u * dest.Width);
                var py = (int)(dest.Y + v * dest.Height);
                probed++;
                var want = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
                if (Picture.Near(picture.At(px, py), want, 40))
                {
                    matched++;
                }
            }
        }

        return (matched, probed);
    }

    private static bool OpaqueAround(ImageResult image, int x, int y)
    {
        var r = Math.Max(2, image.Width / 40);
        var centre = (y * image.Width + x) * 4;
        for (var dy = -r; dy <= r; dy += r)
        {
            for (var dx = -r; dx <= r; dx += r)
            {
                var xx = Math.Clamp(x + dx, 0, image.Width - 1);
                var yy = Math.Clamp(y + dy, 0, image.Height - 1);
                var i = (yy * image.Width + xx) * 4;
                if (image.Data[i + 3] < 250 || Math.Abs(image.Data[i] - image.Data[centre]) + Math.Abs(image.Data[i + 1] - image.Data[centre + 1]) + Math.Abs(image.Data[i + 2] - image.Data[centre + 2]) > 60)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
