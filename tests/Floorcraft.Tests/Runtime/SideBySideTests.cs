using System.Numerics;
using Floorcraft.Tests.Support;
using Floorcraft.Platform.Runtime;
using Floorcraft.Play;
using Floorcraft.Services;

namespace Floorcraft.Tests.Runtime;

/// <summary>
/// Two games on two threads at once, frame for frame in turn: each sees only its own clock,
/// pointer, random draws, save and log, so each plays exactly as it does alone.
/// </summary>
public sealed class SideBySideTests
{
    private const int FrameCount = 600;
    private const int Kinds = 32;

    /// <summary>How one game is played: its couple, seed, frame length, where the pointer holds, and whether it appeals.</summary>
    private sealed record Plan(PlayerKind Couple, int Seed, float FrameTime, Vector2 Aim, bool Appeals);

    /// <summary>What the player would see and what the save and the log hold at the end.</summary>
    private sealed record Outcome(string Floor, string Dancer, float Elapsed, long Frames, string Met, int HighScore, int Appeals, string Status);

    private static readonly Plan Left = new(PlayerKind.Player1, 11, 1f / 60f, new(-1.8f, -2f), Appeals: true);
    private static readonly Plan Right = new(PlayerKind.Player2, 13, 1f / 40f, new(1.6f, 1f), Appeals: false);

    [Fact]
    public void Two_games_on_two_threads_each_play_exactly_as_they_would_alone()
    {
        var aloneLeft = Play(Left, () => { });
        var aloneRight = Play(Right, () => { });

        // The plans differ in everything an engine owns, so anything shared would show.
        Assert.NotEqual(aloneLeft.Floor, aloneRight.Floor);
        Assert.NotEqual(aloneLeft.Met, aloneRight.Met);
        Assert.NotEqual(aloneLeft.Elapsed, aloneRight.Elapsed);
        Assert.Equal((1, 0), (aloneLeft.Appeals, aloneRight.Appeals));
        Assert.NotEqual("", aloneLeft.Floor);
        Assert.NotEqual("", aloneRight.Floor);

        using var turns = new Barrier(2);
        Outcome? left = null, right = null;
        Exception? failed = null;
        var threads = new[]
        {
            new Thread(() => left = PlayInTurn(Left)),
            new Thread(() => right = PlayInTurn(Right)),
        };
        foreach (var t in threads)
        {
            t.Start();
        }

        foreach (var t in threads)
        {
            t.Join();
        }

        Assert.Null(failed);
        Assert.Equal(aloneLeft, left);
        Assert.Equal(aloneRight, right);

        Outcome? PlayInTurn(Plan plan)
        {
            try
            {
                return Play(plan, () => turns.SignalAndWait());
            }
            catch (Exception e)
            {
                failed ??= e;
                return null;
            }
            finally
            {
                // The other game is not kept waiting for frames this one will never run.
                turns.RemoveParticipant();
            }
        }
    }

    private static Outcome Play(Plan plan, Action betweenFrames)
    {
        using var run = new GameRun(plan.Couple, rivals: true, items: true, random: new SystemRandomSource(plan.Seed));
        run.H.FrameTime = plan.FrameTime;
        run.H.Press(run.At(plan.Aim.X, plan.Aim.Y));
        for (var frame = 0; frame < FrameCount; frame++)
        {
            if (plan.Appeals && frame == 30)
            {
                // Two quick taps on the couple, each its own frame.
                var p = run.At(run.DancerAt.X, run.DancerAt.Y);
                foreach (var held in new[] { true, false, true, false })
                {
                    run.H.MovePointer(p);
                    if (held)
                    {
                        run.H.Press();
                    }
                    else
                    {
                        run.H.Release();
                    }

                    run.H.Frames(1);
                    betweenFrames();
                }

                run.H.Press(run.At(plan.Aim.X, plan.Aim.Y));
                frame += 4;
            }

            // The couple stays on the floor to the end, so the run never leaves the scene.
            run.Player.lifePoint = 3;
            run.H.Frames(1);
            betweenFrames();
        }

        run.H.Prefs.SaveHighScore1(plan.Seed);
        var floor = string.Join(";", run.Obstacles().Select(o => $"{o.Name}@{o.Transform.Position}"));
        var met = string.Concat(Enumerable.Range(0, Kinds).Select(k => run.H.Prefs.LoadCharaEncount(k)));
        var time = run.H.Engine.Time;
        return new Outcome(
            floor,
            $"{run.DancerAt} {run.Pose}",
            time.Elapsed,
            time.FrameCount,
            met,
            run.H.Prefs.LoadHighScore1(),
            run.H.LogLines.Count(l => l == "double tap"),
            $"{run.SceneName} {run.Game.gameScore} {run.Player.lifePoint}");
    }
}
