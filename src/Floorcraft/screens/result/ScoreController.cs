using Floorcraft.Platform.Cloud;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Services;


namespace Floorcraft.Screens.Result;

/// <summary>
/// The result screen: a second after the scene starts it fetches the player's board record, and
/// only with the record in hand counts the run (the three best, the total, the play count), sends
/// the new best and total, saves everything and draws the board. A failed fetch shows the
/// reconnect dialog and counts nothing; the retry comes through ConnectCloud.
/// </summary>
public sealed class ScoreController : SceneComponent
{
    private const float WaitTime = 1.0f;
    private const int TotalScoreMax = 999999;
    private const int PlayCountMax = 9999;

    public const string BoardPath = "Canvas";
    public const string NewRecordPath = "NewRecordCanvas";
    public const string ReconnectDialogPath = "ReconnectDialogCanvas";

    /// <summary>The digit displays: parent path and number of places.</summary>
    public static readonly (string Path, int Places)[] Displays =
    [
        ("Canvas/scoreObj/", 4),
        ("Canvas/rnk_bg/first/", 4),
        ("Canvas/rnk_bg/second/", 4),
        ("Canvas/rnk_bg/third/", 4),
        ("Canvas/rnk_bg/total/", 6),
    ];

    private const int ScoreDisplay = 0;
    private const int FirstDisplay = 1;
    private const int SecondDisplay = 2;
    private const int ThirdDisplay = 3;
    private const int TotalDisplay = 4;

    private SystemController systemController = null!;
    public float scoreTime;
    public bool isDrawScoreBorad;
    public bool isDrawNewRecord;

    private CanvasGroup board = null!;
    private CanvasGroup newRecord = null!;
    private CanvasGroup reconnectDialog = null!;
    private UIImage[][] places = [];
    private Action<IReadOnlyList<ScoreRecord>, StoreError?> onFound = null!;

    /// <summary>The save data of this engine.</summary>
    private MarivelPlayerPrefs MarivelPlayerPrefs => new(Services.Save);

    public override void Start()
    {
        systemController = Get<SystemController>("SystemController");
        board = Get<CanvasGroup>(BoardPath);
        newRecord = Get<CanvasGroup>(NewRecordPath);
        reconnectDialog = Get<CanvasGroup>(ReconnectDialogPath);
        places = new UIImage[Displays.Length][];
        for (var d = 0; d < Displays.Length; d++)
        {
            var (path, count) = Displays[d];
            places[d] = new UIImage[count];
            var k = 1;
            for (var i = 0; i < count; i++)
            {
                places[d][i] = Get<UIImage>(path + k.ToString(System.Globalization.CultureInfo.InvariantCulture));
                k *= 10;
            }
        }

        onFound = OnFound;
    }

    public override void FixedStep()
    {
        scoreTime += Time.DeltaTime;
        if (scoreTime > WaitTime && !isDrawScoreBorad)
        {
            SetScore();
            isDrawScoreBorad = true;
        }
    }

    public void SetScore() => Services.Scores.FindById(MarivelPlayerPrefs.LoadObjectId(), onFound);

    public void ConnectCloud()
    {
        SetCanvasGroupEnable(reconnectDialog, 0f, false, false);
        SetScore();
    }

    private void OnFound(IReadOnlyList<ScoreRecord> records, StoreError? error)
    {
        // A late answer for a screen that has been left counts nothing.
        if (SceneObject.IsDestroyed)
        {
            return;
        }

        if (error is not null || records.Count == 0)
        {
            SetCanvasGroupEnable(reconnectDialog, 1f, true, true);
            return;
        }

        var s = systemController.endScore;
        var total = (int)Math.Min((long)MarivelPlayerPrefs.LoadTotalScore() + s, TotalScoreMax);
        var playCount = Math.Min(MarivelPlayerPrefs.LoadPlayCount() + 1, PlayCountMax);
        var h1 = MarivelPlayerPrefs.LoadHighScore1();
        var h2 = MarivelPlayerPrefs.LoadHighScore2();
        var h3 = MarivelPlayerPrefs.LoadHighScore3();

        // Strictly greater: a score equal to a stored one goes below it, and equalling the best is no record.
        if (s > h1)
        {
            (h1, h2, h3) = (s, h1, h2);
            isDrawNewRecord = true;
        }
        else if (s > h2)
        {
            (h2, h3) = (s, h2);
        }
        else
        {
            h3 = Math.Max(h3, s);
        }

        var record = records[0];
        record.HighScore = h1;
        record.TotalScore = total;
        Services.Scores.Update(record);

        MarivelPlayerPrefs.SaveHighScore1(h1);
        MarivelPlayerPrefs.SaveHighScore2(h2);
        MarivelPlayerPrefs.SaveHighScore3(h3);
        MarivelPlayerPrefs.SaveTotalScore(total);
        MarivelPlayerPrefs.SavePlayCount(playCount);

        DrawScoreBorad(total);
        systemController.PlaySe_Ban();
    }

    public void DrawScoreBorad(int totalScore)
    {
        SetDigits(places[ScoreDisplay], systemController.endScore);
        SetDigits(places[FirstDisplay], MarivelPlayerPrefs.LoadHighScore1());
        SetDigits(places[SecondDisplay], MarivelPlayerPrefs.LoadHighScore2());
        SetDigits(places[ThirdDisplay], MarivelPlayerPrefs.LoadHighScore3());
        SetDigits(places[TotalDisplay], totalScore);
        SetCanvasGroupEnable(board, 1f, true, true);
        if (isDrawNewRecord)
        {
            systemController.PlaySe_Hans1();
            SetCanvasGroupEnable(newRecord, 1f, false, false);
        }
        else
        {
            SetCanvasGroupEnable(newRecord, 0f, false, false);
        }
    }

    public static void SetCanvasGroupEnable(CanvasGroup group, float alpha, bool interactable, bool blocksPointer) =>
        group.Set(alpha, interactable, blocksPointer);

    // places[i] is the place 10^i; every place is drawn, leading zeros included.
    private void SetDigits(UIImage[] digits, int value)
    {
        var k = 1;
        for (var i = 0; i < digits.Length; i++)
        {
            digits[i].Sprite = systemController.numImage[value / k % 10];
            k *= 10;
        }
    }
}
