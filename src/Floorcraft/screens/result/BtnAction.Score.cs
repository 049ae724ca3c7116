using Floorcraft.Screens.Result;
using Floorcraft.Services;


namespace Floorcraft.Screens.Shared;

/// <summary>The result screen's reconnect and play-again buttons.</summary>
public sealed partial class BtnAction
{
    public void ClickRecconect_Score()
    {
        FindComponent<SystemController>()!.PlaySe_Decide();
        FindComponent<ScoreController>()!.ConnectCloud();
    }

    /// <summary>Another run with the same couple: the system object still holds the one just played.</summary>
    public void ClickRetryBtn()
    {
        FindComponent<SystemController>()!.PlaySe_Decide();
        LoadScene(SceneNames.Game);
    }
}
