using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Play;
using Floorcraft.Services;
using static Floorcraft.Screens.Shared.Panels;

namespace Floorcraft.Screens.Shared;

/// <summary>
/// The button handlers of every screen, one file per screen; this one holds the navigation
/// handlers and the play scene's pause toggle. A handler takes no argument and keeps no state: it
/// finds its screen's controller by type when it runs and reaches the screen's objects through the
/// handles the controller was built with. The hover look comes from BtnScript.
/// </summary>
public sealed partial class BtnAction : BtnScript
{
    /// <summary>The save data of this engine.</summary>
    private MarivelPlayerPrefs MarivelPlayerPrefs => new(Services.Save);

    public void ClickReturnTitleBtn() => Navigate(SceneNames.Title, back: true);

    public void ClickMyPageBtn() => Navigate(SceneNames.MyPage, back: false);

    public void ClickRankingBtn() => Navigate(SceneNames.Ranking, back: false);

    public void ClickCollectionBtn() => Navigate(SceneNames.Collection, back: false);

    /// <summary>
    /// The pause toggle of the play scene, on the HUD's pause button and on the pause
    /// dialog's resume button. Either way the dancer stops where it stands.
    /// </summary>
    public void ClickPauseBtn()
    {
        var gameController = FindComponent<GameController>()!;
        if (!gameController.isPause)
        {
            gameController.Pause();
        }
        else
        {
            gameController.Resume();
        }
    }

    private void Navigate(string scene, bool back)
    {
        var systemController = FindComponent<SystemController>()!;
        if (back)
        {
            systemController.PlaySe_Cancel();
        }
        else
        {
            systemController.PlaySe_Decide();
        }

        LoadScene(scene);
    }
}
