using System.Numerics;
using Floorcraft.Platform;

namespace Floorcraft.App.Scenes;

/// <summary>
/// A scene for checking the window end to end: a known background, a magenta marker
/// sprite in the world, Japanese text, a button that changes the label and beeps, a text
/// field and a two-line left-aligned note. Places are given as a screenshot shows them.
/// </summary>
internal static class CheckScene
{
    public const string Name = "Check";
    public const string Title = "フロアクラフト 確認";

    public static readonly Color Background = Color.FromHex("#5A1E2C");

    /// <summary>The marker's centre and size in layout pixels from the top left (world (0, 2), 200 px at half size).</summary>
    public static readonly Vector2 MarkerCenter = new(375f, 400f);

    public static void Build(Scene s)
    {
        var camera = s.Create("Main Camera");
        camera.AddComponent(new Camera { Background = Background });

        var marker = s.Create("Marker");
        marker.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        marker.AddComponent(new SpriteRenderer { Sprite = Resources.LoadSprite("Check/marker") });

        var canvasObj = s.Create("Canvas");
        canvasObj.Transform.LocalPosition = Canvas.Center;
        canvasObj.AddComponent<Canvas>();

        var label = Text(s, canvasObj, "Label", Title, 375, 180, 700, 120, 56, TextAlign.Center, Color.FromHex("#F6E7C8"));

        var panel = s.Create("Panel", canvasObj);
        Place(panel, 375, 620);
        panel.AddComponent(new UIImage { Size = new Vector2(640, 180), Color = Color.FromHex("#F6E7C8").WithAlpha(0.25f), RaycastTarget = false });
        Text(s, panel, "Text", "半透明のパネル\n右寄せ", 375, 620, 600, 160, 40, TextAlign.Right, Color.White);

        var button = s.Create("Button", canvasObj);
        Place(button, 375, 900);
        button.AddComponent(new UIImage { Size = new Vector2(360, 110), Color = Color.FromHex("#D9A441") });
        var beep = button.AddComponent(new AudioSource { Clip = Resources.LoadClip("Check/beep") });
        var clicks = 0;
        button.AddComponent(new UIButton
        {
            OnClick = () =>
            {
                clicks++;
                label.Text = $"押しました {clicks} 回";
                beep.Play();
            },
        });
        Text(s, button, "Text", "押す", 375, 900, 360, 110, 48, TextAlign.Center, Color.FromHex("#3B2A33"));

        var field = s.Create("NameField", canvasObj);
        Place(field, 375, 1080);
        field.AddComponent(new UIInputField
        {
            Size = new Vector2(520, 90),
            Color = Color.FromHex("#FFF8EA"),
            TextColor = Color.FromHex("#3B2A33"),
            FontSize = 36,
            Placeholder = "名前を入力",
            MaxLength = 12,
        });

        Text(s, canvasObj, "Note", "左寄せの文\n二行目 ABC 123", 375, 1235, 630, 110, 28, TextAlign.Left, Color.White);
    }

    private static UIText Text(Scene s, SceneObject parent, string name, string text, float x, float y, float w, float h, float size, TextAlign align, Color color)
    {
        var o = s.Create(name, parent);
        Place(o, x, y);
        return o.AddComponent(new UIText { Text = text, Size = new Vector2(w, h), FontSize = size, Align = align, Color = color });
    }

    /// <summary>Puts an object at a screenshot point (top-left origin), whatever its parent.</summary>
    private static void Place(SceneObject o, float x, float y) => o.Transform.Position = new Vector3(x, Screen.Height - y, 0f);
}
