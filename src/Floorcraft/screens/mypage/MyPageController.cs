using Floorcraft.Platform.Cloud;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Services;


namespace Floorcraft.Screens.MyPage;

/// <summary>
/// The player's own page: name, best score, total and runs from the save data, then the places
/// by best and by total score from the board, one after the other; the page shows once both are drawn.
/// </summary>
public sealed class MyPageController : SceneComponent
{
    /// <summary>The places show four digits; a place further down shows as the last one they can.</summary>
    public const int MaxShownPlace = 9999;

    // Each figure's digit display and its places.
    private static readonly (string Parent, int Places)[] Figures =
    [
        ("Canvas/highScoreObj/", 4),
        ("Canvas/totalScoreObj/", 6),
        ("Canvas/playCountObj/", 4),
        ("Canvas/rankingObj/", 4),
        ("Canvas/totalRankingObj/", 4),
    ];

    private const int HighScoreFigure = 0;
    private const int TotalScoreFigure = 1;
    private const int PlayCountFigure = 2;
    private const int RankingFigure = 3;
    private const int TotalRankingFigure = 4;

    private SystemController systemController = null!;
    private readonly UIImage[][] digits = new UIImage[Figures.Length][];
    private CanvasGroup canvas = null!;
    private CanvasGroup reconnectDialog = null!;
    private UIText nameText = null!;

    /// <summary>The save data of this engine.</summary>
    private MarivelPlayerPrefs MarivelPlayerPrefs => new(Services.Save);

    public override void Start()
    {
        systemController = Get<SystemController>("SystemController");
        canvas = Get<CanvasGroup>("Canvas");
        reconnectDialog = Get<CanvasGroup>("ReconnectDialogCanvas");
        nameText = Get<UIText>("Canvas/name/name_text");
        for (var f = 0; f < Figures.Length; f++)
        {
            var (parent, places) = Figures[f];
            digits[f] = new UIImage[places];
            var k = 1;
            for (var i = 0; i < places; i++)
            {
                digits[f][i] = Get<UIImage>(parent + k.ToString(System.Globalization.CultureInfo.InvariantCulture));
                k *= 10;
            }
        }

        SetScoreImage();
    }

    /// <summary>Draws the local figures and asks for the place by best score.</summary>
    public void SetScoreImage()
    {
        nameText.Text = TextFit.Clean(MarivelPlayerPrefs.LoadPlayerName());
        Draw(HighScoreFigure, MarivelPlayerPrefs.LoadHighScore1());
        Draw(TotalScoreFigure, MarivelPlayerPrefs.LoadTotalScore());
        Draw(PlayCountFigure, MarivelPlayerPrefs.LoadPlayCount());
        Services.Scores.Place(ScoreOrder.highScore, MarivelPlayerPrefs.LoadObjectId(), OnHighScorePlace);
    }

    /// <summary>From the reconnect button: the whole page again.</summary>
    public void ConnectCloud()
    {
        SetCanvasGroupEnable(reconnectDialog, 0f, false, false);
        SetScoreImage();
    }

    /// <summary>The answer to the find after a name change: the record takes the name, or the reconnect dialog shows.</summary>
    public void OnNameRecordFound(IReadOnlyList<ScoreRecord> list, StoreError? error)
    {
        if (error is null && list.Count > 0)
        {
            var record = list[0];
            record.Name = Get<UIInputField>("NameInputField").Text;
            Services.Scores.Update(record);
            SetCanvasGroupEnable(reconnectDialog, 0f, false, false);
        }
        else
        {
            SetCanvasGroupEnable(reconnectDialog, 1f, true, true);
        }
    }

    private void OnHighScorePlace(int place, StoreError? error)
    {
        if (error is not null)
        {
            SetCanvasGroupEnable(reconnectDialog, 1f, true, true);
            return;
        }

        Draw(RankingFigure, Math.Min(place, MaxShownPlace));
        Services.Scores.Place(ScoreOrder.totalScore, MarivelPlayerPrefs.LoadObjectId(), OnTotalScorePlace);
    }

    private void OnTotalScorePlace(int place, StoreError? error)
    {
        if (error is not null)
        {
            SetCanvasGroupEnable(reconnectDialog, 1f, true, true);
            return;
        }

        Draw(TotalRankingFigure, Math.Min(place, MaxShownPlace));
        SetCanvasGroupEnable(canvas, 1f, true, true);
    }

    private void Draw(int figure, int value)
    {
        var images = digits[figure];
        var k = 1;
        for (var i = 0; i < images.Length; i++)
        {
            images[i].Sprite = systemController.numImage[Math.Max(value, 0) / k % 10];
            k *= 10;
        }
    }

    private static void SetCanvasGroupEnable(CanvasGroup group, float alpha, bool interactable, bool blocksPointer) =>
        group.Set(alpha, interactable, blocksPointer);
}
