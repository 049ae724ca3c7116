using System.Numerics;
using Floorcraft.Platform.Audio;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;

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
        var b = new SceneBuilder(s);
        b.Camera(5f, Background);

        var marker = s.Create("Marker");
        marker.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        marker.AddComponent(new SpriteRenderer { Sprite = Resources.LoadSprite("Check/marker") });

        var canvas = b.Canvas("Canvas", 0);
        var label = b.Text(canvas, "Label", Title, SceneBuilder.TopLeft(375, 180), new(700, 120), 56, Color.FromHex("#F6E7C8"));

        var panel = b.Image(canvas, "Panel", null, SceneBuilder.TopLeft(375, 620), new(640, 180), color: Color.FromHex("#F6E7C8").WithAlpha(0.25f));
        b.Text(panel, "Text", "半透明のパネル\n右寄せ", Vector2.Zero, new(600, 160), 40, Color.White, TextAlign.Right);

        var button = b.Image(canvas, "Button", null, SceneBuilder.TopLeft(375, 900), new(360, 110), raycast: true, color: Color.FromHex("#D9A441"));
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
        b.Text(button, "Text", "押す", Vector2.Zero, new(360, 110), 48, Color.FromHex("#3B2A33"));

        var field = b.Group(canvas, "NameField", SceneBuilder.TopLeft(375, 1080));
        field.AddComponent(new UIInputField
        {
            Size = new Vector2(520, 90),
            Color = Color.FromHex("#FFF8EA"),
            TextColor = Color.FromHex("#3B2A33"),
            FontSize = 36,
            Placeholder = "名前を入力",
            MaxLength = 12,
        });

        b.Text(canvas, "Note", "左寄せの文\n二行目 ABC 123", SceneBuilder.TopLeft(375, 1235), new(630, 110), 28, Color.White, TextAlign.Left);
    }
}
