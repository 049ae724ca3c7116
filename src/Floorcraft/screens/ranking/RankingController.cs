using Floorcraft.Platform.Cloud;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Services;


namespace Floorcraft.Screens.Ranking;

/// <summary>
/// The online ranking: the top 24 by best or by total score, one row per record in the store's
/// order with its badge, name, score digits and the marker on the player's own row. A list is
/// loaded on the fixed step after it is asked for; the screen stays hidden until its rows are built.
/// </summary>
public sealed class RankingController : SceneComponent
{
    public const string ScoreObjectTag = "ScoreObject";
    public const string ScrollAreaTag = "ScrollArea";
    public const int TopListLimit = 24;

    // The two kinds side by side: order and field, heading, row template, digit places.
    private static readonly (ScoreOrder Order, string Heading, int Places)[] Kinds =
    [
        (ScoreOrder.highScore, "Ranking/highScore", 4),
        (ScoreOrder.totalScore, "Ranking/totalScore", 6),
    ];

    /// <summary>Scene-set: the row template of the best-score list ("Ranking/ScoreObj").</summary>
    public Template? scoreObj;

    /// <summary>Scene-set: the row template of the total-score list ("Ranking/ScoreObj2").</summary>
    public Template? scoreObj2;

    /// <summary>Scene-set: the background of the player's own row.</summary>
    public Sprite? spOwnRow;

    private SystemController systemController = null!;
    public bool isRenderScore;
    public RankingKind rankingKind = RankingKind.highScore;
    private SceneObject panel_high = null!;
    private SceneObject panel_ruikei = null!;

    private CanvasGroup canvas = null!;
    private CanvasGroup reconnectDialog = null!;
    private UIImage nowRankText = null!;
    private Transform scrollArea = null!;
    private readonly Sprite[] headings = new Sprite[Kinds.Length];
    private readonly List<SceneObject> rows = new(TopListLimit);

    /// <summary>The save data of this engine.</summary>
    private MarivelPlayerPrefs MarivelPlayerPrefs => new(Services.Save);

    public override void Start()
    {
        systemController = Get<SystemController>("SystemController");
        panel_high = Scene.Get("high_btn_panel");
        panel_ruikei = Scene.Get("ruikei_btn_panel");
        canvas = Get<CanvasGroup>("Canvas");
        reconnectDialog = Get<CanvasGroup>("ReconnectDialogCanvas");
        nowRankText = Get<UIImage>("NowRankText");
        scrollArea = (Scene.FindWithTag(ScrollAreaTag) ?? throw new InvalidOperationException("The ranking has no scroll area.")).Transform;
        for (var i = 0; i < Kinds.Length; i++)
        {
            headings[i] = Resources.LoadSprite(Kinds[i].Heading);
        }

        isRenderScore = false;
    }

    public override void FixedStep()
    {
        if (isRenderScore)
        {
            return;
        }

        SetCanvasGroupEnable(canvas, 0f, false, false);
        SetCanvasGroupEnable(reconnectDialog, 0f, false, false);
        LoadRanking();
        nowRankText.Sprite = headings[(int)rankingKind];
        panel_high.SetActive(rankingKind == RankingKind.totalScore);
        panel_ruikei.SetActive(rankingKind == RankingKind.highScore);
        isRenderScore = true;
    }

    public void LoadHighScoreRanking() => Services.Scores.TopList(ScoreOrder.highScore, TopListLimit, (list, error) => OnRanking(RankingKind.highScore, list, error));

    public void LoadTotalScoreRanking() => Services.Scores.TopList(ScoreOrder.totalScore, TopListLimit, (list, error) => OnRanking(RankingKind.totalScore, list, error));

    /// <summary>Removes every row of the list on show.</summary>
    public void DestroyScoreObjs()
    {
        Scene.FindAllWithTag(ScoreObjectTag, rows);
        foreach (var row in rows)
        {
            Destroy(row);
        }

        rows.Clear();
    }

    /// <summary>From the reconnect button: the list on show is requested again.</summary>
    public void ConnectCloud()
    {
        SetCanvasGroupEnable(reconnectDialog, 0f, false, false);
        LoadRanking();
    }

    private void LoadRanking()
    {
        if (rankingKind == RankingKind.highScore)
        {
            LoadHighScoreRanking();
        }
        else
        {
            LoadTotalScoreRanking();
        }
    }

    private void OnRanking(RankingKind kind, IReadOnlyList<ScoreRecord> list, StoreError? error)
    {
        if (error is not null)
        {
            SetCanvasGroupEnable(reconnectDialog, 1f, true, true);
            return;
        }

        var template = kind == RankingKind.highScore ? scoreObj! : scoreObj2!;
        var places = Kinds[(int)kind].Places;
        var ownId = MarivelPlayerPrefs.LoadObjectId();
        for (var i = 0; i < list.Count && i < TopListLimit; i++)
        {
            var record = list[i];
            var r = i + 1;
            var row = Instantiate(template, scrollArea);
            row.Name = "scoreObj_" + r.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var t = row.Transform;
            t.Find("numImage")!.SceneObject.GetComponent<UIImage>()!.Sprite = Resources.LoadSprite("Ranking/Number/" + r.ToString(System.Globalization.CultureInfo.InvariantCulture));

            // Names come from other players: made safe to lay out; the row's label cuts what does not fit.
            t.Find("numText")!.SceneObject.GetComponent<UIText>()!.Text = TextFit.Clean(record.Name);
            var own = ownId.Length > 0 && record.ObjectId == ownId;
            t.Find("labelImage")!.SceneObject.GetComponent<UIImage>()!.Enabled = own;
            if (own && spOwnRow is not null && row.GetComponent<UIImage>() is { } background)
            {
                background.Sprite = spOwnRow;
            }

            var value = kind == RankingKind.highScore ? record.HighScore : record.TotalScore;
            SetDigits(t.Find("numObj")!, value, places);
        }

        SetCanvasGroupEnable(canvas, 1f, true, true);
    }

    /// <summary>One image per place; a value outside what the places can show is held at their ends.</summary>
    private void SetDigits(Transform parent, int value, int places)
    {
        var max = 1;
        for (var i = 0; i < places; i++)
        {
            max *= 10;
        }

        value = Math.Clamp(value, 0, max - 1);
        var k = 1;
        for (var i = 0; i < places; i++)
        {
            parent.Find(k.ToString(System.Globalization.CultureInfo.InvariantCulture))!.SceneObject.GetComponent<UIImage>()!.Sprite = systemController.numImage[value / k % 10];
            k *= 10;
        }
    }

    private static void SetCanvasGroupEnable(CanvasGroup group, float alpha, bool interactable, bool blocksPointer) =>
        group.Set(alpha, interactable, blocksPointer);
}
