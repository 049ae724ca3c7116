using Floorcraft.Tests.Support;
using Floorcraft.Platform.Cloud;

namespace Floorcraft.Tests.Screens;

/// <summary>
/// The score stores the screen tests run on, by name. Tests that need only the store's contract
/// take a kind from All; tests of faults and of requests in flight use the in-memory fake directly.
/// </summary>
public static class ScoreStores
{
    public static readonly string[] Kinds = ["memory", "sqlite"];

    public static TheoryData<string> All => new(Kinds);

    /// <summary>A fresh, empty store of the kind, keeping whatever it writes under folder.</summary>
    public static IScoreStore Open(string kind, string folder) => kind switch
    {
        "memory" => new FakeScoreStore(),
        "sqlite" => new SettledScoreStore(new SqliteScoreStore(Path.Combine(folder, "board.db"))),
        _ => throw new ArgumentException($"no score store \"{kind}\"", nameof(kind)),
    };
}
