/*
 * Compares the overlapping pairs of this step with those of the step before and reports just the
 * new ones. Step gathers the active colliders, tests each pair with Overlap, and then has Report
 * call the components on both objects. A pair that separates, or loses a collider to disabling,
 * for one step counts as new when it overlaps again.
 */
using System.Numerics;

namespace Floorcraft.Platform;

/// <summary>
/// Finds collider pairs that overlap on this fixed step and did not on the last one, and
/// reports a begin to the components of both objects: a trigger begin when either is a
/// trigger, a solid contact begin otherwise. Pair sets are reused from step to step.
/// </summary>
internal sealed class ContactSystem
{
    private readonly List<Collider2D> colliders = new(256);
    private readonly List<(Collider2D A, Collider2D B)> begins = new(64);
    private HashSet<long> now = new(512);
    private HashSet<long> before = new(512);

    public void Step(Scene scene)
    {
        colliders.Clear();
        var all = scene.ComponentList;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is Collider2D c && c.IsActiveAndEnabled)
            {
                colliders.Add(c);
            }
        }

        (now, before) = (before, now);
        // After the swap this set still holds the pairs of two steps ago, so it must be emptied
        // before the scan.
        now.Clear();
        begins.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var a = colliders[i];
            for (var j = i + 1; j < colliders.Count; j++)
            {
                var b = colliders[j];
                if (a.SceneObject == b.SceneObject || !Overlap(a, b))
                {
                    continue;
                }

                // The smaller Id takes the high 32 bits, so either order gives one key: Ids 3 and
                // 7 both ways make 3 * 2^32 + 7. The uint cast keeps a sign from spreading into
                // the high half.
                var key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
                now.Add(key);
                if (!before.Contains(key))
                {
                    begins.Add((a, b));
                }
            }
        }

        // Callbacks run after the scan, so what they change cannot disturb the pair loops.
        foreach (var (a, b) in begins)
        {
            var trigger = a.IsTrigger || b.IsTrigger;
            Report(a.SceneObject, b.SceneObject, trigger);
            Report(b.SceneObject, a.SceneObject, trigger);
        }
    }

    /// <summary>
    /// With both sets empty, the next Step reports every pair still overlapping as a new begin.
    /// </summary>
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
            // Checked again before each component, since the previous callback may have destroyed
            // either object.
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

    /// <summary>
    /// Comparisons are strict, so shapes that only touch do not overlap: radii 1 and 2 with centres
    /// 3 apart give 9 &lt; 9, false.
    /// </summary>
    internal static bool Overlap(Collider2D a, Collider2D b)
    {
        switch (a, b)
        {
            case (CircleCollider2D ca, CircleCollider2D cb):
                var r = ca.WorldRadius + cb.WorldRadius;
                return Vector2.DistanceSquared(ca.WorldCenter, cb.WorldCenter) < r * r;
            case (BoxCollider2D ba, BoxCollider2D bb):
                var d = Vector2.Abs(ba.WorldCenter - bb.WorldCenter);
                var h = ba.WorldHalfSize + bb.WorldHalfSize;
                return d.X < h.X && d.Y < h.Y;
            case (CircleCollider2D c, BoxCollider2D box):
                return CircleBox(c, box);
            case (BoxCollider2D box, CircleCollider2D c):
                return CircleBox(c, box);
            default:
                return false;
        }
    }

    private static bool CircleBox(CircleCollider2D c, BoxCollider2D box)
    {
        var center = box.WorldCenter;
        var half = box.WorldHalfSize;
        var p = c.WorldCenter;
        // Clamping gives the box point closest to the circle's centre, or the centre itself when
        // it lies inside.
        var nearest = Vector2.Clamp(p, center - half, center + half);
        var r = c.WorldRadius;
        return Vector2.DistanceSquared(p, nearest) < r * r;
    }
}
