namespace Floorcraft.Platform.Cloud;

/// <summary>The two orders of the board, descending; the names are the record's field names.</summary>
public enum ScoreOrder
{
    highScore,
    totalScore,
}
