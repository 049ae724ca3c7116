/*
 * Turns the ranking screen's toggle and reconnect taps into state changes and calls on
 * RankingController, which does the loading.
 */
using Floorcraft.Screens.Ranking;
using Floorcraft.Services;


namespace Floorcraft.Screens.Shared;

public sealed partial class BtnAction
{
    /// <summary>The toggle: the rows go, the other list is loaded on the next fixed step.</summary>
    public void ClickChangeRanking()
    {
        FindComponent<SystemController>()!.PlaySe_Decide();
        var rankingController = FindComponent<RankingController>()!;
        // Cleared, this makes the controller's next FixedStep hide the page and request the list
        // rankingKind then names.
        rankingController.isRenderScore = false;
        rankingController.DestroyScoreObjs();
        rankingController.rankingKind = rankingController.rankingKind == RankingKind.highScore ? RankingKind.totalScore : RankingKind.highScore;
    }

    /// <summary>
    /// Retries the same kind without removing rows, since a failed answer adds none.
    /// </summary>
    public void ClickRecconect_Ranking()
    {
        FindComponent<SystemController>()!.PlaySe_Decide();
        FindComponent<RankingController>()!.ConnectCloud();
    }
}
