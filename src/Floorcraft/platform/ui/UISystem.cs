using System.Numerics;
using System.Runtime.InteropServices;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.UI;

/// <summary>
/// Pointer handling for the canvases: the topmost blocking element under the pointer is the
/// hit; its nearest button, text field or slider (itself or an ancestor) is the control that gets
/// enter, leave, press and click, or the drag. Elements are kept in draw order, rebuilt each frame.
/// </summary>
public sealed class UISystem
{
    private readonly List<Canvas> canvases = new(16);
    private readonly List<UIElement> elements = new(256);
    private SceneObject? hovered;
    private UIButton? pressed;
    private UIInputField? focused;
    private UISlider? dragged;

    /// <summary>
    /// True from Process's walk until the first handler runs: only then does every element's
    /// Frame still hold (a handler may move, hide or fade anything).
    /// </summary>
    private bool framesValid;

    /// <summary>The scene and its layout count as of the last walk: while both hold, the walk's results do too.</summary>
    private Scene? walkedScene;
    private int walkedVersion;

    /// <summary>Reads its engine's input.</summary>
    internal UISystem(Pointer pointer, Controls controls, Keyboard keyboard)
    {
        Pointer = pointer;
        Controls = controls;
        Keyboard = keyboard;
    }

    private Pointer Pointer { get; }

    private Controls Controls { get; }

    private Keyboard Keyboard { get; }

    /// <summary>Every active element of every canvas, back to front, as of the last Collect.</summary>
    public IReadOnlyList<UIElement> Elements => elements;

    public UIInputField? Focused => focused;

