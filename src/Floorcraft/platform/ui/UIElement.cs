using System.Numerics;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.UI;

/// <summary>A drawn rectangle on a canvas, centred on its object's position, Size scaled by the object's scale.</summary>
public abstract class UIElement : SceneComponent
{
    private Vector2 size = new(100f, 100f);

    public Vector2 Size
    {
        get => size;
        set => SetLayout(ref size, value);
    }
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the element can take the pointer (and so block what lies behind).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rectangle in screen points (y up).</summary>
    public RectF ScreenRect
    {
        get
        {
            Transform.World(out var p, out var s);
            return RectF.FromCenter(p.X, p.Y, Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y));
        }
    }

    /// <summary>Alpha, interactable and blocking combined over every panel group above (and on) this object.</summary>
    public (float Alpha, bool Interactable, bool Blocks) GroupState => GroupOf(Transform);

    /// <summary>Filled by the UI walk for the frame it ran in; see UIFrameState.</summary>
    internal UIFrameState Walked;

    /// <summary>The groups on the object and above it, combined from the root down (the order the UI walk combines them in).</summary>
    internal static (float Alpha, bool Interactable, bool Blocks) GroupOf(Transform? t)
    {
        if (t is null)
        {
            return (1f, true, true);
        }

        var (alpha, interactable, blocks) = GroupOf(t.Parent);
        var g = t.SceneObject.GetComponent<CanvasGroup>();
        if (g is not null && g.Enabled)
        {
            alpha *= g.Alpha;
            interactable &= g.Interactable;
            blocks &= g.BlocksPointer;
        }

        return (alpha, interactable, blocks);
    }
}
