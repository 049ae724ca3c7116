using Floorcraft.Screens.Title;
using Floorcraft.Services;
using static Floorcraft.Screens.Shared.Panels;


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
        var title = FindComponent<TitleController>()!;
        title.isStart = true;
        SetCanvasGroupEnable(title.hud.Panel, 0f, false, false);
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
        LoadScene(SceneNames.Game);
    }
}
