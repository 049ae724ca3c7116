using System.Numerics;
using Floorcraft.Tests.Support;
using Floorcraft.Platform.Runtime;
using Floorcraft.Play;

namespace Floorcraft.Tests.Runtime;

/// <summary>Each fixed step sees its own running time, so play on the fixed step does not follow the frame rate.</summary>
public sealed class StepClockTests
{
    private const long Steps = 900;

    [Fact]
    public void The_same_seeded_run_puts_every_rival_at_the_same_place_after_the_same_steps_at_30_60_and_144_frames_a_second()
    {
        var at30 = RivalsAfterSteps(1f / 30f);
        var at60 = RivalsAfterSteps(1f / 60f);
        var at144 = RivalsAfterSteps(1f / 144f);

        Assert.True(at60.Count >= 3, $"only {at60.Count} rivals on the floor: the run shows too little");
        Assert.Contains(at60, r => r.Move == MoveType.Circle);
        foreach (var other in new[] { at30, at144 })
        {
            Assert.Equal(at60.Select(r => r.Name), other.Select(r => r.Name));
            for (var i = 0; i < at60.Count; i++)
            {
                Assert.True(Vector3.Distance(at60[i].At, other[i].At) < 1e-3f, $"{at60[i].Name} ({at60[i].Move}) at {at60[i].At} and at {other[i].At}");
            }
        }
    }

    [Fact]
    public void Every_step_of_a_long_frame_reads_a_later_running_time()
    {
        var registry = new SceneRegistry();
        var seen = new List<float>();
        registry.Add("Probe", s => s.Create("Clock").AddComponent(new ClockProbe(seen)));
        var engine = new Engine(registry);
        engine.Boot("Probe");
        engine.RunFrame(0.02f);
        seen.Clear();

        engine.RunFrame(0.1f);

        Assert.Equal(5, seen.Count);
        for (var i = 0; i < seen.Count; i++)
        {
            Assert.Equal(0.04f + i * 0.02f, seen[i], 4);
        }
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(7, false)]
    [InlineData(7, true)]
    [InlineData(50, true)]
    public void A_scene_reached_after_others_runs_as_it_runs_reached_cold(int framesBefore, bool heldThrough)
    {
        // Reached cold, as a replay starts its run: one frame of an empty scene, nothing held before.
        var cold = SceneRun(1, false, heldThrough);
        var reached = SceneRun(framesBefore, heldThrough, heldThrough);
        Assert.Equal(cold, reached);
        Assert.EndsWith("down", cold[9], StringComparison.Ordinal);
    }

    /// <summary>
    /// Each frame of "Probe" at 1/60 s as the steps, the scene clock and the presses it saw, after
    /// framesBefore frames of another scene; the pointer and Space are held before it (when
    /// heldBefore) and in its first three frames (when heldFirst), and pressed again on its tenth.
    /// </summary>
    private static List<string> SceneRun(int framesBefore, bool heldBefore, bool heldFirst)
    {
        var registry = new SceneRegistry();
        var seen = new List<string>();
        registry.Add("Before", static _ => { });
        registry.Add("Probe", s => s.Create("Clock").AddComponent(new InputProbe(seen)));
        var engine = new Engine(registry);
        engine.Boot("Before");
        void Frame(bool held)
        {
            engine.Pointer.Feed(new Vector2(100f, 100f), held);
            engine.Controls.Feed(held ? Floorcraft.Platform.Input.Control.Appeal : 0, Vector2.Zero);
            engine.RunFrame(1f / 60f);
        }

        for (var i = 0; i < framesBefore; i++)
        {
            if (i == framesBefore - 1)
            {
                engine.LoadScene("Probe");
            }

            Frame(heldBefore);
        }

        var frames = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            seen.Clear();
            Frame(i < 3 ? heldFirst : i >= 9);
            frames.Add(string.Join(" ", seen));
        }

        return frames;
    }

    private sealed class InputProbe(List<string> seen) : SceneComponent
    {
        public override void FixedStep() =>
            seen.Add(FormattableString.Invariant($"step {BitConverter.SingleToInt32Bits(Time.SceneTime):x8}"));


        public override void Frame() =>
            seen.Add(Pointer.WentDown || Controls.WentDown(Floorcraft.Platform.Input.Control.Appeal) ? "down" : "");
    }

    private static List<(string Name, MoveType Move, Vector3 At)> RivalsAfterSteps(float frameTime)
    {
        using var run = new GameRun(rivals: true, items: true, random: new SystemRandomSource(42));
        var engine = run.H.Engine;

        // Frames at the rate under test, then single steps to land on the same step count exactly.
        while (engine.StepCount < Steps - 10)
        {
            run.H.Frames(1, frameTime);
        }

        while (engine.StepCount < Steps)
        {
            run.H.Frames(1, Time.FixedStep);
        }

        Assert.Equal(Steps, engine.StepCount);
        var rivals = new List<SceneObject>(); // in the order they were made
        run.H.Scene.FindAllWithTag(GameController.OjamaTag, rivals);
        return rivals
            .Select(o => (o.Name, o.GetComponent<OjamaController>()!.moveType, o.Transform.Position))
            .ToList();
    }

    private sealed class ClockProbe(List<float> seen) : SceneComponent
    {
        public override void FixedStep() => seen.Add(Time.Elapsed);
    }
}
