using System.Diagnostics;
using System.Globalization;
using Floorcraft.Platform.Store;
using Floorcraft.Services;

namespace Floorcraft.Tests.E2E;

/// <summary>
/// Rivals met on the floor are saved without a flush of their own; a game closed normally or
/// stopped politely by a signal must still leave them in the save file.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SaveOnExitTests(DisplayServer display)
{
    // Long enough at the first level for several rivals to walk into the encounter area.
    private const float MeetFor = 12f;

    [Fact]
    public void Rivals_met_before_a_normal_close_are_in_the_save_file()
    {
        var script = $"{MeetFor.ToString(CultureInfo.InvariantCulture)} exit\n";
        var run = GameProcess.Run(display.Require(), ["--scene", "Game", "--seed", "3", "--uncapped"], script);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Stderr}");
        Assert.NotEmpty(MetInSaveFile(run.DataDir));
    }

    [Fact]
    public void Rivals_met_before_a_terminate_signal_are_in_the_save_file()
    {
        // The shot tells the test that the rivals have had their time; then the game is asked to stop.
        var script = $"{MeetFor.ToString(CultureInfo.InvariantCulture)} shot met.png\n";
        var run = GameProcess.Run(display.Require(), ["--scene", "Game", "--seed", "3", "--uncapped"], script, whileRunning: (p, dir) =>
        {
            var shot = Path.Combine(dir, "met.png");
            var waited = Stopwatch.StartNew();
            while (!File.Exists(shot) && !p.HasExited && waited.Elapsed < GameProcess.TimeOut / 2)
            {
                Thread.Sleep(50);
            }

            Assert.True(File.Exists(shot), "the game never reached the moment to stop it");
            using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", p.Id.ToString(CultureInfo.InvariantCulture) } })!;
            kill.WaitForExit();
        });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Stderr}");
        Assert.NotEmpty(MetInSaveFile(run.DataDir));
    }

    private static List<int> MetInSaveFile(string dataDir)
    {
        var file = Path.Combine(dataDir, "save.json");
        Assert.True(File.Exists(file), "no save file was written");
        var store = new KeyValueStore(file);
        var met = new List<int>();
        for (var n = 0; n < (int)CharaCollectionKind.ojamaMax; n++)
        {
            if (store.GetInt("CharaEncount" + n.ToString(CultureInfo.InvariantCulture)) == 1)
            {
                met.Add(n);
            }
        }

        return met;
    }
}
