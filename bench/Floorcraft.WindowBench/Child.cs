/*
 * Runs benchmark programs as child processes and condenses their figures. A caller passes the
 * start settings from Info to Output, which waits for the exit and returns the printed text;
 * Median serves the numbers parsed from several runs.
 */
using System.Diagnostics;

namespace Floorcraft.WindowBench;

/// <summary>A benchmark process: dotnet with a dll and arguments, on the display, silent audio.</summary>
internal static class Child
{
    public static readonly TimeSpan TimeOut = TimeSpan.FromSeconds(120);

    public static ProcessStartInfo Info(Display display, string dll, IEnumerable<string> args, string? workingDir = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDir ?? Path.GetTempPath(),
        };
        // The dll must come first: dotnet takes it as the program to run, and Output names it in
        // its errors through ArgumentList[0].
        psi.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        return psi;
    }

    /// <summary>Runs to the end; returns standard output, or throws with the error output.</summary>
    public static string Output(ProcessStartInfo psi, TimeSpan? timeOut = null)
    {
        var limit = timeOut ?? TimeOut;
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs; a child that filled an unread pipe would
        // block and never exit.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(true);
            throw new TimeoutException($"{psi.ArgumentList[0]} ran past {limit.TotalSeconds} s");
        }

        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{psi.ArgumentList[0]} exited with {p.ExitCode}: {err.Result}{output.Result}");
        }

        return output.Result;
    }

    /// <summary>
    /// Needs at least one value. 5, 1, 3 give 3; 1, 2, 4, 9 give (2 + 4) / 2 = 3.
    /// </summary>
    public static double Median(List<double> values)
    {
        var s = values.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2.0;
    }
}
