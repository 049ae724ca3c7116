using System.Numerics;
using Floorcraft.Platform.Contacts;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Play;
using Floorcraft.Services;

namespace Floorcraft.App.Scenes;

/// <summary>
/// The floor traffic of the "Game" scene: the seventeen rival and judge templates with their
/// generator, the five item templates with theirs, the flying heart, and the sparkles.
/// </summary>
public static partial class GameScene
{
    // Rivals' templates stand above the floor; the start handler moves a new rival to its entry
    // point before its first step and its first contact. Judges are made where they enter.
    public static readonly Vector3 RivalTemplateAt = new(0f, 10f, 0f);
    public const float JudgeTemplateY = 6f;
    public const float JudgeX = OjamaController.JudgeEntryX;

    // A body's collider is a circle a third of its sprite's width (the figure, not the transparent margin),
    // as the dancer's; an item's is a circle of half its sprite's width.
    public const float BodyRadiusOfWidth = 1f / 3f;
    public const float ItemRadiusOfWidth = 0.5f;

    public const float ItemTemplateY = ItemGenerator.SpawnY;
    public const string OjamaTag = GameController.OjamaTag;

    // Sparkles scroll down the margins of the view on their own canvas, under the bonus panels and the HUD.
    public const int KiraCanvasOrder = -1;
    public const int KiraCount = 6;
    public static readonly Vector2 KiraSize = new(40f, 40f);

    /// <summary>One obstacle template: its name, picture and the scene values that differ from the defaults.</summary>
    private readonly record struct Body(
        string name, string sprite, OjamaKind kind, MoveType move, CharaCollectionKind chara, float horizontalDire = -1f);

    // Slots 1 to 13 are ojamaTemplate1 to ojamaTemplate13; 12 and 13 are the first two couples met as rivals.
    private static readonly Body[] Rivals =
    [
        //  template    sprite                   kind               move              book entry
        new("Ojama1",  "Game/Ojama/ojama1",      OjamaKind.Ojama1, MoveType.Randam,  CharaCollectionKind.ojama1),
        new("Ojama2",  "Game/Ojama/ojama2",      OjamaKind.Ojama1, MoveType.Randam,  CharaCollectionKind.ojama2),
        new("Ojama3",  "Game/Ojama/ojama3",      OjamaKind.Ojama2, MoveType.Lateral, CharaCollectionKind.ojama3),
        new("Ojama4",  "Game/Ojama/ojama4",      OjamaKind.Ojama2, MoveType.Circle,  CharaCollectionKind.ojama4),
        new("Ojama5",  "Game/Ojama/ojama5",      OjamaKind.Ojama3, MoveType.Zigzag,  CharaCollectionKind.ojama5),
        new("Ojama6",  "Game/Ojama/ojama6",      OjamaKind.Ojama3, MoveType.Randam,  CharaCollectionKind.ojama6),
        new("Ojama7",  "Game/Ojama/ojama7",      OjamaKind.Ojama1, MoveType.Naname,  CharaCollectionKind.ojama7),
        new("Ojama8",  "Game/Ojama/ojama8",      OjamaKind.Ojama1, MoveType.Randam,  CharaCollectionKind.ojama8),
        new("Ojama9",  "Game/Ojama/ojama9",      OjamaKind.Ojama2, MoveType.Circle,  CharaCollectionKind.ojama9),
        new("Ojama10", "Game/Ojama/ojama10",     OjamaKind.Ojama2, MoveType.Randam,  CharaCollectionKind.ojama10),
        new("Ojama11", "Game/Ojama/ojama11",     OjamaKind.Ojama3, MoveType.Randam,  CharaCollectionKind.ojama11),
        new("Ojama12", "Game/Player/player1_1",  OjamaKind.Ojama3, MoveType.Randam,  CharaCollectionKind.player1),
        new("Ojama13", "Game/Player/player2_1",  OjamaKind.Ojama3, MoveType.Randam,  CharaCollectionKind.player2),
    ];

    // Each judge sways in from its side and back. Only the first pair's instance names are spared the push.
    private static readonly Body JudgeL = new("JudgeL", "Game/Ojama/judge_l", OjamaKind.JudgeL, MoveType.Lateral, CharaCollectionKind.judge, -1f);
    private static readonly Body JudgeR = new("JudgeR", "Game/Ojama/judge_r", OjamaKind.JudgeR, MoveType.Lateral, CharaCollectionKind.judge, 1f);
    private static readonly Body Judge2L = new("Judge2L", "Game/Ojama/judge2_l", OjamaKind.JudgeL, MoveType.Lateral, CharaCollectionKind.judge2, -1f);
    private static readonly Body Judge2R = new("Judge2R", "Game/Ojama/judge2_r", OjamaKind.JudgeR, MoveType.Lateral, CharaCollectionKind.judge2, 1f);

