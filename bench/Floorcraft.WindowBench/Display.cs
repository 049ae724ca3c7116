using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Floorcraft.WindowBench;

/// <summary>The X display the windows open on: DISPLAY when set, else a private Xvfb stopped at the end.</summary>
internal sealed class Display : IDisposable
{
    private readonly Process? xvfb;

    private Display(string name, Process? xvfb)
    {
        Name = name;
        this.xvfb = xvfb;
    }

    public string Name { get; }

    public static Display Ensure()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } set)
        {
            return new Display(set, null);
        }

        for (var n = 170; n < 230; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }

            var p = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1280x1024x24 -nolisten tcp")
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
            while (!p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && DateTime.UtcNow < until)
            {
                Thread.Sleep(50);
            }

            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                return new Display($":{n}", p);
            }

            if (!p.HasExited)
            {
                p.Kill();
            }
        }

        throw new InvalidOperationException("DISPLAY is not set and Xvfb could not be started (install xvfb)");
    }

    public void Dispose()
    {
        // SIGTERM, so that Xvfb removes its lock file and socket.
        if (xvfb is { HasExited: false })
        {
            _ = Kill(xvfb.Id, 15);
            if (!xvfb.WaitForExit(5000))
            {
                xvfb.Kill();
            }
        }

        xvfb?.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
