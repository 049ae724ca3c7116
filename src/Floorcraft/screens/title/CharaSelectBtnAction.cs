using Floorcraft.Platform.Runtime;
using Floorcraft.Screens.Shared;
using Floorcraft.Services;


namespace Floorcraft.Screens.Title;

/// <summary>On each of the title's three couple buttons: the button's object name says which couple it selects; a locked one, pointed at, says what opens it.</summary>
public sealed class CharaSelectBtnAction : BtnScript3
{
    public override void OnPointerEnter()
    {
        base.OnPointerEnter();
        var title = FindComponent<TitleController>()!;
        title.PointAtCouple(Array.IndexOf(title.hud.CoupleButtons, SceneObject));
    }

    public override void OnPointerLeave()
    {
        base.OnPointerLeave();
        var title = FindComponent<TitleController>()!;
        title.LeaveCouple(Array.IndexOf(title.hud.CoupleButtons, SceneObject));
    }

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
