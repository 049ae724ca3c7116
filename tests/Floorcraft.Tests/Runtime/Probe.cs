/*
 * Logs the engine's calls as text in the order they arrive, so tests can compare whole sequences
 * or count entries by prefix, and offers hooks that let a test act in the middle of a step or
 * frame.
 */
using Floorcraft.Platform.Runtime;


namespace Floorcraft.Tests.Runtime;

/// <summary>Records every handler call with the Δt it saw.</summary>
public sealed class Probe : SceneComponent
{
    public List<string> Calls { get; } = [];
    public Action<Probe>? OnFixed { get; set; }
    public Action<Probe>? OnFrame { get; set; }

    public override void Start() => Calls.Add("start");

    public override void FixedStep()
    {
        // Logged before the hook runs, so the entry stands ahead of anything the hook causes.
        Calls.Add($"fixed {Time.DeltaTime:0.000}");
        OnFixed?.Invoke(this);
    }

    public override void Frame()
    {
        Calls.Add($"frame {Time.DeltaTime:0.000}");
        OnFrame?.Invoke(this);
    }

    public override void OnContactBegin(SceneObject other) => Calls.Add($"contact {other.Name} {Time.DeltaTime:0.000}");

    public override void OnTriggerBegin(SceneObject other) => Calls.Add($"trigger {other.Name}");

    public override void OnPointerEnter() => Calls.Add("enter");

    public override void OnPointerLeave() => Calls.Add("leave");
}
