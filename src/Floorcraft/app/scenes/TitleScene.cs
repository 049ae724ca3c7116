using System.Numerics;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Screens.Shared;
using Floorcraft.Screens.Title;
using Floorcraft.Services;

namespace Floorcraft.App.Scenes;

/// <summary>
/// The "Title" scene: the endless floor, the title panel (logo, records board, the three
/// couple buttons, start and the navigation buttons), the large picture of the chosen couple
/// and the description panel the start sequence opens. Places are given as a screenshot shows
/// them (layout pixels from the top left).
/// </summary>
public static class TitleScene
{
    public const string Name = SceneNames.Title;

    // The floor tiles are as wide as the view: 1500 px / 266.8 px per unit = 5.62 units = 10 units × 750 / 1334.
    public const float CameraSize = 5f;
    public const int FloorTiles = 4;
    public const float FloorSpacing = 6.7f;

    // The wrap drops the step's remainder (under 0.015 units), so the tiles are drawn a little taller to hide any seam.
    public const float FloorStretch = 1.004f;

    public const int FloorOrder = -10;
    public const int TitleCanvasOrder = 1;
    public const int SelectedCanvasOrder = 2;
    public const int DescriptionCanvasOrder = 3;
    public const int SettingsDialogOrder = 4;

    public static readonly Vector2 LogoAt = new(375f, 150f);
    public static readonly Vector2 LogoSize = new(520f, 260f);

    // The records board art (640 x 780 px) at 0.55 layout units per pixel.
    public static readonly Vector2 BoardAt = new(200f, 520f);
    public const float BoardScale = 0.55f;

    // The couple buttons sit in the three wells of the select frame (700 x 320 px, drawn 1:1 in layout units).
    public static readonly Vector2 SelectAt = new(375f, 900f);
    public static readonly Vector2 CoupleButtonSize = new(156f, 156f);
    public static readonly float[] CoupleWellX = [-196f, 0f, 196f];
    public const float CoupleWellY = -45f;

    // The ring round the chosen couple, and the line on what opens a locked one (over the frame's ribbon).
    public static readonly Vector2 ChosenMarkSize = new(184f, 184f);
    public static readonly Vector2 LockHintAt = new(375f, 800f);
    public static readonly Vector2 LockHintSize = new(600f, 90f);

    public static readonly Vector2 StartAt = new(375f, 1125f);
    public static readonly Vector2 WideButtonSize = new(368f, 120f);

    // Navigation icons (220 x 200 px art).
    public const float NavY = 1255f;
    public static readonly float[] NavX = [195f, 375f, 555f];
    public static readonly Vector2 NavSize = new(121f, 110f);

    /// <summary>The share button (Score/share_btn art, 300 x 110 px): under the couple picture, beside the records.</summary>
    public static readonly Vector2 ShareButtonAt = new(565f, 688f);
    public static readonly Vector2 ShareButtonSize = new(246f, 90f);

    /// <summary>The settings gear (200 x 200 px art) in the top right corner, clear of the logo.</summary>
    public static readonly Vector2 SettingsButtonAt = new(686f, 64f);
    public static readonly Vector2 SettingsButtonSize = new(100f, 100f);

    // The chosen couple's picture: beside the board while browsing; the start sequence glides it to the
    // centre of its canvas, which stands above the description panel.
    public static readonly Vector2 SelectedCentre = new(375f, 330f);
    public static readonly Vector2 SelectedAt = new(565f, 470f);
    public static readonly Vector2 SelectedSize = new(300f, 300f);

    public static readonly Vector2 DescriptionAt = new(375f, 815f);
    public static readonly Vector2 DescriptionSize = new(476f, 630f);
    public static readonly Vector2 GameStartAt = new(375f, 1212f);

    public static void Build(Scene s)
    {
        var b = new SceneBuilder(s);
        b.Camera(CameraSize, Palette.Backdrop);

        var tile = Resources.LoadSprite("Title/floor_tile");
        for (var i = 0; i < FloorTiles; i++)
        {
            var o = s.Create("Floor" + (i + 1));
            o.Transform.LocalPosition = new Vector3(0f, -FloorSpacing + i * FloorSpacing, 0f);
            o.Transform.LocalScale = new Vector3(1f, FloorStretch, 1f);
            o.AddComponent(new SpriteRenderer { Sprite = tile, SortingOrder = FloorOrder });
            o.AddComponent<TitleFloorController>();
        }

        var title = s.Create("TitleController").AddComponent<TitleController>();
        s.Create("UIController").AddComponent<UIController>();

        var (panel, logo, best, total, couples, mark, hint) = BuildTitlePanel(b);
        var (selected, selectedImages) = BuildSelected(b);
        var description = BuildDescription(b);
        SettingsDialog.Build(b, SettingsDialogOrder, panel);
        title.hud = new TitleHud(panel, logo, best, total, couples, mark, hint, selected, selectedImages, description);
    }

