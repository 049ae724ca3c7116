using System.Globalization;
using System.Text.RegularExpressions;

namespace Floorcraft.WindowBench;

/// <summary>
/// Our host on the full play scene and on the ranking (24 rows of text and digits in a clipped
/// scrolling list) against the bare loop drawing the same sprites and texts, each in its own
/// process, taken in turns; prints the medians, the median of the runs' ratios (each run with the
/// bare run right after it, so the two meet the same load on this shared machine) and the draw calls.
/// </summary>
internal static partial class DrawBench
{
    public const double TargetRatio = 0.8;
    public const int TargetDrawCalls = 4;

    /// <summary>A small window (what a 1024-pixel-high display gets) and a large one (a 1440p screen turned portrait).</summary>
    public static readonly (int Width, int Height)[] Windows = [(518, 922), (1440, 2560)];

    /// <summary>The full floor, and the busiest menu.</summary>
    public static readonly string[] Scenes = ["Game", "Ranking"];

    public static void Run(Display display, int warmup, int frames, int runs, string? shots, string? only = null)
    {
        var scenes = only is null ? Scenes : Scenes.Where(s => s.Equals(only, StringComparison.OrdinalIgnoreCase)).ToArray();
        if (scenes.Length == 0)
        {
            throw new ArgumentException($"--scene takes one of {string.Join(", ", Scenes)}, not {only}");
        }

        Console.WriteLine($"drawing: {string.Join(" and ", scenes)}, {warmup} frames warm-up, {frames} measured, {runs} runs each, vsync off, glFinish every frame");
        foreach (var scene in scenes)
        {
            foreach (var window in Windows)
            {
                RunAt(display, scene, window, warmup, frames, runs, shots is null ? null : Path.Combine(shots, scene, $"{window.Width}x{window.Height}"));
            }
        }
    }

    private static void RunAt(Display display, string scene, (int Width, int Height) window, int warmup, int frames, int runs, string? shots)
    {
        var size = $"{scene} at {window.Width}x{window.Height}";
        var self = typeof(DrawBench).Assembly.Location;
        var bare = Path.Combine(AppContext.BaseDirectory, "Floorcraft.BareWindow.dll");
        if (shots is not null)
        {
            Directory.CreateDirectory(shots);
        }

        var list = Path.Combine(Path.GetTempPath(), $"floorcraft-drawlist-{Environment.ProcessId}.txt");
        var ours = new List<double>();
        var bares = new List<double>();
        var ratios = new List<double>();
        string oursLine = "", bareLine = "";
        try
        {
            for (var r = 0; r < runs; r++)
            {
                oursLine = Child.Output(Child.Info(display, self, ["ours-loop", scene, list, Str(window.Width), Str(window.Height), Str(warmup), Str(frames), .. Shot(shots, "ours.png")])).Trim();
                var m = OursLine().Match(oursLine);
                if (!m.Success)
                {
                    throw new InvalidOperationException("unexpected output of our host: " + oursLine);
                }

                ours.Add(double.Parse(m.Groups["ms"].Value, CultureInfo.InvariantCulture));
                bareLine = Child.Output(Child.Info(display, bare, ["loop", list, m.Groups["w"].Value, m.Groups["h"].Value, Str(warmup), Str(frames), .. Shot(shots, "bare.png")])).Trim();
                var b = BareLine().Match(bareLine);
                if (!b.Success)
                {
                    throw new InvalidOperationException("unexpected output of the bare loop: " + bareLine);
                }

                bares.Add(double.Parse(b.Groups["ms"].Value, CultureInfo.InvariantCulture));
                ratios.Add(ours[^1] / bares[^1]);
                Console.WriteLine($"  run {r + 1}: {oursLine}");
                Console.WriteLine($"  run {r + 1}: {bareLine}; ratio {ratios[^1]:0.00}");
            }
        }
        finally
        {
            File.Delete(list);
        }

        var o = Child.Median(ours);
        var a = Child.Median(bares);
        var calls = int.Parse(OursLine().Match(oursLine).Groups["calls"].Value, CultureInfo.InvariantCulture);
        Console.WriteLine($"drawing {size}: ours {o:0.000} ms/frame, bare {a:0.000} ms/frame (medians), ratio {Child.Median(ratios):0.00} (the median pair; {ratios.Min():0.00} to {ratios.Max():0.00}; target at most {TargetRatio}); " +
                          $"{calls} draw calls a frame (target at most {TargetDrawCalls}), bare {BareLine().Match(bareLine).Groups["calls"].Value}");
    }

    private static string[] Shot(string? dir, string name) => dir is null ? [] : [Path.Combine(dir, name)];

    private static string Str(int n) => n.ToString(CultureInfo.InvariantCulture);

    [GeneratedRegex(@"^ours (?<ms>[0-9.]+) ms/frame, (?<calls>\d+) draw calls.*back buffer (?<w>\d+)x(?<h>\d+)", RegexOptions.Multiline)]
    private static partial Regex OursLine();

    [GeneratedRegex(@"^bare (?<ms>[0-9.]+) ms/frame, (?<calls>\d+) draw calls", RegexOptions.Multiline)]
    private static partial Regex BareLine();
}
