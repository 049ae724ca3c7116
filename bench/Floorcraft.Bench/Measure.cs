using System.Diagnostics;
using Floorcraft.Platform;

namespace Floorcraft.Bench;

/// <summary>Runs frames of an engine and reports time and bytes allocated per frame.</summary>
internal static class Measure
{
    public static void Frames(string label, Engine engine, int warmup, int frames, float dt = Time.FixedStep, Action? perFrame = null)
    {
        for (var i = 0; i < warmup; i++)
        {
            perFrame?.Invoke();
            engine.RunFrame(dt);
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        var stepsBefore = engine.StepCount;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var allocatingFrames = 0;
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            perFrame?.Invoke();
            engine.RunFrame(dt);
            if (GC.GetAllocatedBytesForCurrentThread() != before)
            {
                allocatingFrames++;
            }
        }

        sw.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var steps = engine.StepCount - stepsBefore;
        Console.WriteLine(
            $"{label,-44} {sw.Elapsed.TotalMicroseconds / frames,8:0.0} µs/frame  {steps / (double)frames,4:0.0} steps/frame  " +
            $"{allocated / (double)frames,8:0.0} B/frame  ({frames} frames, {allocatingFrames} of them allocated)");
    }
}
