using Floorcraft.App.Scenes;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.Store;
using Floorcraft.Replay;
using Floorcraft.Services;

namespace Floorcraft.App;

/// <summary>
/// An engine that plays a replay headless: the couple chosen, the run's random source seeded,
/// the play scene loaded cold, the result screen left out; nothing is saved or kept.
/// </summary>
public static class ReplayEngine
{
    private const string StartScene = "ReplayStart";

    /// <summary>The engine, standing before the run's first frame; the feeder plays the frames into it.</summary>
    public static Engine Start(ReplayRun run, ReplayFeeder feeder, EngineServices? services = null)
    {
        var couple = run.Header.Couple;
        if (!Enum.IsDefined((PlayerKind)couple))
        {
            throw new ReplayRefusedException(ReplayRefusal.Damaged, $"The replay file is damaged: its couple ({couple}) is none of the game's.");
        }

        var registry = SceneCatalog.Create();
        registry.Add(StartScene, static _ => { });
        // The run ends where the result screen would open: a replay scores nothing.
        registry.Add(SceneNames.Score, static _ => { });
        var engine = new Engine(registry, (services ?? Wiring.Defaults()) with
        {
            Ads = feeder,
            Save = KeyValueStore.InMemory(),
            // Seeds the game records are ints; a stranger's other number only gives another stream.
            Random = new GameRandom(new SystemRandomSource(unchecked((int)run.Header.Seed))),
            KeepReplays = false,
        });
        feeder.Attach(engine);
        engine.Boot(StartScene, systemObject: true);
        engine.Scene.FindComponent<SystemController>()!.playerKind = (PlayerKind)couple;
        engine.LoadScene(SceneNames.Game);
        engine.RunFrame(0f);
        return engine;
    }
}
