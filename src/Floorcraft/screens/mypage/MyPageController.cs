using Floorcraft.Platform.Cloud;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Services;
using static Floorcraft.Screens.Shared.Panels;


namespace Floorcraft.Screens.MyPage;

/// <summary>
/// The player's own page: name, best score, total and runs from the save data, then the places
/// by best and by total score from the board, one after the other; the page shows once both are drawn.
/// </summary>
public sealed class MyPageController : SceneComponent
{
    private SystemController systemController = null!;

    /// <summary>Scene-set: what the scene's builder made for this screen.</summary>
    public MyPageHud hud = null!;

    /// <summary>The save data of this engine.</summary>
    private MarivelPlayerPrefs MarivelPlayerPrefs => new(Services.Save);

    public override void Start()
    {
        systemController = FindComponent<SystemController>()!;
        SetScoreImage();
    }

    /// <summary>Draws the local figures and asks for the place by best score.</summary>
    public void SetScoreImage()
    {
        var numImage = systemController.numImage;
        hud.NameText.Text = TextFit.Clean(MarivelPlayerPrefs.LoadPlayerName());
        hud.HighScore.Show(MarivelPlayerPrefs.LoadHighScore1(), numImage);
        hud.TotalScore.Show(MarivelPlayerPrefs.LoadTotalScore(), numImage);
        hud.PlayCount.Show(MarivelPlayerPrefs.LoadPlayCount(), numImage);
        Services.Scores.Place(ScoreOrder.highScore, MarivelPlayerPrefs.LoadObjectId(), OnHighScorePlace);
    }

    /// <summary>From the reconnect button: the whole page again.</summary>
    public void ConnectCloud()
    {
        SetCanvasGroupEnable(hud.ReconnectDialog, 0f, false, false);
        SetScoreImage();
    }

    /// <summary>The answer to the find after a name change: the record takes the name, or the reconnect dialog shows.</summary>
    public void OnNameRecordFound(IReadOnlyList<ScoreRecord> list, StoreError? error)
    {
        if (error is null && list.Count > 0)
        {
            var record = list[0];
            record.Name = NameText.Clean(hud.NameField.Text);
            Services.Scores.Update(record);
            SetCanvasGroupEnable(hud.ReconnectDialog, 0f, false, false);
        }
        else
        {
            SetCanvasGroupEnable(hud.ReconnectDialog, 1f, true, true);
        }
    }

    private void OnHighScorePlace(int place, StoreError? error)
    {
        if (error is not null)
        {
            SetCanvasGroupEnable(hud.ReconnectDialog, 1f, true, true);
            return;
        }

        hud.Ranking.Show(Math.Min(place, GameLimits.PlaceShownMax), systemController.numImage);
        Services.Scores.Place(ScoreOrder.totalScore, MarivelPlayerPrefs.LoadObjectId(), OnTotalScorePlace);
    }

    private void OnTotalScorePlace(int place, StoreError? error)
    {
        if (error is not null)
        {
            SetCanvasGroupEnable(hud.ReconnectDialog, 1f, true, true);
            return;
        }

        hud.TotalRanking.Show(Math.Min(place, GameLimits.PlaceShownMax), systemController.numImage);
        SetCanvasGroupEnable(hud.Page, 1f, true, true);
    }
}
