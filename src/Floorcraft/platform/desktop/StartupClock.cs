using System.Diagnostics;
using System.Runtime;
using System.Text;

namespace Floorcraft.Platform.Desktop;

/// <summary>
/// Marks on the way from Main to the first frame, logged once after it, so a slow start says
/// where its time went (and how much of it the JIT took: what ReadyToRun could not compile ahead).
/// </summary>
internal static class StartupClock
{
    private static readonly List<(string Name, long At)> Marks = [];
    private static long origin = Stopwatch.GetTimestamp();

    public static void Start(long timestamp)
    {
        lock (Marks)
        {
            origin = timestamp;
            Marks.Clear();
        }
    }

    public static void Mark(string name)
    {
        var now = Stopwatch.GetTimestamp();
        lock (Marks)
        {
            Marks.Add((name, now));
        }
    }

    /// <summary>"start-up, ms after Main: args 20, settings 26, ..."; then the methods the JIT compiled and its time.</summary>
    public static string Describe()
    {
        var sb = new StringBuilder("start-up, ms after Main:");
        lock (Marks)
        {
            foreach (var (name, at) in Marks)
            {
                sb.Append($" {name} {Stopwatch.GetElapsedTime(origin, at).TotalMilliseconds:0},");
            }
        }

        sb.Append($" {JitInfo.GetCompiledMethodCount()} methods compiled by the JIT in {JitInfo.GetCompilationTime().TotalMilliseconds:0} ms");
        return sb.ToString();
    }
}
