using System.Numerics;
using Floorcraft.App.Scenes;
using Floorcraft.Platform;
using Floorcraft.Play;
using Floorcraft.Services;

namespace Floorcraft.Bench;

/// <summary>The play scene at the top level, the couple chasing a moving pointer, the floor as full as it gets.</summary>
internal static class GamePlay
{
    public static void Run()
    {
        MarivelPlayerPrefs.Store = KeyValueStore.InMemory();
        GameRandom.Source = new SystemRandomSource(7);
        var engine = new Engine(SceneCatalog.Create());
        engine.Boot("Game", systemObject: true);
        engine.RunFrame(Time.FixedStep);
        var game = engine.Scene.FindComponent<GameController>()!;
        var player = engine.Scene.FindComponent<PlayerController>()!;

        // Lv7, a life that never runs out, so the run goes on while the floor fills.
        game.gameScore = 600;
        var frame = 0;
        void Steer()
        {
            frame++;
            player.lifePoint = 3;
            game.isGameOver = game.isDuringContinue = game.isConfJudge = false;
            var t = frame * 0.01f;
            Pointer.Feed(new Vector2(375 + MathF.Sin(t) * 250, 667 + MathF.Cos(t * 1.3f) * 400), frame % 40 < 30);
        }

        Measure.Frames("play scene, Lv7, one step per frame", engine, 1500, 6000, Time.FixedStep, Steer);
        Console.WriteLine($"    on the floor: {engine.Scene.CountWithTag("OjamaObject")} rivals and judges, " +
                          $"{engine.Scene.Objects.Count} objects, level {game.gameLevel}, {engine.DrawList.Count} draw items");
        Measure.Frames("play scene, Lv7, 144 Hz frames", engine, 500, 6000, 1f / 144f, Steer);
    }
}
