using System.Diagnostics;
using Floorcraft.App;
using Floorcraft.Replay;

namespace Floorcraft.Bench;

/// <summary>
/// How long --verify takes over a run of three minutes (couple 2, seed 1, a watched continue,
/// 60 frames a second), recorded by the game into three-minutes.replay. Rules that change make
/// the file's claims stale; the time is still the figure.
/// </summary>
internal static class ReplayVerify
{
    private const int Rounds = 10;

    public static void Run()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "three-minutes.replay");
        var bytes = File.ReadAllBytes(path);
        var run = ReplayReader.Read(bytes);
        var verdict = ReplayVerifier.Verify(run);
        var best = double.MaxValue;
        for (var i = 0; i < Rounds; i++)
        {
            var start = Stopwatch.GetTimestamp();
            ReplayVerifier.Verify(ReplayReader.Read(bytes));
            best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        Console.WriteLine($"verify a replay of {run.Header.PlayTime:0} s ({run.Header.FrameCount} frames, {bytes.Length} bytes): " +
                          $"{best:0.0} ms at best of {Rounds}; score {verdict.Score} level {verdict.Level}, {(verdict.Matches ? "as claimed" : $"parted at frame {verdict.PartedAt}")}");
    }
}
