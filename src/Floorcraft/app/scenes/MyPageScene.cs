using System.Numerics;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Screens.MyPage;
using Floorcraft.Services;

namespace Floorcraft.App.Scenes;

/// <summary>
/// The "MyPage" scene: the backdrop, the page with the name and the five digit displays in the
/// panel's wells, the edit and back buttons, the name dialog and the reconnect dialog.
/// </summary>
public static class MyPageScene
{
    public const int BackdropOrder = -1;
    public const int CanvasOrder = 0;
    public const int NameDialogOrder = 10;
    public const int ReconnectDialogOrder = 11;

    public const float NameFontSize = 40f;

    // The panel stands 40 units above the centre; its art is 680 x 1000, so a point (x, y) of the
    // art (top left, y down) is (x - 340, 540 - y) on the page.
    /// <summary>The edit button's place on the page (from the canvas's centre, y up).</summary>
    public static readonly Vector2 EditButtonAt = OnPanel(512f, 254f);

    private static Vector2 OnPanel(float x, float y) => new(x - 340f, 540f - y);

    public static void Build(Scene s)
    {
        var b = new SceneBuilder(s);
        b.Camera(5f, Palette.Backdrop);
        var backdrop = b.Canvas("BackdropCanvas", BackdropOrder, 1f, false, false);
        b.Image(backdrop, "screen_bg", "Common/screen_bg", Vector2.Zero, new(Screen.Width, Screen.Height));

        var canvas = b.Canvas("Canvas", CanvasOrder, 0f, false, false);
        b.Image(canvas, "panel", "MyPage/panel", new(0f, 40f), new(680f, 1000f));
        var name = b.Group(canvas, "name", OnPanel(263f, 254f));
        var nameText = b.Text(name, "name_text", "", Vector2.Zero, new(320f, 70f), NameFontSize, Palette.Plum, TextAlign.Left);
        nameText.Overflow = TextOverflow.Ellipsis;
        b.Button(canvas, "edit_btn", "MyPage/edit_btn", EditButtonAt, new(150f, 90f), a => a.ClickNameDialogEditBtn);

        var wide = new Vector2(40f, 55f);
        var highScore = b.Digits(canvas, "highScoreObj", OnPanel(465f, 359f), SceneBuilder.ScorePlaces, wide, 48f);
        var totalScore = b.Digits(canvas, "totalScoreObj", OnPanel(465f, 469f), SceneBuilder.TotalPlaces, new(34f, 48f), 38f);
        var playCount = b.Digits(canvas, "playCountObj", OnPanel(465f, 579f), DigitDisplay.PlacesFor(GameLimits.PlayCountMax), wide, 48f);
        var ranking = b.Digits(canvas, "rankingObj", OnPanel(440f, 789f), DigitDisplay.PlacesFor(GameLimits.PlaceShownMax), wide, 48f);
        // The places come from whichever board the game was started with: say which one.
        b.Image(canvas, "board_heading", s.Engine.Services.Scores.Online ? "MyPage/heading_online" : "MyPage/heading_local", OnPanel(340f, 694f), new(540f, 60f));
        var totalRanking = b.Digits(canvas, "totalRankingObj", OnPanel(440f, 899f), DigitDisplay.PlacesFor(GameLimits.PlaceShownMax), wide, 48f);

        b.Button(canvas, "back_btn", "Common/back_btn", new(0f, -560f), new(260f, 110f), a => a.ClickReturnTitleBtn, Control.Back);

        var (nameDialog, nameField) = BuildNameDialog(b);
        var reconnect = b.ReconnectDialog(ReconnectDialogOrder, a => a.ClickRecconect_MyPage);
        var hud = new MyPageHud(SceneBuilder.PanelOf(canvas), nameText, highScore, totalScore, playCount, ranking, totalRanking, nameDialog, nameField, reconnect);
        s.Create("MyPageController").AddComponent(new MyPageController { hud = hud });
    }

    private static (CanvasGroup Dialog, UIInputField Field) BuildNameDialog(SceneBuilder b)
    {
        var dialog = b.Dialog("NameDialogCanvas", NameDialogOrder);

        // The dialog's art is 640 x 560 and carries its heading and the field's well.
        b.Image(dialog, "panel", "MyPage/name_dialog", Vector2.Zero, new(640f, 560f));
        b.Image(dialog, "name_field", "Common/name_field", new(0f, -15f), new(500f, 110f));
        var field = b.Group(dialog, "NameInputField", new(0f, -15f)).AddComponent(new UIInputField
        {
            Size = new(468f, 80f),
            Color = Color.FromHex("#F1E2C6"),
            FontSize = NameFontSize,
            TextColor = Palette.Plum,
            MaxLength = GameLimits.NameMaxLength,
        });
        b.Button(dialog, "decide_btn", "Common/decide_btn", new(-145f, -170f), new(270f, 99f), a => a.ClickNameDialogDecideBtn, Control.Confirm);
        b.Button(dialog, "cancel_btn", "Common/cancel_btn", new(145f, -170f), new(270f, 99f), a => a.ClickNameDialogCancelBtn, Control.Back);
        return (SceneBuilder.PanelOf(dialog), field);
    }
}
