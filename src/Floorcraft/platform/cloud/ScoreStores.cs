namespace Floorcraft.Platform.Cloud;

/// <summary>Picks the leaderboard: the local database when no server is set, else the Parse server.</summary>
public static class ScoreStores
{
    public const string DatabaseFile = "scores.db";

    public static IScoreStore Create(CloudSettings settings, string dataDir) =>
        settings.Online
            ? new ParseScoreStore(settings, dataDir)
            : new SqliteScoreStore(Path.Combine(dataDir, DatabaseFile));
}
