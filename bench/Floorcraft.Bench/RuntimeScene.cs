/*
 * Fills a scene with a steady load that needs no input: a hundred circle colliders that move on
 * each fixed step, and forty images under one canvas. The benchmark program registers Build as a
 * scene's builder, and each Mover then works out its own position from the elapsed time.
 */
using System.Numerics;
using Floorcraft.Platform.Contacts;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;

namespace Floorcraft.Bench;

/// <summary>A synthetic scene that exercises the runtime alone: movers with colliders that meet, and a HUD.</summary>
internal static class RuntimeScene
{
    public static void Build(Scene s)
    {
        s.Create("Main Camera").AddComponent<Camera>();
        for (var i = 0; i < 100; i++)
        {
            var o = s.Create("Mover" + i);
            o.Tag = "OjamaObject";
            // A ten by ten grid from -5 to 4 both ways: i = 37 starts at (2, -2). The first fixed
            // step replaces this position.
            o.Transform.LocalPosition = new Vector3(i % 10 - 5, i / 10 - 5, 0);
            o.AddComponent(new CircleCollider2D { Radius = 0.3f });
            o.AddComponent(new SpriteRenderer { SortingOrder = i % 3 });
            o.AddComponent(new Mover { Phase = i });
        }

        var canvas = s.Create("Canvas");
        canvas.Transform.LocalPosition = Canvas.Center;
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasGroup>();
        for (var i = 0; i < 40; i++)
        {
            var img = s.Create("Img" + i, canvas);
            img.Transform.LocalPosition = new Vector3(i * 10 - 200, 600, 0);
            img.AddComponent(new UIImage { Size = new Vector2(40, 40) });
        }
    }

    private sealed class Mover : SceneComponent
    {
        public int Phase;

        public override void FixedStep()
        {
            // Movers share one path, each a whole number of seconds ahead of the one before. The
            // position is computed afresh, not accumulated, and stays within 2.5 across and 5 up
            // or down.
            var t = Time.Elapsed + Phase;
            Transform.LocalPosition = new Vector3(MathF.Sin(t) * 2.5f, MathF.Cos(t * 0.7f) * 5f, 0);
        }
    }
}
