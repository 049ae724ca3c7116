using System.Numerics;
using Floorcraft.Bench;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;

// Figures for the runtime and the scenes: time and allocation per frame in steady play.
Console.WriteLine("Floorcraft benchmarks (Release build recommended: dotnet run -c Release --project bench/Floorcraft.Bench)");

// A first pass, not printed, takes every scene's code through the runtime's tiers (quick code,
// then counted and optimised on a background thread); the figures come from a second pass, so
// they are the steady game's and do not depend on how far that compilation had got.
var console = Console.Out;
Console.SetOut(TextWriter.Null);
RunAll();
Console.SetOut(console);
Thread.Sleep(1000);
RunAll();

static void RunAll()
{
    var registry = new SceneRegistry();
    registry.Add("Synthetic", RuntimeScene.Build);
    var engine = new Engine(registry);
    engine.Boot("Synthetic");
    engine.Pointer.Feed(new Vector2(375, 667), false);
    Measure.Frames("runtime alone (the yardstick): 100 movers, colliders, 40 UI images", engine, 600, 6000);

    foreach (var scenario in Scenarios.All)
    {
        scenario();
    }
}
