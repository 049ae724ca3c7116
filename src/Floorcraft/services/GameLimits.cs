using Floorcraft.Platform.Cloud;

namespace Floorcraft.Services;

/// <summary>The game's limits, each written once: the screens, the rules and the name fields read them here.</summary>
public static class GameLimits
{
    /// <summary>Characters in a player's name, in UTF-16 units (a surrogate pair counts two).</summary>
    public const int NameMaxLength = 12;

    /// <summary>The highest score of one run, and the highest best score kept.</summary>
    public const int ScoreMax = ScoreRecord.HighScoreMax;

    /// <summary>The highest total of every run's score.</summary>
    public const int TotalScoreMax = ScoreRecord.TotalScoreMax;

    /// <summary>The highest play count kept.</summary>
    public const int PlayCountMax = 9999;

    /// <summary>The highest place a screen shows.</summary>
    public const int PlaceShownMax = 9999;

    /// <summary>Hearts at the start of a run (and on the HUD).</summary>
    public const int Hearts = 3;

    /// <summary>Stars an appeal earns before the solo dance starts (and on the HUD).</summary>
    public const int Stars = 5;

    /// <summary>Seconds the continue dialog counts down.</summary>
    public const int ContinueSeconds = 5;

    /// <summary>Best scores the save and the records board keep.</summary>
    public const int BestScores = 3;
}
