using System.Diagnostics;
using System.Text;

namespace Floorcraft.Tests.E2E;

/// <summary>What a finished run of the game left: its exit code, its error output and its data folder.</summary>
public sealed record GameRun(int ExitCode, string Stdout, string Stderr, string DataDir)
{
    public string[] StderrLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public string LogText => File.Exists(Path.Combine(DataDir, "floorcraft.log")) ? File.ReadAllText(Path.Combine(DataDir, "floorcraft.log")) : "";
}

/// <summary>
/// Starts the built game as a player would (dotnet Floorcraft.dll), in its own data folder,
/// windowed, with a fixed frame time and a script; a run past the time-out is killed and fails.
/// </summary>
public static class GameProcess
{
    public static readonly TimeSpan TimeOut = TimeSpan.FromSeconds(60);

    /// <summary>Settings that point the game at an online board nobody answers on (port 9 refuses).</summary>
    public static readonly IDictionary<string, string> Unreachable = new Dictionary<string, string>
    {
        ["FLOORCRAFT_SERVER_URL"] = "http://127.0.0.1:9/parse",
    };

    /// <summary>The folder of the built game: beside this test assembly.</summary>
    public static string GameFolder
    {
        get
        {
            var here = AppContext.BaseDirectory;
            if (File.Exists(Path.Combine(here, "Floorcraft.dll")) && File.Exists(Path.Combine(here, "Floorcraft.runtimeconfig.json")))
            {
                return here;
            }

            throw new Xunit.Sdk.XunitException($"the built game (Floorcraft.dll with its runtimeconfig) is not in {here}");
        }
    }

    /// <summary>test-output/ at the repository root, where screenshots stay for a person to look at.</summary>
    public static string OutputFolder(string sub)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Floorcraft.slnx")))
        {
            dir = dir.Parent;
        }

        var root = dir?.FullName ?? Path.GetTempPath();
        var output = Path.Combine(root, "test-output", sub);
        Directory.CreateDirectory(output);
        return output;
    }

    /// <summary>
    /// Runs the game to its end; prepare may fill the data folder first (a save, a board); whileRunning is
    /// called with the process and its data folder once it has started. The data folder is a fresh one
    /// unless given (the script is then written beside the game's folder).
    /// </summary>
    public static GameRun Run(
        string display,
        IEnumerable<string> args,
        string? script = null,
        string? gameFolder = null,
        IDictionary<string, string>? env = null,
        Action<Process, string>? whileRunning = null,
        Action<string>? prepare = null,
        string? dataDir = null,
        TimeSpan? timeOut = null)
    {
        var scriptDir = Directory.CreateTempSubdirectory("floorcraft-e2e-").FullName;
        dataDir ??= scriptDir;
        prepare?.Invoke(dataDir);
        var limit = timeOut ?? TimeOut;
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = scriptDir,
            StandardErrorEncoding = Encoding.UTF8,
            StandardOutputEncoding = Encoding.UTF8,
        };
        psi.ArgumentList.Add(Path.Combine(gameFolder ?? GameFolder, "Floorcraft.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        psi.ArgumentList.Add("--windowed");
        psi.ArgumentList.Add("--frame-time");
        psi.ArgumentList.Add("0.0166667");
        if (script is not null)
        {
            var file = Path.Combine(scriptDir, "input.script");
            File.WriteAllText(file, script);
            psi.ArgumentList.Add("--script");
            psi.ArgumentList.Add(file);
        }

        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["DISPLAY"] = display;
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        foreach (var name in psi.Environment.Keys.Where(k => k.StartsWith("FLOORCRAFT_", StringComparison.Ordinal)).ToList())
        {
            psi.Environment.Remove(name);
        }

        if (env is not null)
        {
            foreach (var (k, v) in env)
            {
                psi.Environment[k] = v;
            }
        }

        using var p = Process.Start(psi)!;
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) { lock (stdout) { stdout.AppendLine(e.Data); } } };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) { lock (stderr) { stderr.AppendLine(e.Data); } } };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        whileRunning?.Invoke(p, dataDir);
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new Xunit.Sdk.XunitException($"the game did not finish within {limit.TotalSeconds} s. Its errors:\n{stderr}");
        }

        p.WaitForExit();
        return new GameRun(p.ExitCode, stdout.ToString(), stderr.ToString(), dataDir);
    }
}
