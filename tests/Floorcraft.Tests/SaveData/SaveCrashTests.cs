using System.Diagnostics;
using System.Globalization;
using Floorcraft.SaveCrashChild;
using Xunit.Abstractions;

namespace Floorcraft.Tests.SaveData;

/// <summary>Kills a process that is saving, again and again, and checks every start finds a complete save.</summary>
public sealed class SaveCrashTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 40;

    private readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_kill_at_any_moment_leaves_the_last_flushed_state_or_the_next()
    {
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var previous = 0;
        var midWrite = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            var (ready, acknowledged, errors) = RunAndKill(random.Next(0, 40));
            midWrite += Directory.EnumerateFiles(folder.Root, "save.json.tmp-*").Any() ? 1 : 0;

            var store = folder.Open();

            var context = $"kill {kill}, seed {seed}, child started at {ready}, last flush {acknowledged}";
            Assert.True(errors == "", context + ": " + errors);
            Assert.Empty(folder.Warnings);
            Assert.Empty(folder.DamagedCopies());
            var step = store.GetInt("Step");
            // The rename may land just before the kill and its acknowledgement.
            Assert.InRange(step, acknowledged, acknowledged + 1);
            Assert.True(step >= previous, context);
            Assert.Equal(CrashState.Payload(step), store.GetString("Payload"));
            for (var s = 1; s <= step; s++)
            {
                Assert.Equal(s, store.GetInt(CrashState.Key(s), -1));
            }

            Assert.False(store.HasKey(CrashState.Key(step + 1)), context);
            previous = step;
        }

        output.WriteLine($"{Kills} kills, {midWrite} of them during a write, {previous} states saved");
        Assert.True(previous > Kills, "the child saved too little to test anything");
    }

    private (int Ready, int Acknowledged, string Errors) RunAndKill(int delayMs)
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
        var readySignal = new ManualResetEventSlim();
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
                    ready = acknowledged = n;
                    readySignal.Set();
                }
                else
                {
                    acknowledged = n;
                }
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
            Assert.True(readySignal.Wait(TimeSpan.FromSeconds(20)), "the crash child did not start");
            Thread.Sleep(delayMs);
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
