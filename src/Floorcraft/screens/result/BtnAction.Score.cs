using Floorcraft.Screens.Result;
using Floorcraft.Services;


namespace Floorcraft.Screens.Shared;

/// <summary>The result screen's reconnect button.</summary>
public sealed partial class BtnAction
{
    public void ClickRecconect_Score()
    {
        FindComponent<SystemController>()!.PlaySe_Decide();
        FindComponent<ScoreController>()!.ConnectCloud();
    }
}
