using System.Numerics;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.WindowBench;

/// <summary>
/// The play scene with the floor as full as it gets: every rival and judge picture and every
/// item picture stood on the floor as plain sprites (no colliders, so play goes on as usual).
/// </summary>
internal static class FullFloor
{
    public const int Rivals = 24;
    public const int Items = 12;

    private static readonly string[] RivalSprites =
    [
        "ojama1", "ojama2", "ojama3", "ojama4", "ojama5", "ojama6", "ojama7", "ojama8", "ojama9", "ojama10", "ojama11",
        "judge_l", "judge_r", "judge2_l", "judge2_r",
    ];

    private static readonly string[] ItemSprites = ["heart", "jive", "kira", "onpu1", "onpu2", "quickstep"];

    public static void Build(Scene s)
    {
        GameScene.Build(s);
        for (var i = 0; i < Rivals; i++)
        {
            // Four across the floor's width, six rows up its length, every other row shifted.
            var at = new Vector3(-1.65f + i % 4 * 1.1f + (i / 4 % 2) * 0.4f, -4.4f + i / 4 * 1.7f, 0f);
            Place(s, "Ojama" + i, "Game/Ojama/" + RivalSprites[i % RivalSprites.Length], at, GameScene.CoupleOrder, i % 3 == 0);
        }

        for (var i = 0; i < Items; i++)
        {
            var at = new Vector3(-1.9f + i % 3 * 1.9f, -4.0f + i / 3 * 2.6f + 0.8f, 0f);
            Place(s, "Item" + i, "Game/Item/" + ItemSprites[i % ItemSprites.Length], at, GameScene.ItemOrder, false);
        }
    }

    private static void Place(Scene s, string name, string sprite, Vector3 at, int order, bool flip)
    {
        var o = s.Create(name);
        o.Transform.LocalPosition = at;
        o.AddComponent(new SpriteRenderer { Sprite = Resources.LoadSprite(sprite), SortingOrder = order, FlipX = flip });
    }
}
