using Floorcraft.Play;

namespace Floorcraft.Screens.Shared;

/// <summary>The play scene's dialog handlers beyond the pause toggle.</summary>
public sealed partial class BtnAction
{
    /// <summary>The continue dialog's "no thanks": the run ends now, as the countdown's end would end it.</summary>
    public void ClickDeclineBtn() => FindComponent<GameController>()!.EndRun(RunEnd.Declined);
}
