using System.Globalization;
using Floorcraft.WindowBench;

// The window targets: drawing the play scene against a bare MonoGame loop drawing the same
// sprites, and start-up to the first drawn frame against a bare MonoGame window.
//   dotnet run -c Release --project bench/Floorcraft.WindowBench [draw|startup|pacing|memory] [--warmup N] [--frames N] [--runs N] [--shots DIR]
//     [--scene Game|Ranking] [--game DIR] [--bare DIR] [--seconds N] [--silent-seconds N] [--minutes N]
var inv = CultureInfo.InvariantCulture;
if (args is ["ours-loop", var scene, var list, var ww, var wh, var w, var f, .. var rest])
{
    return OursLoop.Run(scene, list, (int.Parse(ww, inv), int.Parse(wh, inv)), int.Parse(w, inv), int.Parse(f, inv), rest.FirstOrDefault());
}

if (args is ["play-loop", var secs, var n, var cap, var sound, var playList, var pw, var ph])
{
    return PlayLoop.Run(double.Parse(secs, inv), int.Parse(n, inv), cap == "uncapped", sound == "music", playList, (int.Parse(pw, inv), int.Parse(ph, inv)));
}

var what = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal) && a is "draw" or "startup" or "pacing" or "memory") ?? "all";
int Option(string name, int fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], inv) : fallback;
}

string? Text(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

var gameDir = Text("--game") is { } g ? Path.GetFullPath(g) : AppContext.BaseDirectory;
var bareDir = Text("--bare") is { } bd ? Path.GetFullPath(bd) : AppContext.BaseDirectory;
var shots = Text("--shots") is { } d ? Path.GetFullPath(d) : null;

using var display = Display.Ensure();
Console.WriteLine($"Floorcraft window benchmarks on display {display.Name} (Release build recommended)");
if (what is "all" or "draw")
{
    DrawBench.Run(display, Option("--warmup", 300), Option("--frames", 1500), Option("--runs", 3), shots, Text("--scene"));
}

if (what is "all" or "startup")
{
    StartupBench.Run(display, gameDir, bareDir, Option("--runs", 9));
}

if (what is "all" or "pacing")
{
    PacingBench.Run(display, Option("--seconds", 300), Option("--silent-seconds", 120));
}

if (what is "all" or "memory")
{
    MemoryBench.Run(display, Option("--minutes", 10));
}

return 0;