    /// <summary>
    /// Gathers canvases by sorting order and their elements depth first. A scene in which
    /// nothing the walk reads has changed since the last one is not walked again (a frame's
    /// pointer handling and its drawing often see the same layout, and a still screen every frame).
    /// </summary>
    internal void Collect(Scene scene)
    {
        if (ReferenceEquals(scene, walkedScene) && scene.LayoutVersion == walkedVersion)
        {
            return;
        }

        walkedScene = scene;
        walkedVersion = scene.LayoutVersion;
        canvases.Clear();
        elements.Clear();
        var all = scene.ComponentList;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is Canvas c && c.IsActiveAndEnabled)
            {
                canvases.Add(c);
            }
        }

        // Insertion sort: stable and allocation-free for a handful of canvases.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && (canvases[j].SortingOrder > c.SortingOrder ||
                   (canvases[j].SortingOrder == c.SortingOrder && canvases[j].Sequence > c.Sequence)))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = c;
        }

        foreach (var c in canvases)
        {
            // What lies above the canvas (usually nothing) is worked out once; below it the walk carries it down.
            var t = c.Transform;
            t.World(out var position, out var scale);
            var (alpha, interactable, blocks) = UIElement.GroupOf(t.Parent);
            var clipped = RectMask.ClipOf(t.Parent, out var clip);
            Walk(t, position, scale, new Inherited(alpha, interactable, blocks, clipped, clip));
        }
    }

    /// <summary>Panel groups and masks combined down to an object, in the order GroupOf and ClipOf combine them.</summary>
    private readonly record struct Inherited(float Alpha, bool Interactable, bool Blocks, bool Clipped, RectF Clip);

    /// <summary>Depth first; position and scale are the object's world ones (as Transform.World gives them).</summary>
    private void Walk(Transform t, Vector3 position, Vector3 scale, in Inherited above)
    {
        var o = t.SceneObject;
        if (o.IsDestroyed || !o.ActiveSelf)
        {
            return;
        }

        // The first group and the first mask count, as GetComponent finds them. Nothing changes the lists during the walk.
        var list = CollectionsMarshal.AsSpan(o.ComponentList);
        CanvasGroup? group = null;
        RectMask? mask = null;
        var anyElement = false;
        foreach (var c in list)
        {
            if (c is UIElement)
            {
                anyElement = true;
            }
            else if (group is null && c is CanvasGroup g)
            {
                group = g;
            }
            else if (mask is null && c is RectMask m)
            {
                mask = m;
            }
        }

        var here = above;
        if (group is { Enabled: true })
        {
            here = here with { Alpha = here.Alpha * group.Alpha, Interactable = here.Interactable & group.Interactable, Blocks = here.Blocks & group.BlocksPointer };
        }

        if (mask is { Enabled: true })
        {
            var r = RectF.FromCenter(position.X, position.Y, mask.Size.X * MathF.Abs(scale.X), mask.Size.Y * MathF.Abs(scale.Y));
            here = here with { Clipped = true, Clip = here.Clipped ? RectMask.Intersect(here.Clip, r) : r };
        }

        if (anyElement)
        {
            foreach (var c in list)
            {
                if (c is UIElement { Enabled: true } e)
                {
                    var rect = RectF.FromCenter(position.X, position.Y, e.Size.X * MathF.Abs(scale.X), e.Size.Y * MathF.Abs(scale.Y));
                    e.Walked = new UIFrameState
                    {
                        Rect = rect,
                        Scale = scale,
                        Alpha = here.Alpha,
                        Interactable = here.Interactable,
                        Blocks = here.Blocks,
                        Clipped = here.Clipped,
                        Clip = here.Clip,
                        InsideClip = !here.Clipped || Overlaps(rect, here.Clip),
                    };
                    elements.Add(e);
                }
            }
        }

        foreach (var c in CollectionsMarshal.AsSpan(t.ChildList))
        {
            Walk(c, position + scale * c.LocalPosition, scale * c.LocalScale, here);
        }
    }

    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Top && b.Y < a.Top;

    /// <summary>The topmost element under the point that takes the pointer, or null.</summary>
    public UIElement? HitTest(Vector2 point)
    {
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (!e.RaycastTarget)
            {
                continue;
            }

            if (framesValid)
            {
                ref readonly var f = ref e.Walked;
                if (f.Rect.Contains(point.X, point.Y) && f.Blocks && (!f.Clipped || f.Clip.Contains(point.X, point.Y)))
                {
                    return e;
                }
            }
            else if (e.ScreenRect.Contains(point.X, point.Y) && e.GroupState.Blocks &&
                     (!RectMask.ClipOf(e.Transform, out var clip) || clip.Contains(point.X, point.Y)))
            {
                return e;
            }
        }

        return null;
    }

    internal void Process(Scene scene, IClipboard clipboard)
    {
        Collect(scene);
        framesValid = true;
        try
        {
            ProcessCollected(clipboard);
        }
        finally
        {
            framesValid = false;
        }
    }

    private void ProcessCollected(IClipboard clipboard)
    {
        PressKeyButtons(Control.Back);
        PressKeyButtons(Control.Confirm);
        PressKeyButtons(Control.Pause);

        var hit = Pointer.IsInside ? HitTest(Pointer.Position) : null;
        var control = hit is null ? null : ControlOf(hit);
        framesValid = false;

        // Enter and leave.
        var over = control ?? hit?.SceneObject;
        if (over != hovered)
        {
            if (hovered is { IsDestroyed: false })
            {
                SetHover(hovered, false);
            }

            hovered = over;
            if (over is not null)
            {
                SetHover(over, true);
            }
        }

        // Press, release, click and focus.
        if (Pointer.WentDown)
        {
            pressed = control?.GetComponent<UIButton>();
            if (pressed is not null)
            {
                pressed.IsPressed = pressed.CanClick;
            }

            if (control?.GetComponent<UISlider>() is { CanDrag: true } slider)
            {
                dragged = slider;
                slider.IsDragging = true;
                slider.DragTo(Pointer.Position);
            }

            var field = control?.GetComponent<UIInputField>();
            if (field != focused)
            {
                if (focused is not null)
                {
                    focused.IsFocused = false;
                }

                focused = field is not null && field.GroupState.Interactable ? field : null;
                if (focused is not null)
                {
                    focused.IsFocused = true;
                }
            }
        }
        else if (Pointer.WentUp)
        {
            EndDrag();
            var button = pressed;
            pressed = null;
            if (button is not null)
            {
                var wasPressed = button.IsPressed;
                button.IsPressed = false;
                if (wasPressed && control == button.SceneObject && button.CanClick)
                {
                    button.OnClick?.Invoke();
                }
            }
        }

        // A slider follows the held pointer anywhere, until it goes up or the slider stops taking it.
        if (dragged is not null && !Pointer.WentDown)
        {
            if (Pointer.IsHeld && !dragged.SceneObject.IsDestroyed && dragged.CanDrag)
            {
                dragged.DragTo(Pointer.Position);
            }
            else
            {
                EndDrag();
            }
        }

        // Typing goes to the focused field; a field whose panel was closed loses the focus.
        if (focused is not null && (focused.SceneObject.IsDestroyed || !focused.IsActiveAndEnabled || !focused.IsFocused || !focused.GroupState.Interactable))
        {
            focused.IsFocused = false;
            focused = null;
        }

        if (focused is not null && Keyboard.Events.Count > 0)
        {
            focused.Apply(Keyboard.Events, clipboard);
        }

        Keyboard.Clear();
    }

    internal void Reset()
    {
        hovered = null;
        pressed = null;
        focused = null;
        dragged = null;
        walkedScene = null;
        canvases.Clear();
        elements.Clear();
    }

    private static SceneObject? ControlOf(UIElement hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponent<UIButton>() is not null || o.GetComponent<UIInputField>() is not null || o.GetComponent<UISlider>() is not null)
            {
                return o;
            }
        }

        return null;
    }

    private void EndDrag()
    {
        if (dragged is not null)
        {
            dragged.IsDragging = false;
            dragged = null;
        }
    }

    /// <summary>Clicks the topmost shown, clickable button that answers to the control, if it went down.</summary>
    private void PressKeyButtons(Control control)
    {
        if (!Controls.WentDown(control))
        {
            return;
        }

        // Elements are back to front: the last match is the topmost.
        UIButton? best = null;
        for (var i = 0; i < elements.Count; i++)
        {
            var o = elements[i].SceneObject;
            if (o.GetComponent<KeyButton>() is { } k && (k.Keys & control) != 0 && k.IsActiveAndEnabled
                && o.GetComponent<UIButton>() is { CanClick: true } b && (framesValid ? elements[i].Walked.Alpha : elements[i].GroupState.Alpha) > 0f
                && TapWouldReach(elements[i]))
            {
                best = b;
            }
        }

        if (best is not null)
        {
            framesValid = false;
            best.OnClick?.Invoke();
        }
    }

    /// <summary>A key presses a button only where a tap on its centre would: nothing lies over it.</summary>
    private bool TapWouldReach(UIElement e)
    {
        var r = e.ScreenRect;
        var hit = HitTest(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        return hit is not null && ControlOf(hit) == e.SceneObject;
    }

    /// <summary>True while the pointer is over a button that would click or a slider that would move (the host shows a hand cursor).</summary>
    public bool OverClickableButton => hovered?.GetComponent<UIButton>() is { CanClick: true } || hovered?.GetComponent<UISlider>() is { CanDrag: true };

    private static void SetHover(SceneObject o, bool on)
    {
        var b = o.GetComponent<UIButton>();
        if (b is not null)
        {
            b.IsHovered = on;
        }

        var list = o.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].IsActiveAndEnabled)
            {
                if (on)
                {
                    list[i].OnPointerEnter();
                }
                else
                {
                    list[i].OnPointerLeave();
                }
            }
        }
    }
}
