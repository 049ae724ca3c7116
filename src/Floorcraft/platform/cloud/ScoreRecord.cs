
namespace Floorcraft.Platform.Cloud;

/// <summary>
/// One "ScoreRecord" of the leaderboard. Fields set through the properties after a find are
/// remembered as changed, so an update sends only those, under the same id.
/// </summary>
public sealed class ScoreRecord
{
    /// <summary>The board's ranges, as the local table and the server check them: a name's length, the best, the total.</summary>
    public const int NameMax = 64;
    public const int HighScoreMax = 9999;
    public const int TotalScoreMax = 999999;

    private string name = "";
    private int highScore;
    private int totalScore;

    /// <summary>Assigned by the store when the record is first saved; empty before.</summary>
    public string ObjectId { get; internal set; } = "";

    /// <summary>When the store first saved the record; the board's tie-break after the score.</summary>
    public DateTimeOffset CreatedAt { get; internal set; }

    public string Name
    {
        get => name;
        set
        {
            name = value;
            Changed |= ScoreFields.Name;
        }
    }

    public int HighScore
    {
        get => highScore;
        set
        {
            highScore = value;
            Changed |= ScoreFields.HighScore;
        }
    }

    public int TotalScore
    {
        get => totalScore;
        set
        {
            totalScore = value;
            Changed |= ScoreFields.TotalScore;
        }
    }

    /// <summary>The fields set since the record was read or last sent.</summary>
    public ScoreFields Changed { get; set; }

    /// <summary>A record as the store answered it: nothing marked changed.</summary>
    public static ScoreRecord FromStore(string objectId, string name, int highScore, int totalScore) =>
        new() { ObjectId = objectId, name = name, highScore = highScore, totalScore = totalScore };

    /// <summary>As FromStore, with the creation time the store keeps.</summary>
    public static ScoreRecord FromStore(string objectId, string name, int highScore, int totalScore, DateTimeOffset createdAt) =>
        new() { ObjectId = objectId, name = name, highScore = highScore, totalScore = totalScore, CreatedAt = createdAt };

    /// <summary>The score the order ranks by.</summary>
    public int Score(ScoreOrder order) => order == ScoreOrder.highScore ? highScore : totalScore;

    public override string ToString() => $"{ObjectId} \"{name}\" {highScore}/{totalScore}";
}

[Flags]
public enum ScoreFields
{
    None = 0,
    Name = 1,
    HighScore = 2,
    TotalScore = 4,
}
