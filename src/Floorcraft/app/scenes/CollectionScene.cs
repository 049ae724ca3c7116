using System.Numerics;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Screens.Collection;
using Floorcraft.Screens.Shared;
using Floorcraft.Services;

namespace Floorcraft.App.Scenes;

/// <summary>
/// The "Collection" scene: the open book with eight slots (four on each page), the page
/// buttons below it, the back button, and the character dialog. Places are given as a
/// screenshot shows them (layout pixels from the top left).
/// </summary>
public static class CollectionScene
{
    public const string Name = SceneNames.Collection;

    public const int BookCanvasOrder = 0;
    public const int DialogOrder = 10;

    // The book art (1400 x 1000 px) drawn 740 layout units wide.
    public static readonly Vector2 BookAt = new(375f, 640f);
    public const float BookScale = 740f / 1400f;

    // Slot centres in book pixels: each page a 2 x 2 grid around the page's centre.
    public static readonly float[] PageCentreX = [395f, 1006f];
    public const float PageCentreY = 506f;
    public const float SlotDx = 135f;
    public const float SlotDy = 190f;
    public static readonly Vector2 ThumbSize = new(122f, 122f);
    public static readonly Vector2 FrameSize = new(134f, 134f);

    public const float PageButtonY = 985f;
    public static readonly float[] PageButtonX = [95f, 655f];
    public static readonly Vector2 PageButtonSize = new(110f, 110f);

    public static readonly Vector2 BackAt = new(375f, 1215f);

    // The unmet slot's line, between the page buttons and the back button.
    public const float NotMetY = 1100f;
    public static readonly Vector2 BackSize = new(234f, 99f);

    // The character dialog art (680 x 1160 px) at 0.9 layout units per pixel, its top at y 40.
    public const float DialogScale = 0.9f;
    public const float DialogTop = 40f;

    /// <summary>The slot s (1 to 8) centre on screen, layout pixels from the top left.</summary>
    public static Vector2 SlotAt(int s)
    {
        var i = s - 1;
        var page = i / 4;
        var col = i % 2;
        var row = i % 4 / 2;
        var px = PageCentreX[page] + (col == 0 ? -SlotDx : SlotDx);
        var py = PageCentreY + (row == 0 ? -SlotDy : SlotDy);
        return new(BookAt.X + (px - 700f) * BookScale, BookAt.Y + (py - 500f) * BookScale);
    }

    public static void Build(Scene s)
    {
        var b = new SceneBuilder(s);
        b.Camera(5f, Palette.Backdrop);
        var controller = s.Create("CollectionController").AddComponent<CollectionController>();
        s.Create("UIController").AddComponent<UIController>();

        var canvas = b.Canvas("Canvas", BookCanvasOrder);
        b.Image(canvas, "screen_bg", "Common/screen_bg", Vector2.Zero, new(Screen.Width, Screen.Height));
        b.Text(canvas, "heading", "キャラクターずかん", SceneBuilder.TopLeft(375f, 150f), new(700f, 80f), 64f, Palette.Cream);
        var met = 0;
        var prefs = new MarivelPlayerPrefs(s.Engine.Services.Save);
        for (var e = 0; e < CollectionController.CharaCount; e++)
        {
            met += prefs.LoadCharaEncount(e) == 1 ? 1 : 0;
        }

        b.Text(canvas, "count", $"であったキャラクター  {met} / {CollectionController.CharaCount}", SceneBuilder.TopLeft(375f, 240f), new(700f, 50f), 32f, Palette.Cream);

        var book = b.Image(canvas, "book_bg", "Collection/Book/0", SceneBuilder.TopLeft(BookAt.X, BookAt.Y), new(1400f * BookScale, 1000f * BookScale));
        var group = b.Group(canvas, "btnGroup", Vector2.Zero);
        var slotGroup = group.AddComponent<CanvasGroup>();
        var frame = Resources.LoadSprite("Collection/slot_frame");
        var slots = new UIImage[CollectionController.SlotsPerPage];
        for (var n = 1; n <= CollectionController.SlotsPerPage; n++)
        {
            var at = SlotAt(n);
            var slot = b.Button<CharaBtnAction>(group, $"chara{n}_btn", "Collection/nodata", SceneBuilder.TopLeft(at.X, at.Y), ThumbSize, a => a.ClickCharaBtn);
            slots[n - 1] = SceneBuilder.ImageOf(slot);
            var ring = b.Image(slot, "frame", null, Vector2.Zero, FrameSize);
            ring.GetComponent<UIImage>()!.Sprite = frame;
        }

        var pre = b.Button(canvas, "pre_btn", "Collection/pre_btn", SceneBuilder.TopLeft(PageButtonX[0], PageButtonY), PageButtonSize, a => a.ClickCollectionPre);
        var next = b.Button(canvas, "next_btn", "Collection/next_btn", SceneBuilder.TopLeft(PageButtonX[1], PageButtonY), PageButtonSize, a => a.ClickCollectionNext);
        var page = b.Text(canvas, "page", "1 / 2", SceneBuilder.TopLeft(375f, PageButtonY), new(240f, 60f), 40f, Palette.Cream);
        page.SceneObject.AddComponent<PageLabel>();
        var notMet = b.Text(canvas, "not_met", "", SceneBuilder.TopLeft(375f, NotMetY), new(700f, 50f), 32f, Palette.Cream);
        b.Button(canvas, "back_btn", "Common/back_btn", SceneBuilder.TopLeft(BackAt.X, BackAt.Y), BackSize, a => a.ClickReturnTitleBtn, Control.Back);

        var (dialog, number, prof, name, description) = BuildDialog(b);
        controller.book = new CollectionBook(
            SceneBuilder.PanelOf(canvas), SceneBuilder.ImageOf(book), slotGroup, slots, SceneBuilder.ImageOf(pre), SceneBuilder.ImageOf(next), notMet,
            dialog, number, prof, name, description);
    }

    private static (CanvasGroup Dialog, DigitDisplay Number, UIImage Prof, UIText Name, UIText Description) BuildDialog(SceneBuilder b)
    {
        var dialog = b.Dialog("CharaDialogCanvas", DialogOrder);
        var k = DialogScale;
        b.Image(dialog, "panel", "Collection/chara_dialog", OnDialog(340f, 580f), new(680f * k, 1160f * k));
        var number = b.Digits(dialog, "numObj", OnDialog(270f, 165f), 3, new(34f, 46f), 36f);
        var prof = b.Image(dialog, "charaProf", "Collection/CharaProf/prof_chara1", OnDialog(340f, 500f), new(480f * k, 560f * k));
        var name = b.Text(dialog, "nameText", "", OnDialog(340f, 835f), new(520f * k, 70f * k), 28f, Palette.Plum);
        var description = b.Text(dialog, "descriptionText", "", OnDialog(340f, 959f), new(520f * k, 150f * k), 28f, Palette.Plum);
        b.Button(dialog, "close_btn", "Collection/close_btn", OnDialog(340f, 1130f), new(280f * k, 110f * k), a => a.ClickCharaDialogCancelBtn, Control.Back);
        return (SceneBuilder.PanelOf(dialog), number, SceneBuilder.ImageOf(prof), name, description);

        // A point of the dialog art (pixels from its top left) as a place on the full-screen dialog canvas.
        static Vector2 OnDialog(float px, float py) =>
            SceneBuilder.TopLeft(Screen.Width / 2f + (px - 340f) * DialogScale, DialogTop + py * DialogScale);
    }
}
