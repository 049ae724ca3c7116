using System.Diagnostics;
using System.Runtime;
using System.Text;

namespace Floorcraft.Platform.Desktop;

/// <summary>
/// Marks on the way from Main to the first frame, logged once that frame is drawn, so a slow
/// start says where its time went. Safe from worker threads.
/// </summary>
internal static class StartupClock
{
    private static readonly List<(string Name, long At, int Thread, long Jit)> Marks = [];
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
        var jit = JitInfo.GetCompilationTime(true).Ticks;
        lock (Marks)
        {
            Marks.Add((name, now, Environment.CurrentManagedThreadId, jit));
        }
    }

    /// <summary>"name at ms" for each mark since the start, in the order they were made.</summary>
    public static string Describe()
    {
        var sb = new StringBuilder("start-up:");
        lock (Marks)
        {
            long last = origin;
            long lastJit = 0;
            foreach (var (name, at, thread, jit) in Marks)
            {
                if (thread == 1)
                {
                    sb.Append($" {name} {Stopwatch.GetElapsedTime(origin, at).TotalMilliseconds:0.0} (+{Stopwatch.GetElapsedTime(last, at).TotalMilliseconds:0.0}, jit {TimeSpan.FromTicks(jit - lastJit).TotalMilliseconds:0.0});");
                    last = at;
                    lastJit = jit;
                }
                else
                {
                    sb.Append($" {name} {Stopwatch.GetElapsedTime(origin, at).TotalMilliseconds:0.0}*;");
                }
            }
        }

        sb.Append($" jit {JitInfo.GetCompiledMethodCount()} methods {JitInfo.GetCompilationTime().TotalMilliseconds:0.0} ms");
        return sb.ToString();
    }
}
