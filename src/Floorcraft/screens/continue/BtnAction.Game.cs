using Floorcraft.Play;

namespace Floorcraft.Screens.Shared;

/// <summary>The play scene's dialog handlers beyond the pause toggle.</summary>
public sealed partial class BtnAction
{
    /// <summary>The continue dialog's "no thanks": the run ends now, as the countdown's end would end it.</summary>
    public void ClickDeclineBtn() => FindComponent<GameController>()!.EndRun(RunEnd.Declined);

    /// <summary>The pause dialog's leave button asks first.</summary>
    public void ClickLeaveBtn() => FindComponent<GameController>()!.AskLeave();

    public void ClickLeaveCancelBtn() => FindComponent<GameController>()!.CancelLeave();

    /// <summary>Leaving ends the run on the result screen, where its score counts as any game over's.</summary>
    public void ClickLeaveYesBtn() => FindComponent<GameController>()!.EndRun(RunEnd.Left);
}
