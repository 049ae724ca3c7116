namespace Floorcraft.Bench;

/// <summary>The scene benchmarks; each prints its own figures.</summary>
internal static class Scenarios
{
    public static readonly Action[] All = [SceneRuns.All, ReplayVerify.Run];
}
