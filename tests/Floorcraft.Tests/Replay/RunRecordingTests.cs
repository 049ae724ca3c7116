using Floorcraft.Platform.Runtime;
using Floorcraft.Replay;
using Floorcraft.Services;
using Floorcraft.Tests.Support;

namespace Floorcraft.Tests.Replay;

/// <summary>Every run of the play scene leaves its replay in the data folder, whatever its random source was given.</summary>
public sealed class RunRecordingTests
{
    private const int MaxFrames = 3 * 180 * 60;

    [Fact]
    public void A_run_without_a_seed_is_kept_with_the_seed_it_drew_and_two_runs_draw_two_seeds()
    {
        var seeds = new List<long>();
        for (var i = 0; i < 2; i++)
        {
            using var h = new Harness(ScriptedRun.Registry(), new SystemRandomSource());
            var run = ScriptedRun.Play(h, PlayerKind.Player2, ContinuePlan.Wait, 1f / 60, MaxFrames);
            var entry = Assert.Single(new ReplayFolder(h.DataDir).List());
            Assert.Null(entry.Refusal);
            Assert.Equal(run.States[^1].Score, entry.Header!.FinalScore);
            Assert.Equal(run.States.Count - 1, entry.Header.FrameCount);
            Assert.Equal((int)PlayerKind.Player2, entry.Header.Couple);
            Assert.InRange(entry.Header.PlayTime, (run.States.Count - 1.5) / 60, (run.States.Count - 0.5) / 60);
            seeds.Add(entry.Header.Seed);
        }

        Assert.NotEqual(seeds[0], seeds[1]);
    }

    [Fact]
    public void A_seeded_game_s_second_run_is_kept_with_a_seed_of_its_own()
    {
        using var h = new Harness(ScriptedRun.Registry(), new SystemRandomSource(8));
        ScriptedRun.Play(h, PlayerKind.Player1, ContinuePlan.Wait, 1f / 60, MaxFrames);
        ScriptedRun.Play(h, PlayerKind.Player1, ContinuePlan.Wait, 1f / 60, MaxFrames);
        var headers = new ReplayFolder(h.DataDir).List().Select(e => e.Header!).OrderBy(e => e.Recorded).ToList();
        Assert.Equal(2, headers.Count);
        Assert.Equal(8, headers[0].Seed);
        Assert.NotEqual(8, headers[1].Seed);
    }

    [Fact]
    public void A_replay_that_cannot_be_written_is_logged_and_the_run_ends_as_always()
    {
        using var h = new Harness(ScriptedRun.Registry(), new SystemRandomSource(8));
        // A file where the folder should be: the folder cannot be made.
        File.WriteAllText(Path.Combine(h.DataDir, ReplayFolder.FolderName), "");
        var run = ScriptedRun.Play(h, PlayerKind.Player1, ContinuePlan.Wait, 1f / 60, MaxFrames);
        Assert.Equal("Score", run.States[^1].Scene);
        Assert.Contains(h.LogLines, l => l.Contains("replay could not be kept", StringComparison.Ordinal));
    }
}
