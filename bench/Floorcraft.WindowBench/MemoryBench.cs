using System.Globalization;
using System.Text.RegularExpressions;

namespace Floorcraft.WindowBench;

/// <summary>
/// Memory after a long play: the game's window host uncapped with a fixed 1/60 s frame, so 10
/// minutes of game time pass in less wall time, music streaming; then the bare MonoGame loop
/// drawing the last frame's sprites for a while. Peak resident memory of both, the managed heap of ours.
/// </summary>
internal static partial class MemoryBench
{
    public static void Run(Display display, double gameMinutes)
    {
        var frames = (int)(gameMinutes * 60 * 60) + PlayLoop.Skip + 1;
        Console.WriteLine($"memory: {gameMinutes:0} minutes of play ({frames} frames of 1/60 s, uncapped), window 518x922, against the bare loop drawing its last frame");
        var self = typeof(MemoryBench).Assembly.Location;
        var bare = Path.Combine(AppContext.BaseDirectory, "Floorcraft.BareWindow.dll");
        var list = Path.Combine(Path.GetTempPath(), $"floorcraft-memory-{Environment.ProcessId}.txt");
        try
        {
            var timeOut = TimeSpan.FromMinutes(gameMinutes + 5);
            var ours = PacingBench.Fields(Child.Output(Child.Info(display, self, ["play-loop", "100000", Str(frames), "uncapped", "music", list, "518", "922"]), timeOut));
            var bareLine = Child.Output(Child.Info(display, bare, ["loop", list, "518", "922", "300", "3000"]));
            var bareKb = double.Parse(BarePeak().Match(bareLine).Groups[1].Value, CultureInfo.InvariantCulture);
            Console.WriteLine($"  ours: peak resident {ours["peakrsskb"] / 1024:0.0} MB after {ours["frames"] / 3600:0.0} minutes of game time in {ours["seconds"]:0} s; " +
                              $"managed heap {ours["heap"] / 1048576:0.00} MB, {ours["heapaftergc"] / 1048576:0.00} MB after a full collection; " +
                              $"gen2 collections during play {ours["gen2"]:0}");
            Console.WriteLine($"  bare loop: peak resident {bareKb / 1024:0.0} MB; ratio {ours["peakrsskb"] / bareKb:0.00}");
        }
        finally
        {
            File.Delete(list);
        }
    }

    private static string Str(double n) => n.ToString(CultureInfo.InvariantCulture);

    [GeneratedRegex(@"peak resident (\d+) kB")]
    private static partial Regex BarePeak();
}
