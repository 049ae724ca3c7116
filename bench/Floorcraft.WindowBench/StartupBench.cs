using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Floorcraft.WindowBench;

/// <summary>
/// Process start to the first drawn frame: the game's own executable opening the start-up
/// scene (a first start: the registration dialog) and the title, with a fresh data folder,
/// exiting after that frame, against a bare MonoGame window of the same size drawing one frame. Timed from outside, from Process.Start to the line each
/// writes after drawing its first frame; runs taken in pairs, back to back, each pair's ratio
/// taken (this machine is shared: a pair meets the same load), the median pair's printed.
/// </summary>
internal static partial class StartupBench
{
    public const double TargetRatio = 1.5;

    /// <summary>The start-up scene, and the title as a returning player's start reaches it.</summary>
    public static readonly string[] Scenes = ["Load", "Title"];

    public static void Run(Display display, string gameDir, string bareDir, int runs)
    {
        foreach (var scene in Scenes)
        {
            RunScene(display, scene, gameDir, bareDir, runs);
        }
    }

    private static void RunScene(Display display, string scene, string gameDir, string bareDir, int runs)
    {
        var game = Path.Combine(gameDir, "Floorcraft.dll");
        var bare = Path.Combine(bareDir, "Floorcraft.BareWindow.dll");
        Console.WriteLine($"start-up to the first frame of \"{scene}\": {game} against {bare}, {runs} runs each");
        var ours = new List<double>();
        var oursSelf = new List<double>();
        var bares = new List<double>();
        var ratios = new List<double>();
        string size = "";
        for (var r = 0; r < runs + 1; r++)
        {
            var data = Directory.CreateTempSubdirectory("floorcraft-startup-").FullName;
            try
            {
                var script = Path.Combine(data, "exit.script");
                File.WriteAllText(script, "0 exit\n");
                // Each pair runs back to back, in turns which goes first, so a pair shares what the machine is doing.
                var bareFirst = r % 2 == 0 && size.Length > 0;
                double bareMs = 0;
                if (bareFirst)
                {
                    var wh = size.Split(' ');
                    (bareMs, _) = FirstFrame(Child.Info(display, bare, ["window", wh[0], wh[1]]));
                }

                var (ms, line) = FirstFrame(Child.Info(display, game, ["--windowed", "--scene", scene, "--data-dir", data, "--script", script], data));
                var m = OursLine().Match(line);
                size = $"{m.Groups["w"].Value} {m.Groups["h"].Value}";
                if (!bareFirst)
                {
                    (bareMs, _) = FirstFrame(Child.Info(display, bare, ["window", m.Groups["w"].Value, m.Groups["h"].Value]));
                }

                // The first pair only warms the disk cache.
                if (r == 0)
                {
                    continue;
                }

                ours.Add(ms);
                oursSelf.Add(double.Parse(m.Groups["self"].Value, CultureInfo.InvariantCulture));
                bares.Add(bareMs);
                ratios.Add(ms / bareMs);
                Console.WriteLine($"  run {r}: ours {ms:0} ms (it logs {m.Groups["self"].Value} ms), bare {bareMs:0} ms{(bareFirst ? " (bare first)" : "")}, ratio {ms / bareMs:0.00}");
            }
            finally
            {
                Directory.Delete(data, true);
            }
        }

        var o = Child.Median(ours);
        var b = Child.Median(bares);
        Console.WriteLine($"start-up, {scene}: ours {o:0} ms (it logs {Child.Median(oursSelf):0} ms), bare {b:0} ms (medians, window {size.Replace(' ', 'x')}), " +
                          $"ratio {Child.Median(ratios):0.00} (the median pair; {ratios.Min():0.00} to {ratios.Max():0.00}; target at most {TargetRatio})");
    }

    /// <summary>Milliseconds from start to the "first frame drawn" line on standard error; waits for the exit.</summary>
    private static (double Ms, string Line) FirstFrame(ProcessStartInfo psi)
    {
        var seen = new TaskCompletionSource<(double, string)>();
        var sw = Stopwatch.StartNew();
        using var p = new Process { StartInfo = psi };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } l && l.Contains("first frame drawn", StringComparison.Ordinal))
            {
                seen.TrySetResult((sw.Elapsed.TotalMilliseconds, l));
            }
        };
        p.OutputDataReceived += (_, _) => { };
        p.Start();
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        if (!p.WaitForExit(Child.TimeOut))
        {
            p.Kill(true);
            throw new TimeoutException($"{psi.ArgumentList[0]} ran past {Child.TimeOut.TotalSeconds} s");
        }

        p.WaitForExit();
        if (!seen.Task.IsCompleted)
        {
            throw new InvalidOperationException($"{psi.ArgumentList[0]} exited with {p.ExitCode} without drawing a frame");
        }

        return seen.Task.Result;
    }

    [GeneratedRegex(@"first frame drawn (?<self>\d+) ms.*back buffer (?<w>\d+)x(?<h>\d+)")]
    private static partial Regex OursLine();
}
