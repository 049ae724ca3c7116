using Floorcraft.App.Scenes;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Screens.Title;
using Floorcraft.Services;


namespace Floorcraft.Screens.Shared;

/// <summary>The title screen's start and game-start buttons.</summary>
public sealed partial class BtnAction
{
    /// <summary>Hides the title panel (no more taps) and starts the start sequence; the music stops.</summary>
    public void ClickStartBtn()
    {
        var systemController = FindComponent<SystemController>()!;
        systemController.PlaySe_Decide2();
        systemController.StopBgm();
        FindComponent<TitleController>()!.isStart = true;
        SetCanvasGroupEnable(Scene.Get("Canvas").GetComponent<CanvasGroup>()!, 0f, false, false);
    }

    /// <summary>Hands the chosen couple to the system object and loads the play scene; no sound.</summary>
    public void ClickGameStartBtn()
    {
        var systemController = FindComponent<SystemController>()!;
        var title = FindComponent<TitleController>()!;
        systemController.playerKind = title.playerKind switch
        {
            PlayerKind.Player1 => PlayerKind.Player1,
            PlayerKind.Player2 => PlayerKind.Player2,
            _ => PlayerKind.Player3,
        };
        LoadScene("Game");
    }
}
