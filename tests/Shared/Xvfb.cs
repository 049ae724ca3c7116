using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Floorcraft.Testing;

/// <summary>A private X display: Xvfb on the first free display number of a range, stopped cleanly at the end.</summary>
internal sealed class Xvfb : IDisposable
{
    private readonly Process process;

    private Xvfb(string name, Process process)
    {
        Name = name;
        this.process = process;
    }

    /// <summary>The value for DISPLAY (":91").</summary>
    public string Name { get; }

    /// <summary>Starts Xvfb on the first free display from first to last; null with the reason when it cannot.</summary>
    /// <param name="screen">The screen's size ("1280x1024"); windows larger than it are not drawn in full.</param>
    public static Xvfb? TryStart(int first, int last, out string? problem, string screen = "1280x1024")
    {
        var exe = FindOnPath("Xvfb");
        if (exe is null)
        {
            problem = "Xvfb is not installed, so no window can open: install the xvfb package (apt-get install xvfb xauth).";
            return null;
        }

        for (var n = first; n <= last; n++)
        {
            if (LockHolder(n) is { } holder && Directory.Exists($"/proc/{holder}"))
            {
                continue; // a live server has it; a lock left by a dead one is taken over by Xvfb itself
            }

            var p = Process.Start(new ProcessStartInfo(exe, $":{n} -screen 0 {screen}x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var until = DateTime.UtcNow.AddSeconds(10);
            bool Up() => LockHolder(n) == p.Id && File.Exists($"/tmp/.X11-unix/X{n}");
            while (!p.HasExited && !Up() && DateTime.UtcNow < until)
            {
                Thread.Sleep(50);
            }

            if (!p.HasExited && Up())
            {
                problem = null;
                return new Xvfb($":{n}", p);
            }

            if (!p.HasExited)
            {
                p.Kill();
            }

            p.Dispose();
        }

        problem = $"Xvfb did not start on any display from :{first} to :{last}.";
        return null;
    }

    public void Dispose()
    {
        // SIGTERM, so that Xvfb removes its lock file and socket.
        if (!process.HasExited)
        {
            _ = Kill(process.Id, 15);
            if (!process.WaitForExit(5000))
            {
                process.Kill();
            }
        }

        process.Dispose();
    }

    /// <summary>The process id written in a display's lock file, or null when there is none.</summary>
    private static int? LockHolder(int n)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out var pid) ? pid : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(Path.PathSeparator))
        {
            var f = Path.Combine(dir, name);
            if (File.Exists(f))
            {
                return f;
            }
        }

        return null;
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
