using System.Diagnostics;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Bench;

/// <summary>
/// Runs frames of an engine and reports, per frame, its time, its fixed steps and the bytes
/// it allocated. Frames at 144 Hz are a mix of frames with no step and frames with one, so the
/// frame's own work and a step's show apart: a step costs what a frame with one costs more
/// than one without. A frame that makes a scene object (a spawn, a row, a scene load) is
/// counted apart from the rest, which should allocate nothing.
/// </summary>
internal static class Measure
{
    public const float Hz144 = 1f / 144f;
    public const double TargetMicroseconds = 50;

    public static void Frames(string label, Engine engine, int warmup, int frames, float dt = Hz144, Action? perFrame = null, Func<bool>? counts = null)
    {
        for (var i = 0; i < warmup; i++)
        {
            perFrame?.Invoke();
            engine.RunFrame(dt);
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        var known = new HashSet<SceneObject>(engine.Scene.Objects, ReferenceEqualityComparer.Instance);
        var noStep = new List<double>(frames);
        var oneStep = new List<double>(frames);
        long quietBytes = 0, makingBytes = 0;
        int quiet = 0, quietAllocating = 0, making = 0, skipped = 0;
        var tick = 1e6 / Stopwatch.Frequency;
        for (var i = 0; i < frames; i++)
        {
            perFrame?.Invoke();
            var scene = engine.Scene;
            var counted = counts?.Invoke() ?? true;
            var steps = engine.StepCount;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            engine.RunFrame(dt);
            var us = (Stopwatch.GetTimestamp() - start) * tick;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            steps = engine.StepCount - steps;

            // Outside the timed part: did this frame make an object?
            var made = false;
            if (!ReferenceEquals(scene, engine.Scene))
            {
                known.Clear();
                made = true;
            }

            foreach (var o in scene.Objects)
            {
                made |= known.Add(o);
            }

            if (!counted || made && !ReferenceEquals(scene, engine.Scene))
            {
                skipped++;
                continue;
            }

            (steps == 0 ? noStep : oneStep).Add(us);
            if (made)
            {
                making++;
                makingBytes += allocated;
            }
            else
            {
                quiet++;
                quietBytes += allocated;
                quietAllocating += allocated != 0 ? 1 : 0;
            }
        }

        var frameMedian = FrameStats.Median(noStep);
        var withStep = FrameStats.Median(oneStep);
        var worst = Math.Max(FrameStats.P99(noStep), FrameStats.P99(oneStep));
        Console.WriteLine($"{label}");
        Console.WriteLine($"    frame: median {frameMedian,6:0.0} µs, p99 {FrameStats.P99(noStep),6:0.0} µs ({noStep.Count} frames without a step); " +
                          $"with one step: median {withStep,6:0.0} µs, p99 {FrameStats.P99(oneStep),6:0.0} µs ({oneStep.Count}); " +
                          $"step: median {withStep - frameMedian,6:0.0} µs, p99 {FrameStats.P99(oneStep) - frameMedian,6:0.0} µs " +
                          $"[{(worst <= TargetMicroseconds ? "within" : "over")} {TargetMicroseconds:0} µs]");
        Console.WriteLine($"    allocated: {(quiet == 0 ? 0 : quietBytes / (double)quiet),8:0.0} B/frame in {quiet} frames that make no object, {quietAllocating} of them allocate " +
                          $"[{(quietAllocating == 0 ? "0 B: met" : "missed")}]; {making} frames make objects, {(making == 0 ? 0 : makingBytes / (double)making):0} B each" +
                          (skipped > 0 ? $"; {skipped} frames outside the state not counted" : ""));
    }
}