    private static void BuildTraffic(Scene s, PlayObjects play)
    {
        // Every instance made from these templates reaches the play objects through the same handle.
        Template BodyTemplate(Body body, Vector3 at) => MakeBodyTemplate(body, at, play);
        Template ItemTemplate(string name, string spritePath) => MakeItemTemplate(name, spritePath, play);

        var judgeL = new Vector3(JudgeX, JudgeTemplateY, 0f);
        var judgeR = new Vector3(-JudgeX, JudgeTemplateY, 0f);
        s.Create("OjamaGenerator").AddComponent(new OjamaGenerator
        {
            play = play,
            ojamaTemplate1 = BodyTemplate(Rivals[0], RivalTemplateAt),
            ojamaTemplate2 = BodyTemplate(Rivals[1], RivalTemplateAt),
            ojamaTemplate3 = BodyTemplate(Rivals[2], RivalTemplateAt),
            ojamaTemplate4 = BodyTemplate(Rivals[3], RivalTemplateAt),
            ojamaTemplate5 = BodyTemplate(Rivals[4], RivalTemplateAt),
            ojamaTemplate6 = BodyTemplate(Rivals[5], RivalTemplateAt),
            ojamaTemplate7 = BodyTemplate(Rivals[6], RivalTemplateAt),
            ojamaTemplate8 = BodyTemplate(Rivals[7], RivalTemplateAt),
            ojamaTemplate9 = BodyTemplate(Rivals[8], RivalTemplateAt),
            ojamaTemplate10 = BodyTemplate(Rivals[9], RivalTemplateAt),
            ojamaTemplate11 = BodyTemplate(Rivals[10], RivalTemplateAt),
            ojamaTemplate12 = BodyTemplate(Rivals[11], RivalTemplateAt),
            ojamaTemplate13 = BodyTemplate(Rivals[12], RivalTemplateAt),
            judgeLTemplate = BodyTemplate(JudgeL, judgeL),
            judgeRTemplate = BodyTemplate(JudgeR, judgeR),
            judge2LTemplate = BodyTemplate(Judge2L, judgeL),
            judge2RTemplate = BodyTemplate(Judge2R, judgeR),
        });

        s.Create("ItemGenerator").AddComponent(new ItemGenerator
        {
            play = play,
            itemTemplate_heart = ItemTemplate("Item_heart", "Game/Item/heart"),
            itemTemplate_onpu1 = ItemTemplate("Item_onpu1", "Game/Item/onpu1"),
            itemTemplate_onpu2 = ItemTemplate("Item_onpu2", "Game/Item/onpu2"),
            itemTemplate_quick = ItemTemplate("Item_quick", "Game/Item/quickstep"),
            itemTemplate_jive = ItemTemplate("Item_jive", "Game/Item/jive"),
        });

        BuildKira(s);
    }

    /// <summary>The heart that flies to the HUD when a heart item is caught (placed under "Canvas").</summary>
    public static Template HeartTemplate(PlayObjects play) => new("FlyHeart", Vector3.Zero, () =>
    {
        var o = new SceneObject("FlyHeart");
        o.AddComponent(new UIImage { Sprite = Resources.LoadSprite("Game/HUD/heart_fly"), Size = new Vector2(56f, 56f), RaycastTarget = false });
        o.AddComponent(new HeartController { play = play });
        return o;
    });

    private static Template MakeBodyTemplate(Body b, Vector3 at, PlayObjects play)
    {
        var sprite = Resources.LoadSprite(b.sprite);
        var radius = sprite.Width / sprite.PixelsPerUnit * BodyRadiusOfWidth;
        return new Template(b.name, at, () =>
        {
            var o = new SceneObject(b.name) { Tag = OjamaTag };
            o.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = CoupleOrder, Color = new Color(1f, 1f, 1f, 0f) });
            o.AddComponent<EntryFade>();
            o.AddComponent(new CircleCollider2D { Radius = radius });
            o.AddComponent(new OjamaController
            {
                play = play,
                ojamaKind = b.kind,
                moveType = b.move,
                charaCollectionKind = b.chara,
                horizontalDire = b.horizontalDire,
            });
            return o;
        });
    }

    private static Template MakeItemTemplate(string name, string spritePath, PlayObjects play)
    {
        var sprite = Resources.LoadSprite(spritePath);
        var radius = sprite.Width / sprite.PixelsPerUnit * ItemRadiusOfWidth;
        return new Template(name, new Vector3(0f, ItemTemplateY, 0f), () =>
        {
            var o = new SceneObject(name);
            o.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = ItemOrder });
            o.AddComponent(new CircleCollider2D { Radius = radius, IsTrigger = true });
            o.AddComponent(new ItemController { play = play });
            return o;
        });
    }

    private static void BuildKira(Scene s)
    {
        var canvas = s.Create("KiraCanvas");
        canvas.Transform.LocalPosition = Canvas.Center;
        canvas.AddComponent(new Canvas { SortingOrder = KiraCanvasOrder });
        var sprite = Resources.LoadSprite("Game/Item/kira");
        for (var i = 0; i < KiraCount; i++)
        {
            // Alternate margins, evenly spread over the 2000 points the sparkles wrap through.
            var x = (i % 2 == 0 ? -1f : 1f) * (330f - i * 6f);
            var kira = s.Create("Kira" + (i + 1), canvas);
            kira.Transform.LocalPosition = new Vector3(x, -1000f + i * (2000f / KiraCount), 0f);
            kira.AddComponent(new UIImage { Sprite = sprite, Size = KiraSize, RaycastTarget = false, Color = new Color(1f, 1f, 1f, 0.7f) });
            kira.AddComponent<KiraController>();
        }
    }
}
