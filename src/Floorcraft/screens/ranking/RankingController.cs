using Floorcraft.Platform.Cloud;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Services;
using static Floorcraft.Screens.Shared.Panels;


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

    // The two kinds side by side: order and field, heading.
    private static readonly (ScoreOrder Order, string Heading)[] Kinds =
    [
        (ScoreOrder.highScore, "Ranking/highScore"),
        (ScoreOrder.totalScore, "Ranking/totalScore"),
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

    /// <summary>Scene-set: what the scene's builder made for this screen.</summary>
    public RankingHud hud = null!;

    private readonly Sprite[] headings = new Sprite[Kinds.Length];

    // The rows on show, as they were made.
    private readonly List<SceneObject> rows = new(TopListLimit);

    /// <summary>The save data of this engine.</summary>
    private MarivelPlayerPrefs MarivelPlayerPrefs => new(Services.Save);

    public override void Start()
    {
        systemController = FindComponent<SystemController>()!;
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

        SetCanvasGroupEnable(hud.Page, 0f, false, false);
        SetCanvasGroupEnable(hud.ReconnectDialog, 0f, false, false);
        LoadRanking();
        hud.Heading.Sprite = headings[(int)rankingKind];
        hud.HighPanel.SetActive(rankingKind == RankingKind.totalScore);
        hud.RuikeiPanel.SetActive(rankingKind == RankingKind.highScore);
        isRenderScore = true;
    }

    public void LoadHighScoreRanking() => Services.Scores.TopList(ScoreOrder.highScore, TopListLimit, (list, error) => OnRanking(RankingKind.highScore, list, error));

    public void LoadTotalScoreRanking() => Services.Scores.TopList(ScoreOrder.totalScore, TopListLimit, (list, error) => OnRanking(RankingKind.totalScore, list, error));

    /// <summary>Removes every row of the list on show.</summary>
    public void DestroyScoreObjs()
    {
        foreach (var row in rows)
        {
            Destroy(row);
        }

        rows.Clear();
    }

    /// <summary>From the reconnect button: the list on show is requested again.</summary>
    public void ConnectCloud()
    {
        SetCanvasGroupEnable(hud.ReconnectDialog, 0f, false, false);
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
            SetCanvasGroupEnable(hud.ReconnectDialog, 1f, true, true);
            return;
        }

        var template = kind == RankingKind.highScore ? scoreObj! : scoreObj2!;
        var ownId = MarivelPlayerPrefs.LoadObjectId();
        for (var i = 0; i < list.Count && i < TopListLimit; i++)
        {
            var record = list[i];
            var r = i + 1;
            var o = Instantiate(template, hud.ScrollArea);
            o.Name = "scoreObj_" + r.ToString(System.Globalization.CultureInfo.InvariantCulture);
            rows.Add(o);
            var row = o.GetComponent<RankingRow>()!;
            row.Badge.Sprite = Resources.LoadSprite("Ranking/Number/" + r.ToString(System.Globalization.CultureInfo.InvariantCulture));

            // Names come from other players: made safe to lay out; the row's label cuts what does not fit.
            row.Name.Text = TextFit.Clean(record.Name);
            var own = ownId.Length > 0 && record.ObjectId == ownId;
            row.Marker.Enabled = own;
            if (own && spOwnRow is not null)
            {
                row.Background.Sprite = spOwnRow;
            }

            // A value outside what the places can show is held at their ends.
            var value = kind == RankingKind.highScore ? record.HighScore : record.TotalScore;
            row.Score.Show(Math.Clamp(value, 0, row.Score.Max), systemController.numImage);
        }

        SetCanvasGroupEnable(hud.Page, 1f, true, true);
    }
}
