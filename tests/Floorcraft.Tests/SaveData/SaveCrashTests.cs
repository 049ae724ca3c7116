using System.Diagnostics;
using System.Globalization;
using Floorcraft.SaveCrashChild;
using Floorcraft.Tests.Support;
using Xunit.Abstractions;

namespace Floorcraft.Tests.SaveData;

/// <summary>Kills a process that is saving, again and again, and checks every start finds a complete save.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class SaveCrashTests(ITestOutputHelper output)
{
    private const int Kills = 200;

    // Independent data folders killed side by side, so that 200 process starts fit in a test run.
    private const int Lanes = 4;

    // A kill comes after up to this many flushes past "ready", then a random part of a flush's length.
    private const int MaxFurtherFlushes = 3;

    [Fact]
    public async Task A_kill_at_any_moment_leaves_the_last_flushed_state_or_the_next()
    {
        var seed = Environment.TickCount;
        var clock = Stopwatch.StartNew();
        var lanes = Enumerable.Range(0, Lanes)
            .Select(n => Task.Factory.StartNew(() => Lane(seed + n, Kills / Lanes), TaskCreationOptions.LongRunning))
            .ToArray();
        var results = await Task.WhenAll(lanes);

        var midWrite = results.Sum(r => r.MidWrite);
        var saved = results.Sum(r => r.Saved);
        output.WriteLine(
            $"{Kills} kills in {Lanes} folders, {midWrite} of them during a write, {saved} states saved, " +
            $"{clock.Elapsed.TotalSeconds:F1} s, seed {seed}");
        Assert.True(results.All(r => r.Saved > Kills / Lanes), "the child saved too little to test anything");
        Assert.True(midWrite > 0, "no kill landed during a write");
    }

    private static (int MidWrite, int Saved) Lane(int seed, int kills)
    {
        using var folder = new SaveFolder();
        var random = new Random(seed);
        var flushLength = TimeSpan.FromMilliseconds(2); // until measured
        var previous = 0;
        var midWrite = 0;
        for (var kill = 0; kill < kills; kill++)
        {
            var run = RunAndKill(folder, random, random.Next(0, MaxFurtherFlushes + 1), ref flushLength);
            midWrite += Directory.EnumerateFiles(folder.Root, "save.json.tmp-*").Any() ? 1 : 0;

            var store = folder.Open();

            var context = $"seed {seed}, kill {kill}, child ready at {run.Ready}, last flush {run.Acknowledged}";
            Assert.True(run.Errors == "", context + ": " + run.Errors);
            Assert.Empty(folder.Warnings);
            Assert.Empty(folder.DamagedCopies());
            var step = store.GetInt("Step");
            // The rename may land just before the kill and its acknowledgement.
            Assert.InRange(step, run.Acknowledged, run.Acknowledged + 1);
            // Never older than the last start found, and newer by at least the flush made before "ready".
            Assert.True(step > previous, context);
            Assert.Equal(CrashState.Payload(step), store.GetString("Payload"));
            for (var s = 1; s <= step; s++)
            {
                Assert.Equal(s, store.GetInt(CrashState.Key(s), -1));
            }

            Assert.False(store.HasKey(CrashState.Key(step + 1)), context);
            previous = step;
        }

        return (midWrite, previous);
    }

    /// <summary>
    /// Starts the child, waits for its "ready" and then for <paramref name="further"/> acknowledged flushes, waits a
    /// random part of a flush's length (so kills land in every phase of a write) and kills it.
    /// </summary>
    private static (int Ready, int Acknowledged, string Errors) RunAndKill(SaveFolder folder, Random random, int further, ref TimeSpan flushLength)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SaveCrashChild.dll"));
        info.ArgumentList.Add(folder.SavePath);

        var gate = new object();
        int ready = -1, acknowledged = -1;
        var readyAt = 0L;
        var lastAt = 0L;
        var errors = new System.Text.StringBuilder();
        using var child = new Process { StartInfo = info };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }

            var parts = e.Data.Split(' ');
            var n = int.Parse(parts[1], CultureInfo.InvariantCulture);
            lock (gate)
            {
                if (parts[0] == "ready")
                {
                    ready = n;
                    readyAt = Stopwatch.GetTimestamp();
                }

                acknowledged = n;
                lastAt = Stopwatch.GetTimestamp();
                Monitor.PulseAll(gate);
            }
        };
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (gate)
                {
                    errors.AppendLine(e.Data);
                }
            }
        };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        try
        {
            lock (gate)
            {
                Assert.True(WaitUntil(gate, () => ready >= 0), "the crash child did not start");
                Assert.True(WaitUntil(gate, () => acknowledged >= ready + further), $"the crash child did not flush {further} times");
                if (further > 0)
                {
                    // Acknowledgements arrive in bursts when the reader lags, so the mean is the measure.
                    flushLength = Stopwatch.GetElapsedTime(readyAt, lastAt) / further;
                }
            }

            var delay = flushLength * random.NextDouble();
            var start = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(start) < delay)
            {
                Thread.SpinWait(20);
            }
        }
        finally
        {
            child.Kill();
            Assert.True(child.WaitForExit(20_000), "the crash child did not end");
            child.WaitForExit(); // drains the output pipes
        }

        lock (gate)
        {
            return (ready, acknowledged, errors.ToString());
        }
    }

    private static bool WaitUntil(object gate, Func<bool> condition)
    {
        var deadline = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 20;
        while (!condition())
        {
            var left = deadline - Stopwatch.GetTimestamp();
            if (left <= 0)
            {
                return false;
            }

            Monitor.Wait(gate, TimeSpan.FromTicks(Math.Max(1, left * TimeSpan.TicksPerSecond / Stopwatch.Frequency)));
        }

        return true;
    }

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
        {
            return fromSdk;
        }

        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
