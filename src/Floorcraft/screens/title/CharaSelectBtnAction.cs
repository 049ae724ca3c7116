using Floorcraft.Platform.Runtime;
using Floorcraft.Screens.Shared;
using Floorcraft.Services;


namespace Floorcraft.Screens.Title;

/// <summary>On each of the title's three couple buttons: the button's object name says which couple it selects.</summary>
public sealed class CharaSelectBtnAction : BtnScript3
{
    public void ClickCharaSelectBtn()
    {
        var systemController = FindComponent<SystemController>()!;
        systemController.PlaySe_Decide();
        var title = FindComponent<TitleController>()!;
        title.playerKind = SceneObject.Name switch
        {
            "mini_player1_btn" => PlayerKind.Player1,
            "mini_player2_btn" => PlayerKind.Player2,
            _ => PlayerKind.Player3,
        };
    }
}
