using System.Numerics;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.UI;

/// <summary>
/// The few shapes the engine's own overlays (advertisements, the share sheet) are made of: a
/// full-screen canvas that takes every tap, images, labels and buttons with a hover sprite.
/// Places are layout units from the parent's centre, y up.
/// </summary>
internal static class OverlayParts
{
    /// <summary>A canvas over everything, its backdrop blocking the pointer to the scene beneath.</summary>
    public static SceneObject Canvas(Scene scene, string name, int order, Color backdrop)
    {
        var o = scene.Create(name);
        o.Transform.LocalPosition = Platform.UI.Canvas.Center;
        o.AddComponent(new Canvas { SortingOrder = order });
        o.AddComponent<CanvasGroup>().Set(1f, true, true);
        Image(o, "backdrop", null, Vector2.Zero, new(Screen.Width, Screen.Height), backdrop, raycast: true);
        return o;
    }

    public static SceneObject Image(SceneObject parent, string name, Sprite? sprite, Vector2 at, Vector2 size, Color? color = null, bool raycast = false)
    {
        var o = Group(parent, name, at);
        o.AddComponent(new UIImage { Sprite = sprite, Size = size, Color = color ?? Color.White, RaycastTarget = raycast });
        return o;
    }

    public static UIText Text(SceneObject parent, string name, string text, Vector2 at, Vector2 size, float fontSize, Color color)
    {
        var o = Group(parent, name, at);
        return o.AddComponent(new UIText { Text = text, Size = size, FontSize = fontSize, Color = color });
    }

    /// <summary>A button with the sprite at its path and the hover sprite at the path + "2".</summary>
    /// <summary>A button with its hover sprite; keys (Esc for a close button) press it as a tap would.</summary>
    public static SceneObject Button(SceneObject parent, string name, string sprite, Vector2 at, Vector2 size, Action onClick, Control keys = Control.None)
    {
        var normal = Resources.LoadSprite(sprite);
        var o = Image(parent, name, normal, at, size, raycast: true);
        o.AddComponent(new HoverLook { Normal = normal, Hover = Resources.TryLoadSprite(sprite + "2") });
        o.AddComponent(new UIButton { OnClick = onClick });
        if (keys != Control.None)
        {
            o.AddComponent(new KeyButton { Keys = keys });
        }

        return o;
    }

    public static SceneObject Group(SceneObject parent, string name, Vector2 at)
    {
        var o = parent.Scene!.Create(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0f);
        return o;
    }
}
