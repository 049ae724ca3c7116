using System.Numerics;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Screens.Start;

namespace Floorcraft.App.Scenes;

/// <summary>
/// The start-up scene: it makes the kept-alive system object, and holds the start-up check with
/// the registration dialog and the reconnect dialog over the menu backdrop.
/// </summary>
public static class LoadScene
{
    public const string Name = "Load";

    /// <summary>Names longer than this do not fit the ranking's name column.</summary>
    public const int NameMaxLength = 12;

    public const int BackgroundOrder = 0;
    public const int NameDialogOrder = 10;
    public const int ReconnectDialogOrder = 11;

    public static readonly Color FieldText = Color.FromHex("#3B2A33");

    public static void Build(Scene s)
    {
        SystemObjectBuilder.Build(s);
        var b = new SceneBuilder(s);
        b.Camera(5f, Color.FromHex("#5A1025"));

        var background = b.Canvas("BgCanvas", BackgroundOrder, 1f, false, false);
        b.Image(background, "screen_bg", "Common/screen_bg", Vector2.Zero, new(Screen.Width, Screen.Height));

        // The panel's art carries the greeting and a well for the field; the field's frame is
        // drawn under a clear text field that leaves the frame's pencil free.
        var dialog = b.Dialog("InitNameDialogCanvas", NameDialogOrder);
        var panel = b.Image(dialog, "panel", "Load/name_dialog", new(0f, 40f), new(640f, 560f));
        b.Image(panel, "name_field", "Common/name_field", new(0f, -56f), new(500f, 110f));
        var field = b.Group(panel, "NameInputField", new(-30f, -56f));
        field.AddComponent(new UIInputField
        {
            Size = new Vector2(420f, 96f),
            Color = Color.Clear,
            TextColor = FieldText,
            FontSize = 32f,
            MaxLength = NameMaxLength,
        });
        b.Button(panel, "decide_btn", "Common/decide_btn", new(0f, -180f), new(240f, 88f), a => a.ClickInitNameDialogDecideBtn);

        b.ReconnectDialog(ReconnectDialogOrder, a => a.ClickRecconect_LoadScene);
        s.Create("LoadController").AddComponent<LoadController>();
    }
}
