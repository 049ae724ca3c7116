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
    // Plain arrays, not a list of tuples, which the JIT would have to compile at the first mark.
    private static readonly string[] Names = new string[64];
    private static readonly long[] Times = new long[64];
    private static readonly object Gate = new();
    private static int count;
    private static long origin = Stopwatch.GetTimestamp();

    public static void Start(long timestamp)
    {
        lock (Gate)
        {
            origin = timestamp;
            count = 0;
        }
    }

    public static void Mark(string name)
    {
        var now = Stopwatch.GetTimestamp();
        lock (Gate)
        {
            if (count < Names.Length)
            {
                Names[count] = name;
                Times[count++] = now;
            }
        }
    }

    /// <summary>"start-up, ms after Main: args 20, settings 26, ..."; then the methods the JIT compiled and its time.</summary>
    public static string Describe()
    {
        var sb = new StringBuilder("start-up, ms after Main:");
        lock (Gate)
        {
            for (var i = 0; i < count; i++)
            {
                sb.Append($" {Names[i]} {Stopwatch.GetElapsedTime(origin, Times[i]).TotalMilliseconds:0},");
            }
        }

        sb.Append($" {JitInfo.GetCompiledMethodCount()} methods compiled by the JIT in {JitInfo.GetCompilationTime().TotalMilliseconds:0} ms");
        return sb.ToString();
    }
}
