/*
 * Times an awaited operation for the store benchmark and prints figures in aligned columns; Median
 * yields the time and byte pair that Print and Ratio take.
 */
using System.Diagnostics;

namespace Floorcraft.StoreBench;

/// <summary>Median wall time of repeated runs (after one warm-up) and the bytes the last run moved.</summary>
internal static class Measure
{
    public static async Task<(double Ms, long Bytes)> Median(int rounds, Func<Task<long>> run)
    {
        await run();
        var times = new double[rounds];
        long bytes = 0;
        for (var i = 0; i < rounds; i++)
        {
            var clock = Stopwatch.StartNew();
            bytes = await run();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }

        Array.Sort(times);
        // Needs at least one round, since an empty array has no middle. With an even count this is
        // the upper middle time: 20 rounds take index 10.
        return (times[rounds / 2], bytes);
    }

    public static void Print(string store, string what, (double Ms, long Bytes) m) =>
        Console.WriteLine($"{store,-8} {what,-22} {m.Ms,10:F2} {m.Bytes,12:N0}");

    public static void Ratio(string store, string what, (double Ms, long Bytes) place, (double Ms, long Bytes) rank) =>
        Console.WriteLine($"{store,-8} {what + " vs rank list",-30} {rank.Ms / place.Ms,8:F1}x faster, {(double)rank.Bytes / place.Bytes,8:F0}x fewer bytes");
}
