/*
 * Lays out the ranking screen once, without any scores in it. Build makes the camera and canvases
 * through SceneBuilder and ends by adding the RankingController, handing it two row templates and
 * the own-row sprite. Row loads its sprites up front and returns a template whose factory
 * assembles one row from Part children each time it runs. The list canvas and the reconnect dialog
 * both start invisible and closed to input.
 */
using System.Numerics;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Screens.Ranking;

namespace Floorcraft.App.Scenes;

/// <summary>
/// The "Ranking" scene: the backdrop, the heading, the scrolling list in its frame (rows are made
/// from the two row templates), the toggle between the two lists, the way back and the reconnect dialog.
/// </summary>
public static class RankingScene
{
    public const int BackdropOrder = -1;
    public const int CanvasOrder = 0;
    public const int ReconnectDialogOrder = 10;

    public static readonly Vector2 FrameAt = new(0f, 20f);
    public static readonly Vector2 FrameSize = new(720f, 1040f);

    /// <summary>The clipped part of the frame: inside its border, the dotted line left showing.</summary>
    public static readonly Vector2 ViewportSize = new(652f, 960f);

    public const float RowScale = 0.94f;
    /// <summary>
    /// A scaled row is 124 x 0.94 = 116.56 units high, so this pitch leaves a gap of about 5.4; a
    /// RowScale above about 0.98 would make neighbours overlap.
    /// </summary>
    public const float RowPitch = 122f;
    public const float ListPadding = 8f;

    /// <summary>
    /// Size before RowScale: 680 x 0.94 = 639.2, which stays inside the 652-wide viewport.
    /// </summary>
    public static readonly Vector2 RowSize = new(680f, 124f);

    /// <summary>The longest name a row shows whole is about this wide; longer ones end in "…".</summary>
    public static readonly Vector2 NameSize = new(262f, 64f);

    public const float NameFontSize = 34f;
    public static readonly Color NameColor = Color.FromHex("#3B2A33");

    public static void Build(Scene s)
    {
        var b = new SceneBuilder(s);
        b.Camera(5f, Color.FromHex("#2A1418"));
        var backdrop = b.Canvas("BackdropCanvas", BackdropOrder, 1f, false, false);
        b.Image(backdrop, "screen_bg", "Common/screen_bg", Vector2.Zero, new(Screen.Width, Screen.Height));

        // Alpha 0 with input off hides the heading, list and buttons until this CanvasGroup is
        // changed; the backdrop is a separate canvas so that it shows meanwhile.
        var canvas = b.Canvas("Canvas", CanvasOrder, 0f, false, false);
        b.Image(canvas, "NowRankText", "Ranking/highScore", new(0f, 600f), new(520f, 96f));

        var frame = b.Image(canvas, "list_frame", "Ranking/list_frame", FrameAt, FrameSize);
        // Has no sprite and is fully transparent, but takes raycasts across the whole viewport,
        // which the row images leave to it.
        var view = b.Image(frame, "ScrollView", null, new(0f, 6f), ViewportSize, raycast: true, color: Color.White.WithAlpha(0f));
        view.AddComponent(new RectMask { Size = ViewportSize });
        // Half the viewport's height, 480, puts the area's origin on the top edge instead of the
        // centre.
        var area = b.Group(view, "ScrollArea", new(0f, ViewportSize.Y / 2f));
        area.Tag = RankingController.ScrollAreaTag;
        var layout = area.AddComponent(new VerticalLayout { Pitch = RowPitch, Padding = ListPadding });
        view.AddComponent(new ScrollRect { Content = layout });

        // The toggle: the panel of the list not on show holds the button that shows it.
        var toggleAt = new Vector2(180f, -580f);
        var high = b.Group(canvas, "high_btn_panel", toggleAt);
        b.Button(high, "high_btn", "Ranking/high_btn", Vector2.Zero, new(300f, 110f), a => a.ClickChangeRanking);
        var ruikei = b.Group(canvas, "ruikei_btn_panel", toggleAt);
        b.Button(ruikei, "ruikei_btn", "Ranking/ruikei_btn", Vector2.Zero, new(300f, 110f), a => a.ClickChangeRanking);
        // The Back key comes from KeysOf, which matches the handler's method name; wrapping the
        // handler in a lambda would lose it.
        b.Button(canvas, "back_btn", "Common/back_btn", new(-190f, -580f), new(260f, 110f), a => a.ClickReturnTitleBtn);

        b.ReconnectDialog(ReconnectDialogOrder, a => a.ClickRecconect_Ranking);

        // Four places hold scores up to 9999 and six up to 999999; the six are set smaller and
        // closer, 5 x 38 + 34 = 224 units wide, to stay clear of the name.
        s.Create("RankingController").AddComponent(new RankingController
        {
            scoreObj = Row("ScoreObj", 4, new(40f, 56f), 44f),
            scoreObj2 = Row("ScoreObj2", 6, new(34f, 48f), 38f),
            spOwnRow = Resources.LoadSprite("Ranking/row_own"),
        });
    }

    /// <summary>A row template: background, badge, name, own-row marker and the score's digit places.</summary>
    private static Template Row(string name, int places, Vector2 digitSize, float spacing)
    {
        var row = Resources.LoadSprite("Ranking/row");
        var marker = Resources.LoadSprite("Ranking/own_marker");
        var zero = Resources.LoadSprite("Common/Number/0");
        var badge = Resources.LoadSprite("Ranking/Number/1");
        // Every row made by this factory shares the sprites loaded above, but gets its own objects
        // and components.
        return new Template(name, Vector3.Zero, () =>
        {
            var o = new SceneObject(name) { Tag = RankingController.ScoreObjectTag };
            o.Transform.LocalScale = new Vector3(RowScale, RowScale, 1f);
            o.AddComponent(new UIImage { Sprite = row, Size = RowSize, RaycastTarget = false });
            Part(o, "numImage", new(-270f, 3f)).AddComponent(new UIImage { Sprite = badge, Size = new(88f, 88f), RaycastTarget = false });
            Part(o, "numText", new(-84f, 3f)).AddComponent(new UIText
            {
                Size = NameSize,
                FontSize = NameFontSize,
                Align = TextAlign.Left,
                Color = NameColor,
                Overflow = TextOverflow.Ellipsis,
            });
            // Starts disabled, so a new row looks like another player's until the marker is
            // switched on.
            Part(o, "labelImage", new(-292f, 44f)).AddComponent(new UIImage { Sprite = marker, Size = new(84f, 72f), RaycastTarget = false, Enabled = false });
            var digits = Part(o, "numObj", new(188f, 3f));
            var k = 1;
            for (var i = 0; i < places; i++)
            {
                // Centres the places with the units rightmost: four places 44 apart stand at 66,
                // 22, -22 and -66, named 1, 10, 100 and 1000.
                var x = (places - 1) * spacing / 2f - i * spacing;
                Part(digits, k.ToString(System.Globalization.CultureInfo.InvariantCulture), new(x, 0f))
                    .AddComponent(new UIImage { Sprite = zero, Size = digitSize, RaycastTarget = false });
                k *= 10;
            }

            return o;
        });
    }

    /// <summary>
    /// The offset is in the parent's unscaled units, so RowScale shrinks it too: 188 in a row ends
    /// up about 176.7 from its centre.
    /// </summary>
    private static SceneObject Part(SceneObject parent, string name, Vector2 at)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0f);
        return o;
    }
}
