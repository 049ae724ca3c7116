/*
 * Turns a scene into a flat array of draw items, where array order is paint order. Build resets
 * the count, then appends the camera's world sprites, the elements the UI walk collected and any
 * toast note. Each append takes its slot from Next, which grows the shared array and clears what
 * an earlier frame left there. World and UI positions come in with y up and are flipped here to
 * the y-down space of the items.
 */
using Floorcraft.Platform.Desktop;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;

namespace Floorcraft.Platform.Draw;

/// <summary>
/// What one frame shows, back to front: the world sprites by sorting order, then each
/// canvas by its sorting order. Built by the engine into reused storage.
/// </summary>
public sealed class DrawList
{
    private DrawItem[] items = new DrawItem[512];
    private readonly List<SpriteRenderer> world = new(256);

    // The running time of the frame being built (the text caret blinks by it).
    private float elapsed;

    public int Count { get; private set; }
    public Color Background { get; private set; } = Color.Black;

    /// <summary>
    /// The index is checked against the array, not against Count, so a slot past Count yields
    /// leftovers of an earlier frame. The reference goes stale once Next grows the array.
    /// </summary>
    public ref DrawItem this[int index] => ref items[index];

    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, Count);

    internal void Build(Scene scene, UISystem ui)
    {
        Count = 0;
        elapsed = scene.Engine.Time.Elapsed;
        var camera = scene.FindComponent<Camera>();
        Background = camera?.Background ?? Color.Black;
        // Without a camera no world sprites are added, but the UI and the toast still are, over
        // black.
        if (camera is not null)
        {
            AddWorld(scene, camera);
        }

        // Must run before the loop: AddElement reads the rectangle, alpha and clip that this walk
        // leaves on each element.
        ui.Collect(scene);
        var elements = ui.Elements;
        for (var i = 0; i < elements.Count; i++)
        {
            AddElement(elements[i]);
        }

        if (scene.Engine.Toast.Text is { } note)
        {
            AddToast(note);
        }
    }

    // A dark strip near the bottom with the note in cream, over everything.
    private void AddToast(string note)
    {
        // Already y down, so not flipped: the strip runs from 1164 to 1274 of 1334, leaving 60
        // below it.
        var box = new RectF(40f, Screen.Height - 170f, Screen.Width - 80f, 110f);
        ref var back = ref Next();
        back = default;
        back.Kind = DrawKind.Rect;
        back.Dest = box;
        back.Color = new Color(0.12f, 0.05f, 0.07f, 0.85f);
        back.Caret = -1;
        ref var text = ref Next();
        text = default;
        text.Kind = DrawKind.Text;
        text.Dest = box;
        text.Text = note;
        text.FontSize = 26f;
        text.Align = TextAlign.Center;
        text.Color = new Color(1f, 0.96f, 0.9f, 1f);
        text.Caret = -1;
    }

    private void AddWorld(Scene scene, Camera camera)
    {
        world.Clear();
        var all = scene.ComponentList;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is SpriteRenderer r && r.Sprite is not null && r.IsActiveAndEnabled)
            {
                world.Add(r);
            }
        }

        // Stable insertion sort by sorting order (objects are already in creation order).
        for (var i = 1; i < world.Count; i++)
        {
            var r = world[i];
            var j = i - 1;
            // Strictly greater keeps equal orders in place: 2, 0, 2 becomes 0, 2, 2 with the
            // earlier 2 still drawn first.
            while (j >= 0 && world[j].SortingOrder > r.SortingOrder)
            {
                world[j + 1] = world[j];
                j--;
            }

            world[j + 1] = r;
        }

        var ppu = camera.WorldToScreenScale;
        foreach (var r in world)
        {
            var sprite = r.Sprite!;
            var s = r.Transform.LossyScale;
            // Texture pixels to world units to layout pixels: at camera size 5 a unit is 133.4
            // pixels, so a sprite 200 wide at 100 per unit and scale 1 covers 266.8.
            var w = sprite.Width / sprite.PixelsPerUnit * MathF.Abs(s.X) * ppu;
            var h = sprite.Height / sprite.PixelsPerUnit * MathF.Abs(s.Y) * ppu;
            var c = camera.WorldToScreen(r.Transform.Position);
            ref var item = ref Next();
            item.Kind = DrawKind.Sprite;
            item.Sprite = sprite;
            item.Dest = new RectF(c.X - w / 2f, Screen.Height - c.Y - h / 2f, w, h);
            item.Color = r.Color;
            // A negative X scale mirrors too, so together with FlipX the two cancel out; the width
            // above uses the absolute scale to stay positive.
            item.FlipX = r.FlipX ^ (s.X < 0);
            item.Source = r.SceneObject;
        }
    }

    private void AddElement(UIElement e)
    {
        // Place, groups and clip as the UI walk just worked them out (nothing has run since).
        ref readonly var frame = ref e.Walked;
        if (!frame.InsideClip)
        {
            return;
        }

        var alpha = frame.Alpha;
        var color = e.Color.WithAlpha(e.Color.A * alpha);

        // A text field with a clear background (drawn over a frame of its own art) still shows its text.
        if (color.A <= 0.001f && (e is not UIInputField || alpha <= 0.001f))
        {
            return;
        }

        var r = frame.Rect;
        var clipped = frame.Clipped;
        var mask = frame.Clip;

        // The top edge becomes Y: a rectangle at 100 with height 50 has Top 150 and lands at 1184.
        var dest = new RectF(r.X, Screen.Height - r.Top, r.Width, r.Height);
        var clip = clipped ? new RectF(mask.X, Screen.Height - mask.Top, mask.Width, mask.Height) : default;
        var first = Count;
        switch (e)
        {
            case UIImage image:
            {
                ref var item = ref Next();
                item.Kind = image.Sprite is null ? DrawKind.Rect : DrawKind.Sprite;
                item.Sprite = image.Sprite;
                item.Dest = dest;
                item.Color = color;
                item.FlipX = frame.Scale.X < 0;
                item.Source = e.SceneObject;
                break;
            }

            // An empty text matches no case and adds no item.
            case UIText text when text.Text.Length > 0:
            {
                ref var item = ref Next();
                item.Kind = DrawKind.Text;
                item.Text = text.Text;
                item.FontSize = text.FontSize * MathF.Abs(frame.Scale.Y);
                item.Align = text.Align;
                item.Ellipsis = text.Overflow == TextOverflow.Ellipsis;
                item.Dest = dest;
                item.Color = color;
                // A cleared slot holds 0, which would put a caret before the first character.
                item.Caret = -1;
                item.Source = e.SceneObject;
                break;
            }

            case UIInputField field:
            {
                if (color.A > 0.001f)
                {
                    ref var bg = ref Next();
                    bg.Kind = DrawKind.Rect;
                    bg.Dest = dest;
                    bg.Color = color;
                    bg.Source = e.SceneObject;
                }

                var empty = field.Text.Length == 0;
                ref var item = ref Next();
                item.Kind = DrawKind.Text;
                item.Text = empty ? field.Placeholder : field.Text;
                item.FontSize = field.FontSize;
                item.Align = TextAlign.Left;
                item.Dest = new RectF(dest.X + 12f, dest.Y, dest.Width - 24f, dest.Height);
                var tc = field.TextColor;
                // The placeholder is dimmed on top of the group's alpha: 1 x 0.5 x 0.45 gives
                // 0.225.
                item.Color = tc.WithAlpha(tc.A * alpha * (empty ? 0.45f : 1f));
                // Shown for the first 0.6 of each whole step of elapsed: 12.3 shows it, 12.7 hides
                // it. An empty field uses index 0, since the drawn string is then the placeholder.
                item.Caret = field.IsFocused && elapsed % 1f < 0.6f ? (empty ? 0 : field.Caret) : -1;
                item.Source = e.SceneObject;
                break;
            }
        }

        // An input field can add two items, so the clip is stamped on all added since first, by
        // index because Next may have replaced the array.
        for (var i = first; i < Count; i++)
        {
            items[i].Clipped = clipped;
            items[i].Clip = clip;
        }
    }

    /// <summary>
    /// Finish writing through the returned reference before calling this again: a resize copies the
    /// items, and later writes through the old reference would be lost.
    /// </summary>
    private ref DrawItem Next()
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        ref var item = ref items[Count++];
        item = default;
        return ref item;
    }
}
