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
