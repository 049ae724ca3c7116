using System.Numerics;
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
    /// <summary>The save data of this engine.</summary>
    private MarivelPlayerPrefs MarivelPlayerPrefs => new(Services.Save);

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
        var systemController = FindComponent<SystemController>()!;
        var gameController = FindComponent<GameController>()!;
        var playerController = FindComponent<PlayerController>()!;
        var hud = Get<CanvasGroup>("Canvas");
        var dialog = Get<CanvasGroup>("PauseDialogCanvas");
        if (!gameController.isPause)
        {
            SetCanvasGroupEnable(hud, 1f, false, false);
            SetCanvasGroupEnable(dialog, 1f, true, true);
            systemController.PlaySe_Decide();
            systemController.PauseBgm();
            gameController.isPause = true;
        }
        else
        {
            SetCanvasGroupEnable(hud, 1f, true, true);
            SetCanvasGroupEnable(dialog, 0f, false, false);
            systemController.PlaySe_Decide();
            gameController.isPause = false;
            gameController.isPauseChattering = true;
            systemController.UnPauseBgm();
        }

        var p = playerController.Transform.Position;
        playerController.targetPos = new Vector2(p.X, p.Y);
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

    private static void SetCanvasGroupEnable(CanvasGroup group, float alpha, bool interactable, bool blocksPointer) =>
        group.Set(alpha, interactable, blocksPointer);
}