    private static (CanvasGroup Panel, UIImage Logo, DigitDisplay[] Best, DigitDisplay Total, SceneObject[] Couples, Transform Mark, LockHint Hint) BuildTitlePanel(SceneBuilder b)
    {
        var canvas = b.Canvas("Canvas", TitleCanvasOrder);
        var logo = b.Image(canvas, "logo", "Title/logo/0", SceneBuilder.TopLeft(LogoAt.X, LogoAt.Y), LogoSize);

        var k = BoardScale;
        var board = b.Image(canvas, "rnk_bg", "Title/records_board", SceneBuilder.TopLeft(BoardAt.X, BoardAt.Y), new(640f * k, 780f * k));
        var digit = new Vector2(30f, 42f);
        DigitDisplay[] best =
        [
            b.Digits(board, "first", OnBoard(300f, 242f), SceneBuilder.ScorePlaces, digit, 34f),
            b.Digits(board, "second", OnBoard(300f, 352f), SceneBuilder.ScorePlaces, digit, 34f),
            b.Digits(board, "third", OnBoard(300f, 462f), SceneBuilder.ScorePlaces, digit, 34f),
        ];
        var total = b.Digits(board, "total", OnBoard(320f, 660f), SceneBuilder.TotalPlaces, digit, 34f);

        var select = b.Image(canvas, "SelectCanvas", "Title/select_frame", SceneBuilder.TopLeft(SelectAt.X, SelectAt.Y), new(700f, 320f));
        var couples = new SceneObject[3];
        for (var n = 1; n <= 3; n++)
        {
            var button = b.Button<CharaSelectBtnAction>(select, $"mini_player{n}_btn", $"Title/mini_player{n}", new(CoupleWellX[n - 1], CoupleWellY), CoupleButtonSize, a => a.ClickCharaSelectBtn);
            var image = SceneBuilder.ImageOf(button);
            image.Color = image.Color.WithAlpha(BtnScript3.LeftAlpha);
            couples[n - 1] = button;
        }

        // The controller moves the ring to the chosen couple's well.
        var mark = b.Image(select, "chosen_mark", "Title/chosen_mark", new(CoupleWellX[0], CoupleWellY), ChosenMarkSize);
        var hintPanel = b.Canvas("LockHintCanvas", SelectedCanvasOrder, 0f, false, false);
        var bubble = b.Image(hintPanel, "lock_hint", "Title/lock_hint", SceneBuilder.TopLeft(LockHintAt.X, LockHintAt.Y), LockHintSize);
        var line = b.Text(bubble, "lock_hint_text", "", new(0f, 3f), new(560f, 56f), 32f, Palette.Plum);

        b.Button(canvas, "start_btn", "Title/start_btn", SceneBuilder.TopLeft(StartAt.X, StartAt.Y), WideButtonSize, a => a.ClickStartBtn);
        b.Button(canvas, "mypage_btn", "Title/mypage_btn", SceneBuilder.TopLeft(NavX[0], NavY), NavSize, a => a.ClickMyPageBtn);
        b.Button(canvas, "ranking_btn", "Title/ranking_btn", SceneBuilder.TopLeft(NavX[1], NavY), NavSize, a => a.ClickRankingBtn);
        b.Button(canvas, "collection_btn", "Title/collection_btn", SceneBuilder.TopLeft(NavX[2], NavY), NavSize, a => a.ClickCollectionBtn);
        b.Button(canvas, "settings_btn", "Title/settings_btn", SceneBuilder.TopLeft(SettingsButtonAt.X, SettingsButtonAt.Y), SettingsButtonSize, a => a.ClickSettingsBtn);
        b.Button(canvas, "share_btn", "Score/share_btn", SceneBuilder.TopLeft(ShareButtonAt.X, ShareButtonAt.Y), ShareButtonSize, a => a.ClickShareBtn);
        return (SceneBuilder.PanelOf(canvas), SceneBuilder.ImageOf(logo), best, total, couples, mark.Transform, new LockHint(SceneBuilder.PanelOf(hintPanel), line));

        // A point of the records board art (pixels from its top left) as a place on the board.
        static Vector2 OnBoard(float px, float py) => new((px - 320f) * BoardScale, (390f - py) * BoardScale);
    }

    private static (Transform Group, UIImage[] Images) BuildSelected(SceneBuilder b)
    {
        var canvas = b.Canvas("SelectedCanvas", SelectedCanvasOrder, 1f, false, false);
        canvas.Transform.LocalPosition = new Vector3(SelectedCentre.X, Screen.Height - SelectedCentre.Y, 0f);
        var group = b.Group(canvas, "SelectedImages", new(SelectedAt.X - SelectedCentre.X, SelectedCentre.Y - SelectedAt.Y));
        var images = new UIImage[3];
        for (var n = 1; n <= 3; n++)
        {
            images[n - 1] = SceneBuilder.ImageOf(b.Image(group, $"img_player{n}", $"Title/img_player{n}", Vector2.Zero, SelectedSize, color: Color.White.WithAlpha(n == 1 ? 1f : 0f)));
        }

        return (group.Transform, images);
    }

    private static CanvasGroup BuildDescription(SceneBuilder b)
    {
        var canvas = b.Canvas("DiscriptionCanvas", DescriptionCanvasOrder, 0f, false, false);
        b.Image(canvas, "panel", "Title/description_panel", SceneBuilder.TopLeft(DescriptionAt.X, DescriptionAt.Y), DescriptionSize);
        b.Button(canvas, "gamestart_btn", "Title/gamestart_btn", SceneBuilder.TopLeft(GameStartAt.X, GameStartAt.Y), WideButtonSize, a => a.ClickGameStartBtn);
        return SceneBuilder.PanelOf(canvas);
    }
}
