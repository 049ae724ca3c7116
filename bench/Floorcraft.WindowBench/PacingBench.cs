using System.Globalization;
using System.Text.RegularExpressions;

namespace Floorcraft.WindowBench;

/// <summary>
/// Frame pacing in the real window: the game at its default cap (the wall clock, vsync asked
/// for, frames that come too fast slept off) under scripted play, the music streaming through
/// the real audio backend; then the same with silent audio, so what the music's decoder adds
/// to the collections shows beside it. The runs are taken one after the other: two windows at once
/// share the rasteriser and disturb each other's pacing.
/// </summary>
internal static partial class PacingBench
{
    public const double TargetRatio = 1.5;

    public static void Run(Display display, double seconds, double silentSeconds)
    {
        Console.WriteLine($"pacing: the play scene at the default cap, scripted play, {seconds:0} s with music and {silentSeconds:0} s silent one after the other, window 518x922");
        var self = typeof(PacingBench).Assembly.Location;
        var list = Path.Combine(Path.GetTempPath(), $"floorcraft-pacing-{Environment.ProcessId}.txt");
        var timeOut = TimeSpan.FromSeconds(Math.Max(seconds, silentSeconds) + 120);
        Report("with music", Child.Output(Child.Info(display, self, ["play-loop", Str(seconds), "100000", "capped", "music", list + ".music", "518", "922"]), timeOut));
        Report("silent", Child.Output(Child.Info(display, self, ["play-loop", Str(silentSeconds), "100000", "capped", "silent", list + ".silent", "518", "922"]), timeOut));
        File.Delete(list + ".music");
        File.Delete(list + ".silent");
    }

    private static void Report(string label, string output)
    {
        var f = Fields(output);
        var ratio = f["p99"] / f["median"];
        Console.WriteLine($"  {label}: {f["frames"]:0} frames in {f["seconds"]:0} s; interval median {f["median"]:0.00} ms, p99 {f["p99"]:0.00} ms, ratio {ratio:0.00} " +
                          $"(target at most {TargetRatio}), max {f["max"]:0.0} ms, {f["late"]:0} frames later than 1.5 x the median");
        Console.WriteLine($"    collections during play: gen0 {f["gen0"]:0}, gen1 {f["gen1"]:0}, gen2 {f["gen2"]:0} (target 0 gen2); frames with a collection {f["gcframes"]:0}, " +
                          $"of them late {f["gclate"]:0}; pause {f["pausems"]:0.0} ms in all, worst {f["worstpause"]:0.00} ms; " +
                          $"allocated {f["threadbytes"] / 1024:0.0} KB/s on the game's thread, {f["allbytes"] / 1024:0.0} KB/s on all threads");
    }

    /// <summary>The "name value" pairs of a child's "play ..." line.</summary>
    public static Dictionary<string, double> Fields(string output)
    {
        var line = output.Split('\n').First(l => l.StartsWith("play ", StringComparison.Ordinal));
        var d = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (Match m in Pair().Matches(line))
        {
            d[m.Groups[1].Value] = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        }

        return d;
    }

    private static string Str(double n) => n.ToString(CultureInfo.InvariantCulture);

    [GeneratedRegex(@"(\w+) (-?[0-9.]+)(?= |$)")]
    private static partial Regex Pair();
}
