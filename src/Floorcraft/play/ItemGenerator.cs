using System.Numerics;
using Floorcraft.Platform.Runtime;
using Floorcraft.Services;

namespace Floorcraft.Play;

/// <summary>
/// Drops notes, hearts and the bonus item at the top of the floor on an interval that shortens in
/// the bonus modes. Which item comes is read from the count of unpaused steps at the moment of the spawn.
/// </summary>
public sealed class ItemGenerator : SceneComponent
{
    private const int HeartEvery = 13;
    private const int BonusEvery = 17;
    private const int Onpu1Chance = 5; // in 100
    public const float SpawnY = 7f;

    // The interval in seconds by (solo dance, quick step).
    private const float SpanNormal = 4.0f;
    private const float SpanQuick = 0.8f;
    private const float SpanSolo = 0.8f;
    private const float SpanSoloQuick = 0.2f;

    public Template? itemTemplate_heart;
    public Template? itemTemplate_onpu1;
    public Template? itemTemplate_onpu2;
    public Template? itemTemplate_quick;
    public Template? itemTemplate_jive;
    private float span;
    private float delta;
    private int itemCount;
    private GameController gameController = null!;
    private SystemController systemController = null!;

    public override void Start()
    {
        gameController = Get<GameController>("GameController");
        systemController = Get<SystemController>("SystemController");
    }

    public override void FixedStep()
    {
        var g = gameController;

        // 1. Paused: neither the step count nor the time moves.
        if (g.isPause)
        {
            return;
        }

        // 2. Count the step.
        itemCount += 1;

        // 3. The interval.
        span = (g.isSoloDance, g.isQuickStep) switch
        {
            (false, false) => SpanNormal,
            (false, true) => SpanQuick,
            (true, false) => SpanSolo,
            (true, true) => SpanSoloQuick,
        };

        // 4. Time; a spawn once it is past the interval.
        delta += Time.DeltaTime;
        if (delta <= span)
        {
            return;
        }

        delta = 0f;

        // 5. The item, by the step count: a heart (not in a solo dance), else a note, else the bonus item.
        Template? item;
        if (itemCount % HeartEvery == 0 && !g.isSoloDance)
        {
            item = itemTemplate_heart;
        }
        else if (itemCount % BonusEvery != 0 || g.isQuickStep)
        {
            var q = GameRandom.Range(0, 100);
            item = q < Onpu1Chance || g.isQuickStep ? itemTemplate_onpu1 : itemTemplate_onpu2;
        }
        else
        {
            item = systemController.playerKind == PlayerKind.Player1 ? itemTemplate_quick : itemTemplate_jive;
        }

        // 6. Across the top of the floor, x from -2.2 to 2.1.
        var b = GameRandom.Range(-22, 22);
        Instantiate(item!, new Vector3(b / 10f, SpawnY, 0f));
    }
}
