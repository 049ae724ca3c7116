using System.Diagnostics;
using Floorcraft.Tests.E2E;
using Floorcraft.Platform.Store;

namespace Floorcraft.Tests.Faults;

/// <summary>
/// The game started on a data folder it cannot write (a read-only bind mount of a folder that holds
/// a player's save): it runs, plays, closes normally, and the save it found is still there as it was.
/// As root a plain chmod does not stop writes, so the folder is mounted read-only.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReadOnlyDataFolderTests(DisplayServer display)
{
    [Fact]
    public void On_a_folder_it_cannot_write_the_game_plays_says_so_and_loses_nothing()
    {
        var root = Directory.CreateTempSubdirectory("floorcraft-readonly-").FullName;
        var source = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
        var mounted = Directory.CreateDirectory(Path.Combine(root, "mounted")).FullName;
        var save = new KeyValueStore(Path.Combine(source, "save.json"));
        save.SetString("PlayerName", "ステップ");
        save.SetString("ObjectId", "Abc123XYZ0");
        save.SetInt("PlayCount", 7);
        save.SetInt("TotalScore", 900);
        save.SetInt("HightScore1", 120);
        Assert.True(save.Flush());
        var before = File.ReadAllBytes(Path.Combine(source, "save.json"));

        if (!Mount("--bind", source, mounted) || !Mount("-o", "remount,ro,bind", mounted))
        {
            Directory.Delete(root, recursive: true);
            Assert.Fail("a read-only bind mount needs root (mount --bind, then remount,ro)");
        }

        GameRun run;
        try
        {
            Assert.Throws<IOException>(() => File.WriteAllText(Path.Combine(mounted, "probe"), "x"));

            // Long enough on the floor for rivals to be met, which asks for a save at the close.
            run = GameProcess.Run(display.Require(), ["--scene", "Game", "--seed", "3", "--uncapped"], "8.00 exit\n", dataDir: mounted);
        }
        finally
        {
            Mount("-l", mounted);
        }

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Stderr}");
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(source, "save.json")));
        Assert.DoesNotContain(run.StderrLines, l => l.Contains("stopped by an error"));

        // One line for each thing that could not be written, none repeated.
        var cannot = run.StderrLines.Where(l => l.Contains("cannot be written") || l.Contains("could not write") || l.Contains("could not be written")).ToList();
        Assert.NotEmpty(cannot);
        Assert.Equal(cannot.Distinct().Count(), cannot.Count);
        Directory.Delete(root, recursive: true);
    }

    private static bool Mount(string option, string a, string? b = null)
    {
        var psi = new ProcessStartInfo(option == "-l" ? "umount" : "mount") { RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(option);
        psi.ArgumentList.Add(a);
        if (b is not null)
        {
            psi.ArgumentList.Add(b);
        }

        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
