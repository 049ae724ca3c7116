using Floorcraft.Platform.Cloud;
using Floorcraft.Platform.Runtime;
using Floorcraft.Services;
using static Floorcraft.Screens.Shared.Panels;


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

    private SystemController systemController = null!;
    public float scoreTime;
    public bool isDrawScoreBorad;
    public bool isDrawNewRecord;

    /// <summary>Scene-set: what the scene's builder made for this screen.</summary>
    public ScoreBoard board = null!;

    private Action<IReadOnlyList<ScoreRecord>, StoreError?> onFound = null!;

    /// <summary>The save data of this engine.</summary>
    private MarivelPlayerPrefs MarivelPlayerPrefs => new(Services.Save);

    public override void Start()
    {
        systemController = FindComponent<SystemController>()!;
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
        SetCanvasGroupEnable(board.ReconnectDialog, 0f, false, false);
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
            SetCanvasGroupEnable(board.ReconnectDialog, 1f, true, true);
            return;
        }

        var s = systemController.endScore;
        var total = (int)Math.Min((long)MarivelPlayerPrefs.LoadTotalScore() + s, GameLimits.TotalScoreMax);
        var playCount = Math.Min(MarivelPlayerPrefs.LoadPlayCount() + 1, GameLimits.PlayCountMax);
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
        var numImage = systemController.numImage;
        board.Score.Show(systemController.endScore, numImage);
        board.Best[0].Show(MarivelPlayerPrefs.LoadHighScore1(), numImage);
        board.Best[1].Show(MarivelPlayerPrefs.LoadHighScore2(), numImage);
        board.Best[2].Show(MarivelPlayerPrefs.LoadHighScore3(), numImage);
        board.Total.Show(totalScore, numImage);
        SetCanvasGroupEnable(board.Board, 1f, true, true);
        if (isDrawNewRecord)
        {
            systemController.PlaySe_Hans1();
            SetCanvasGroupEnable(board.NewRecord, 1f, false, false);
        }
        else
        {
            SetCanvasGroupEnable(board.NewRecord, 0f, false, false);
        }
    }
}
