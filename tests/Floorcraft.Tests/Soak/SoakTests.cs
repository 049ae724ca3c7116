using Floorcraft.Tests.Support;
using Xunit.Abstractions;
using Floorcraft.Platform.Cloud;
using Floorcraft.Platform.Store;
using Floorcraft.Services;

namespace Floorcraft.Tests.Soak;

/// <summary>
/// An hour of random play on the local board: nothing throws, every scene is reached, the heap
/// stays flat, no full collection interrupts play, and the save and the board hold exactly what
/// the runs that reached the result screen add up to.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class SoakTests(ITestOutputHelper output)
{
    /// <summary>How far the heap may drift over the hour: caches filling, not a leak.</summary>
    public const long HeapBound = 256 * 1024;

    private static readonly string[] PlayerScenes = ["Load", "Title", "Game", "Score", "MyPage", "Ranking", "Collection"];

    [Fact]
    public void An_hour_of_random_play_on_the_local_board_keeps_every_run_and_a_flat_heap()
    {
        using var soak = new SoakRun(dir => new SettledScoreStore(new SqliteScoreStore(Path.Combine(dir, "scores.db"))), seed: 20240611);
        soak.Play(minutes: 60, warmUpMinutes: 6, sampleEveryMinutes: 3);
        output.WriteLine(soak.Figures("sqlite"));

        Check(soak);
    }

    /// <summary>The checks every soak makes, whatever its store.</summary>
    internal static void Check(SoakRun soak)
    {
        Assert.All(PlayerScenes, s => Assert.True(soak.Bot.FramesIn.ContainsKey(s), $"the bot never reached \"{s}\""));
        Assert.True(soak.Bot.Runs.Count >= 3, $"only {soak.Bot.Runs.Count} runs reached the result screen");
        Assert.True(soak.Bot.NamesEntered.GetValueOrDefault("Load") > 0, "no name was typed at the start");
        Assert.True(soak.Bot.NamesEntered.GetValueOrDefault("MyPage") > 0, "no name was typed on my page");
        Assert.Empty(soak.Warnings);

        Assert.True(soak.HeapGrowth < HeapBound, $"the heap grew by {soak.HeapGrowth / 1024} KB over the run");
        Assert.All(soak.FullCollections, n => Assert.Equal(0, n));

        // The last run may still be on the result screen with its count not yet in: let it settle.
        soak.H.Frames(200);
        var runs = soak.Bot.Runs;
        var best = runs.OrderDescending().Concat([0, 0, 0]).Take(3).ToArray();
        Assert.Equal(runs.Count, soak.H.Prefs.LoadPlayCount());
        Assert.Equal(runs.Sum(), soak.H.Prefs.LoadTotalScore());
        Assert.Equal(best, new[] { soak.H.Prefs.LoadHighScore1(), soak.H.Prefs.LoadHighScore2(), soak.H.Prefs.LoadHighScore3() });

        // What is on disk is what the game holds.
        var saved = new KeyValueStore(soak.SaveFile);
        Assert.Equal(runs.Count, saved.GetInt("PlayCount"));
        Assert.Equal(runs.Sum(), saved.GetInt("TotalScore"));

        var record = soak.Read(soak.H.Prefs.LoadObjectId());
        Assert.NotNull(record);
        Assert.Equal((best[0], runs.Sum()), (record.HighScore, record.TotalScore));
        Assert.Equal(soak.H.Prefs.LoadPlayerName(), record.Name);
    }
}
