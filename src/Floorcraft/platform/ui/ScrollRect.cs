using System.Numerics;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.UI;

/// <summary>
/// A vertical scroll view on the object of its viewport element: the content (a child with a
/// VerticalLayout, its origin at the viewport's top edge) follows a drag that starts on the view
/// and the mouse wheel over it, kept between its top and its bottom. Pair it with a RectMask.
/// </summary>
public sealed class ScrollRect : SceneComponent
{
    /// <summary>Layout units the content moves per wheel notch.</summary>
    public const float NotchDistance = 120f;

    /// <summary>Scene-set: the scrolled content.</summary>
    public VerticalLayout? Content { get; set; }

    /// <summary>How far the content is scrolled up from its top, in layout units.</summary>
    public float Offset { get; private set; }

    public float MaxOffset => Content is null || viewport is null ? 0f : MathF.Max(0f, Content.ContentHeight - viewport.Size.Y);

    private UIElement? viewport;
    private bool dragging;
    private float lastY;

    public override void Start() => viewport = SceneObject.GetComponent<UIElement>();

    public override void Frame()
    {
        if (Content is null || viewport is null)
        {
            return;
        }

        Content.Place();
        var usable = viewport.GroupState.Interactable;
        if (Pointer.WentDown && usable && Over())
        {
            dragging = true;
            lastY = Pointer.Position.Y;
        }

        if (dragging)
        {
            if (!Pointer.IsHeld || !usable)
            {
                dragging = false;
            }
            else
            {
                Offset += Pointer.Position.Y - lastY;
                lastY = Pointer.Position.Y;
            }
        }

        if (Pointer.Scroll != 0f && usable && Over())
        {
            Offset -= Pointer.Scroll * NotchDistance;
        }

        Offset = Content.Count == 0 ? 0f : Math.Clamp(Offset, 0f, MaxOffset);
        var top = viewport.Size.Y / 2f;
        var at = Content.Transform.LocalPosition;
        Content.Transform.LocalPosition = new Vector3(at.X, top + Offset, at.Z);
    }

    /// <summary>The pointer is over this view and nothing above it takes the pointer.</summary>
    private bool Over()
    {
        var hit = Engine.UI.HitTest(Pointer.Position);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t == Transform)
            {
                return true;
            }
        }

        return false;
    }
}
