using System.Numerics;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Contacts;

/// <summary>
/// Finds collider pairs that overlap on this fixed step and did not on the last one, and
/// reports a begin to the components of both objects: a trigger begin when either is a
/// trigger, a solid contact begin otherwise. Pair sets are reused from step to step.
/// </summary>
internal sealed class ContactSystem
{
    private readonly List<Collider2D> colliders = new(256);
    private readonly List<(Collider2D A, Collider2D B)> begins = new(64);
    private Shape[] shapes = new Shape[256];
    private HashSet<long> now = new(512);
    private HashSet<long> before = new(512);

    public void Step(Scene scene)
    {
        colliders.Clear();
        var all = scene.ComponentList;
        for (var i = 0; i < all.Count; i++)
        {
            // An object made during this step joins from the next one, once its Start has placed it.
            if (all[i] is Collider2D c && c.Started && c.IsActiveAndEnabled)
            {
                colliders.Add(c);
            }
        }

        (now, before) = (before, now);
        now.Clear();
        begins.Clear();
        if (shapes.Length < colliders.Count)
        {
            shapes = new Shape[colliders.Count * 2];
        }

        // World shapes once per step, so the pair loop does no transform walks.
        for (var i = 0; i < colliders.Count; i++)
        {
            shapes[i] = Shape.Of(colliders[i]);
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            var a = colliders[i];
            for (var j = i + 1; j < colliders.Count; j++)
            {
                var b = colliders[j];
                if (a.SceneObject == b.SceneObject || !shapes[i].Overlaps(shapes[j]))
                {
                    continue;
                }

                var key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
                now.Add(key);
                if (!before.Contains(key))
                {
                    begins.Add((a, b));
                }
            }
        }

        foreach (var (a, b) in begins)
        {
            var trigger = a.IsTrigger || b.IsTrigger;
            Report(a.SceneObject, b.SceneObject, trigger);
            Report(b.SceneObject, a.SceneObject, trigger);
        }
    }

    internal void Clear()
    {
        now.Clear();
        before.Clear();
    }

    private static void Report(SceneObject self, SceneObject other, bool trigger)
    {
        var list = self.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (self.IsDestroyed || other.IsDestroyed)
            {
                return;
            }

            var c = list[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            if (trigger)
            {
                c.OnTriggerBegin(other);
            }
            else
            {
                c.OnContactBegin(other);
            }
        }
    }

    /// <summary>A collider in world space: a circle (Radius > 0) or a box (Half).</summary>
    private readonly struct Shape(Vector2 center, float radius, Vector2 half)
    {
        private readonly Vector2 center = center;
        private readonly float radius = radius;
        private readonly Vector2 half = half;

        private bool IsCircle => radius > 0f;

        public static Shape Of(Collider2D c) => c switch
        {
            CircleCollider2D circle => new Shape(c.WorldCenter, MathF.Max(circle.WorldRadius, 1e-6f), default),
            BoxCollider2D box => new Shape(c.WorldCenter, 0f, box.WorldHalfSize),
            _ => new Shape(c.WorldCenter, 0f, default),
        };

        public bool Overlaps(in Shape o)
        {
            if (IsCircle && o.IsCircle)
            {
                var r = radius + o.radius;
                return Vector2.DistanceSquared(center, o.center) < r * r;
            }

            if (!IsCircle && !o.IsCircle)
            {
                var d = Vector2.Abs(center - o.center);
                var h = half + o.half;
                return d.X < h.X && d.Y < h.Y;
            }

            var (circle, box) = IsCircle ? (this, o) : (o, this);
            var nearest = Vector2.Clamp(circle.center, box.center - box.half, box.center + box.half);
            return Vector2.DistanceSquared(circle.center, nearest) < circle.radius * circle.radius;
        }
    }
}
