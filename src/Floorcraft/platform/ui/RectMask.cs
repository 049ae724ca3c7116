using System.Numerics;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.UI;

/// <summary>
/// Clips the drawing and the pointer of everything under its object to a rectangle centred on the
/// object (Size scaled by the object's scale); nested masks clip to their overlap. Elements wholly
/// outside are not drawn.
/// </summary>
public sealed class RectMask : SceneComponent
{
    private Vector2 size = new(100f, 100f);

    public Vector2 Size
    {
        get => size;
        set => SetLayout(ref size, value);
    }

    /// <summary>The rectangle in screen points (y up).</summary>
    public RectF ScreenRect
    {
        get
        {
            Transform.World(out var p, out var s);
            return RectF.FromCenter(p.X, p.Y, Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y));
        }
    }

    /// <summary>The overlap of every active mask on the object and above it; false when there is none.</summary>
    public static bool ClipOf(Transform? t, out RectF clip)
    {
        // From the root down, the order the UI walk intersects them in.
        clip = default;
        if (t is null)
        {
            return false;
        }

        var any = ClipOf(t.Parent, out clip);
        var m = t.SceneObject.GetComponent<RectMask>();
        if (m is null || !m.Enabled)
        {
            return any;
        }

        var r = m.ScreenRect;
        clip = any ? Intersect(clip, r) : r;
        return true;
    }

    public static RectF Intersect(RectF a, RectF b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var right = MathF.Min(a.Right, b.Right);
        var top = MathF.Min(a.Top, b.Top);
        return new RectF(x, y, MathF.Max(0f, right - x), MathF.Max(0f, top - y));
    }
}
