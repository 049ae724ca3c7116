namespace Floorcraft.Screens.Ranking;

/// <summary>The list the ranking shows: by best run score or by total score.</summary>
public enum RankingKind
{
    highScore = 0,
    totalScore = 1,
}
