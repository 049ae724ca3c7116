/*
 * Records timing and garbage collector counters for each frame of a running game and condenses
 * them into one line. Update stores one entry a frame until the time or the storage runs out, then
 * asks the game to exit. Summary reads the entries afterwards and works on differences between
 * them, since the stored values are timestamps and running totals.
 */
using System.Diagnostics;
using Microsoft.Xna.Framework;

namespace Floorcraft.WindowBench;

/// <summary>
/// One entry per frame into storage made up front: when the frame's update ended, the
/// collections of each generation so far, the runtime's total pause time so far, and the bytes
/// allocated on the game's thread and on all threads. Exits the game after the given time or frames.
/// </summary>
internal sealed class FrameLog : GameComponent
{
    /// <summary>
    /// Index i means the same frame in each of these arrays, and only entries below Count are
    /// filled. Their fixed size keeps the log from allocating storage during the frames it
    /// measures.
    /// </summary>
    private readonly long[] stamps;
    private readonly int[] gen0;
    private readonly int[] gen1;
    private readonly int[] gen2;
    private readonly long[] pauseTicks;
    private readonly long[] threadBytes;
    private readonly long[] allBytes;
    private readonly double seconds;
    private long start;

    public FrameLog(Game game, double seconds, int maxFrames) : base(game)
    {
        this.seconds = seconds;
        stamps = new long[maxFrames];
        gen0 = new int[maxFrames];
        gen1 = new int[maxFrames];
        gen2 = new int[maxFrames];
        pauseTicks = new long[maxFrames];
        threadBytes = new long[maxFrames];
        allBytes = new long[maxFrames];
    }

    public int Count { get; private set; }

    public bool Done { get; private set; }

    public override void Update(GameTime gameTime)
    {
        // An update that still arrives after Exit must not add an entry: with full arrays it would
        // write past their end.
        if (Done)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        // Time runs from the first update, so loading before it does not use up the seconds.
        if (Count == 0)
        {
            start = now;
        }

        var i = Count++;
        stamps[i] = now;
        gen0[i] = GC.CollectionCount(0);
        gen1[i] = GC.CollectionCount(1);
        gen2[i] = GC.CollectionCount(2);
        pauseTicks[i] = GC.GetTotalPauseDuration().Ticks;
        threadBytes[i] = GC.GetAllocatedBytesForCurrentThread();
        allBytes[i] = GC.GetTotalAllocatedBytes();
        if (Count == stamps.Length || Stopwatch.GetElapsedTime(start, now).TotalSeconds >= seconds)
        {
            Done = true;
            Game.Exit();
        }
    }

    /// <summary>The figures of the frames after the first `skip` (the scene's start), as one line for the parent to read.</summary>
    public string Summary(int skip)
    {
        // Entries skip to Count - 1 enclose n intervals: 1000 entries with skip 100 give 899.
        // Count must be at least skip + 2, or there is no interval to take a median from.
        var n = Count - skip - 1;
        var intervals = new List<double>(n);
        for (var i = skip + 1; i < Count; i++)
        {
            intervals.Add((stamps[i] - stamps[i - 1]) * 1000.0 / Stopwatch.Frequency);
        }

        var sorted = intervals.Order().ToList();
        var median = sorted[sorted.Count / 2];
        // Nearest-rank percentile: for 899 intervals 0.99 * 899 = 890.01 rounds up to rank 891,
        // which is index 890. The clamp keeps the index inside the list.
        var p99 = sorted[Math.Clamp((int)Math.Ceiling(0.99 * sorted.Count) - 1, 0, sorted.Count - 1)];
        // Late is relative to this run's own pace: with a median of 16 ms, a frame counts as late
        // above 24 ms.
        var late = 1.5 * median;
        int gcFrames = 0, gcLate = 0, lateFrames = 0;
        double worstGcPause = 0;
        for (var i = skip + 1; i < Count; i++)
        {
            // The list starts with the interval that ends at entry skip + 1, hence the shift.
            var interval = intervals[i - skip - 1];
            // The counts only grow, so a change since the previous entry means a collection ran
            // within this interval.
            var collected = gen0[i] != gen0[i - 1] || gen1[i] != gen1[i - 1] || gen2[i] != gen2[i - 1];
            lateFrames += interval > late ? 1 : 0;
            if (collected)
            {
                gcFrames++;
                gcLate += interval > late ? 1 : 0;
                // The growth of the total covers the whole interval, so several pauses in one
                // frame are added together.
                worstGcPause = Math.Max(worstGcPause, TimeSpan.FromTicks(pauseTicks[i] - pauseTicks[i - 1]).TotalMilliseconds);
            }
        }

        var first = skip;
        var last = Count - 1;
        // Seconds from entry skip to the last one, the divisor that turns the byte totals below
        // into bytes per second.
        var wall = (stamps[last] - stamps[first]) / (double)Stopwatch.Frequency;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return string.Create(inv,
            $"frames {n} seconds {wall:0.0} median {median:0.000} p99 {p99:0.000} max {sorted[^1]:0.000} late {lateFrames} " +
            $"gen0 {gen0[last] - gen0[first]} gen1 {gen1[last] - gen1[first]} gen2 {gen2[last] - gen2[first]} " +
            $"gcframes {gcFrames} gclate {gcLate} pausems {TimeSpan.FromTicks(pauseTicks[last] - pauseTicks[first]).TotalMilliseconds:0.0} worstpause {worstGcPause:0.00} " +
            $"threadbytes {(threadBytes[last] - threadBytes[first]) / wall:0} allbytes {(allBytes[last] - allBytes[first]) / wall:0}");
    }
}
