using System.Numerics;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Screens.Shared;

namespace Floorcraft.App.Scenes;

/// <summary>
/// The few shapes every scene is made of, so that a scene builder reads as a list of its objects.
/// Places on a canvas are in layout units from the parent's centre, x right and y up; TopLeft
/// converts a point measured on a screenshot (from the top left, y down).
/// </summary>
public readonly struct SceneBuilder(Scene scene)
{
    public Scene Scene => scene;

    /// <summary>A screenshot point (top-left origin, y down) as a place on a full-screen canvas.</summary>
    public static Vector2 TopLeft(float x, float y) => new(x - Screen.Width / 2f, Screen.Height / 2f - y);

    public SceneObject Camera(float orthographicSize, Color background)
    {
        var o = scene.Create("Main Camera");
        o.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        o.AddComponent(new Camera { OrthographicSize = orthographicSize, Background = background });
        return o;
    }

    /// <summary>A full-screen canvas with its panel group.</summary>
    public SceneObject Canvas(string name, int order, float alpha = 1f, bool interactable = true, bool blocks = true)
    {
        var o = scene.Create(name);
        o.Transform.LocalPosition = Platform.UI.Canvas.Center;
        o.AddComponent(new Canvas { SortingOrder = order });
        o.AddComponent<CanvasGroup>().Set(alpha, interactable, blocks);
        return o;
    }

    /// <summary>A dialog: a canvas hidden at the start, with a backdrop that takes the taps behind it.</summary>
    public SceneObject Dialog(string name, int order, string backdrop = "Game/UI/backdrop")
    {
        var o = Canvas(name, order, 0f, false, false);
        Image(o, "backdrop", backdrop, Vector2.Zero, new(Screen.Width, Screen.Height), raycast: true);
        return o;
    }

    /// <summary>
    /// The "ReconnectDialogCanvas" of every scene that talks to the score store: hidden at the start,
    /// one retry button bound to the scene's reconnect handler.
    /// </summary>
    public SceneObject ReconnectDialog(int order, Func<BtnAction, Action> onRetry)
    {
        var dialog = Dialog("ReconnectDialogCanvas", order);
        Image(dialog, "panel", "Common/reconnect_dialog", Vector2.Zero, new(600f, 480f));
        // The button fills the room the art leaves under its message, clear of the frame.
        Button(dialog, "reconnect_btn", "Common/reconnect_btn", new(0f, -135f), new(340f, 102f), onRetry);
        return dialog;
    }

    /// <summary>An empty object that groups others (a digit display, a row).</summary>
    public SceneObject Group(SceneObject parent, string name, Vector2 at)
    {
        var o = scene.Create(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0f);
        return o;
    }

    public SceneObject Image(SceneObject parent, string name, string? sprite, Vector2 at, Vector2 size, bool raycast = false, Color? color = null)
    {
        var o = Group(parent, name, at);
        o.AddComponent(new UIImage
        {
            Sprite = sprite is null ? null : Resources.LoadSprite(sprite),
            Size = size,
            RaycastTarget = raycast,
            Color = color ?? Color.White,
        });
        return o;
    }

    public UIText Text(SceneObject parent, string name, string text, Vector2 at, Vector2 size, float fontSize, Color color, TextAlign align = TextAlign.Center)
    {
        var o = Group(parent, name, at);
        return o.AddComponent(new UIText { Text = text, Size = size, FontSize = fontSize, Align = align, Color = color });
    }

    /// <summary>
    /// A button with the hover look of its handler class T (BtnScript: the sprite + "2"; BtnScript3: alpha;
    /// BtnScript2 or none: no look), clicking the handler that onClick picks from T.
    /// </summary>
    public SceneObject Button<T>(SceneObject parent, string name, string sprite, Vector2 at, Vector2 size, Func<T, Action>? onClick)
        where T : SceneComponent, new()
    {
        var o = Image(parent, name, sprite, at, size, raycast: true);
        var handlers = o.AddComponent(new T());
        if (handlers is BtnScript look)
        {
            look.btn_string = sprite;
        }

        var click = onClick?.Invoke(handlers);
        o.AddComponent(new UIButton { OnClick = click });
        if (click is not null && KeysOf(click.Method.Name) is var keys and not Control.None)
        {
            o.AddComponent(new KeyButton { Keys = keys });
        }

        return o;
    }

    /// <summary>The keys that press a button with this handler: Esc backs out or pauses, Enter decides a name.</summary>
    public static Control KeysOf(string handler) => handler switch
    {
        nameof(BtnAction.ClickPauseBtn) => Control.Back | Control.Pause,
        nameof(BtnAction.ClickReturnTitleBtn) or nameof(BtnAction.ClickSettingsCloseBtn) => Control.Back,
        "ClickNameDialogCancelBtn" or "ClickCharaDialogCancelBtn" => Control.Back,
        "ClickInitNameDialogDecideBtn" or "ClickNameDialogDecideBtn" => Control.Confirm,
        _ => Control.None,
    };

    /// <summary>A BtnAction button: the hover sprite at its sprite path + "2".</summary>
    public SceneObject Button(SceneObject parent, string name, string sprite, Vector2 at, Vector2 size, Func<BtnAction, Action> onClick) =>
        Button<BtnAction>(parent, name, sprite, at, size, onClick);

    /// <summary>
    /// A digit display: one image per decimal place named "1", "10", … under a group, the highest place
    /// on the left, each showing 0 until the scene's controller sets it through the returned display.
    /// </summary>
    public DigitDisplay Digits(SceneObject parent, string name, Vector2 at, int places, Vector2 digitSize, float spacing, string zero = "Common/Number/0")
    {
        var group = Group(parent, name, at);
        var images = new UIImage[places];
        var place = 1;
        for (var i = 0; i < places; i++)
        {
            var x = (places - 1) * spacing / 2f - i * spacing;
            images[i] = Image(group, place.ToString(System.Globalization.CultureInfo.InvariantCulture), zero, new(x, 0f), digitSize).GetComponent<UIImage>()!;
            place *= 10;
        }

        return group.AddComponent(new DigitDisplay { Places = images });
    }
}
