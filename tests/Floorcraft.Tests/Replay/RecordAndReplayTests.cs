/*
 * Records scripted runs through the game itself, then feeds the saved file to a fresh engine and
 * compares the two lists of states. The test first checks that the script took the intended route,
 * so that a row keeps covering the case it names, then the file's header, and last every frame.
 * PlayBack is shared within the test assembly and needs only a parsed replay.
 */
using Floorcraft.App;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Runtime;
using Floorcraft.Play;
using Floorcraft.Replay;
using Floorcraft.Services;
using Floorcraft.Tests.Support;

namespace Floorcraft.Tests.Replay;

/// <summary>Runs played by a script are kept as replays, and a replay played back reaches the same states frame by frame.</summary>
public sealed class RecordAndReplayTests
{
    /// <summary>
    /// Counts frames at 60 a second: 180 * 60 = 10,800. At 144 frames a second the same number
    /// lasts only 75 s.
    /// </summary>
    private const int ThreeMinutes = 180 * 60;

    /// <summary>Name, seed, couple, the continue's plan, the frame time, and whether the run is judged out and reaches a solo dance.</summary>
    public static TheoryData<string, int, PlayerKind, ContinuePlan, float, bool, bool> Runs => new()
    {
        { "couple 1: a solo dance, a watched continue, judged out", 2, PlayerKind.Player1, ContinuePlan.Watch, 1f / 60, true, true },
        { "couple 2: three minutes with a watched continue", 1, PlayerKind.Player2, ContinuePlan.Watch, 1f / 60, false, true },
        { "couple 3: the continue's countdown runs out", 3, PlayerKind.Player3, ContinuePlan.Wait, 1f / 60, false, false },
        { "couple 2 at 144 frames a second: a skipped continue", 5, PlayerKind.Player2, ContinuePlan.Skip, 1f / 144, true, true },
        { "couple 1 at 30 frames a second", 3, PlayerKind.Player1, ContinuePlan.Watch, 1f / 30, false, true },
        { "couple 1 judged out early", 8, PlayerKind.Player1, ContinuePlan.Wait, 1f / 60, true, false },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_replay_played_back_reaches_every_state_of_the_run_it_was_recorded_from(
        string name, int seed, PlayerKind couple, ContinuePlan plan, float frameTime, bool judged, bool solo)
    {
        using var h = new Harness(ScriptedRun.Registry(), new SystemRandomSource(seed));
        var played = ScriptedRun.Play(h, couple, plan, frameTime, ThreeMinutes * 3);
        // The last state must lie outside the Game scene, which shows that the run came to an end
        // and was not cut off in the middle of play.
        Assert.NotEqual(SceneNames.Game, played.States[^1].Scene);
        Assert.Equal(plan == ContinuePlan.Watch, played.UsedContinue);
        Assert.Equal(judged, played.EndedByJudge);
        Assert.Equal(solo, played.ReachedSolo);

        // Single fails on no file as well as on two, so one run must leave exactly one replay.
        var file = Assert.Single(Directory.GetFiles(Path.Combine(played.DataDir, ReplayFolder.FolderName)));
        var replay = ReplayReader.ReadFile(file);
        var header = replay.Header;
        Assert.Equal((int)couple, header.Couple);
        Assert.Equal(seed, header.Seed);
        Assert.Equal(played.States[^1].Score, header.FinalScore);
        Assert.Equal(played.States[^1].Level, header.Level);
        // One less than the states, because the first state is taken before any frame has been
        // played.
        Assert.Equal(played.States.Count - 1, header.FrameCount);

        var replayed = PlayBack(replay);
        Assert.Equal(played.States.Count, replayed.Count);
        for (var i = 0; i < replayed.Count; i++)
        {
            // Stops at the first frame that differs and prints both states, since later
            // differences usually follow from the first.
            Assert.True(played.States[i] == replayed[i], $"{name}: frame {i} differs\nplayed   {played.States[i]}\nreplayed {replayed[i]}");
        }
    }

    /// <summary>
    /// Starts an engine from the replay and returns the starting state followed by one state per
    /// frame played, so n frames give n + 1 states.
    /// </summary>
    internal static List<RunState> PlayBack(ReplayRun replay)
    {
        var feeder = new ReplayFeeder(replay);
        var engine = ReplayEngine.Start(replay, feeder);
        var scene = engine.Scene;
        // Both controllers are looked up once, before the first frame, and the same references are
        // used for every state, even after the run has left its scene.
        var game = scene.FindComponent<GameController>()!;
        var player = scene.FindComponent<PlayerController>()!;
        var states = new List<RunState> { ScriptedRun.Take(engine, scene, game, player) };
        // PlayFrame advances the engine and returns false when no frame is left, so that last call
        // adds no state.
        while (feeder.PlayFrame())
        {
            states.Add(ScriptedRun.Take(engine, scene, game, player));
        }

        return states;
    }
}
