using Floorcraft.Platform.Runtime;
using Floorcraft.Services;


namespace Floorcraft.Play;

/// <summary>
/// Brings rival couples and judges onto the floor on the level's interval (faster in a quick step),
/// while the floor has room; which template comes is drawn from the chosen couple's spawn table.
/// </summary>
public sealed class OjamaGenerator : SceneComponent
{
    private const float QuickStepSpanFactor = 0.6f;
    private const int DrawRange = 100000;

    // Spawn table slots: 1 to 13 are ojamaTemplate1 to ojamaTemplate13; the two judge pairs follow.
    private const int JudgePair = 14;
    private const int Judge2Pair = 15;

    /// <summary>One row of a spawn table: draws below this bound (and at or above the row before) take the slot.</summary>
    private readonly record struct SpawnRow(int below, int slot);

    private static readonly SpawnRow[] Player1Table =
    [
        //  r below  template
        new(33000,   1),
        new(66000,   3),
        new(86000,   9),
        new(97000,   JudgePair),
        new(98000,   Judge2Pair),
        new(99990,   2),
        new(100000,  4),
    ];

    private static readonly SpawnRow[] Player2Table =
    [
        new(33000,   5),
        new(66000,   7),
        new(86000,   10),
        new(97000,   JudgePair),
        new(98000,   Judge2Pair),
        new(99990,   6),
        new(100000,  8),
    ];

    private static readonly SpawnRow[] Player3Table =
    [
        new(2000,    12),
        new(4000,    13),
        new(19000,   1),
        new(34000,   3),
        new(49000,   5),
        new(64000,   7),
        new(74000,   9),
        new(84000,   10),
        new(90000,   JudgePair),
        new(92000,   Judge2Pair),
        new(96000,   2),
        new(99998,   6),
        new(100000,  11),
    ];

    public Template? ojamaTemplate1;
    public Template? ojamaTemplate2;
    public Template? ojamaTemplate3;
    public Template? ojamaTemplate4;
    public Template? ojamaTemplate5;
    public Template? ojamaTemplate6;
    public Template? ojamaTemplate7;
    public Template? ojamaTemplate8;
    public Template? ojamaTemplate9;
    public Template? ojamaTemplate10;
    public Template? ojamaTemplate11;
    public Template? ojamaTemplate12;
    public Template? ojamaTemplate13;
    public Template? judgeLTemplate;
    public Template? judgeRTemplate;
    public Template? judge2LTemplate;
    public Template? judge2RTemplate;
    private float delta;
    private GameController gameController = null!;
    private SystemController systemController = null!;

    // The rival templates by slot (index 0 unused), gathered once at start.
    private readonly Template?[] rivalTemplates = new Template?[14];

    public override void Start()
    {
        gameController = Get<GameController>("GameController");
        systemController = Get<SystemController>("SystemController");
        rivalTemplates[1] = ojamaTemplate1;
        rivalTemplates[2] = ojamaTemplate2;
        rivalTemplates[3] = ojamaTemplate3;
        rivalTemplates[4] = ojamaTemplate4;
        rivalTemplates[5] = ojamaTemplate5;
        rivalTemplates[6] = ojamaTemplate6;
        rivalTemplates[7] = ojamaTemplate7;
        rivalTemplates[8] = ojamaTemplate8;
        rivalTemplates[9] = ojamaTemplate9;
        rivalTemplates[10] = ojamaTemplate10;
        rivalTemplates[11] = ojamaTemplate11;
        rivalTemplates[12] = ojamaTemplate12;
        rivalTemplates[13] = ojamaTemplate13;
    }

    public override void FixedStep()
    {
        var g = gameController;

        // 1. Idle while paused and in a solo dance: no time builds up.
        if (g.isPause || g.isSoloDance)
        {
            return;
        }

        // 2. Time.
        delta += Time.DeltaTime;

        // 3. The interval, shorter in a quick step.
        var span = g.isQuickStep ? g.ojamaSpan * QuickStepSpanFactor : g.ojamaSpan;

        // 4. A spawn once the interval is past and the floor has room; a full floor keeps the time.
        if (delta <= span || g.ojamaCount >= g.ojamaMaxCount)
        {
            return;
        }

        // 5. Spawn.
        delta = 0f;
        g.ojamaCount += 1;
        g.ojamaTotalCount += 1;
        var r = GameRandom.Range(0, DrawRange);
        Instantiate(Pick(r)!);
    }

    private Template? Pick(int r)
    {
        var table = systemController.playerKind switch
        {
            PlayerKind.Player1 => Player1Table,
            PlayerKind.Player2 => Player2Table,
            _ => Player3Table,
        };

        var slot = table[^1].slot;
        for (var i = 0; i < table.Length; i++)
        {
            if (r < table[i].below)
            {
                slot = table[i].slot;
                break;
            }
        }

        // A judge pair: left or right with equal chance.
        return slot switch
        {
            JudgePair => GameRandom.Range(0, 2) == 0 ? judgeLTemplate : judgeRTemplate,
            Judge2Pair => GameRandom.Range(0, 2) == 0 ? judge2LTemplate : judge2RTemplate,
            _ => rivalTemplates[slot],
        };
    }
}
