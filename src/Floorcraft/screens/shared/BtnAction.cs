using Floorcraft.App.Scenes;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Play;
using Floorcraft.Services;

namespace Floorcraft.Screens.Shared;

/// <summary>
/// The button handlers of every screen, one file per screen; this one holds the navigation
/// handlers and the play scene's pause toggle. A handler takes no argument, keeps no state and
/// finds what it needs when it runs. The hover look comes from BtnScript.
/// </summary>
public sealed partial class BtnAction : BtnScript
{
    public void ClickReturnTitleBtn() => Navigate("Title", back: true);

    public void ClickMyPageBtn() => Navigate("MyPage", back: false);

    public void ClickRankingBtn() => Navigate("Ranking", back: false);

    public void ClickCollectionBtn() => Navigate("Collection", back: false);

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

    private static void Navigate(string scene, bool back)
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

    private static void SetCanvasGroupEnable(CanvasGroup group, float alpha, bool interactable, bool blocksPointer) =>
        group.Set(alpha, interactable, blocksPointer);
}
