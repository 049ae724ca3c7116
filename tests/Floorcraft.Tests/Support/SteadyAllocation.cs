namespace Floorcraft.Tests.Support;

/// <summary>
/// Bytes a piece of steady work allocates on this thread. The runtime itself may allocate once
/// while it compiles a method again for speed, at a moment that depends on how busy the machine is,
/// so the work is measured afresh a few times and the least is returned: an allocation the work
/// makes on every frame shows in every attempt, the runtime's one-off does not.
/// </summary>
public static class SteadyAllocation
{
    public const int Attempts = 3;

    /// <summary>Runs attempt (which sets up, measures and returns its bytes) until one reads 0, at most Attempts times.</summary>
    public static long Least(Func<long> attempt)
    {
        var least = long.MaxValue;
        for (var i = 0; i < Attempts && least > 0; i++)
        {
            least = Math.Min(least, attempt());
        }

        return least;
    }

    /// <summary>The bytes this thread allocates while work runs.</summary>
    public static long During(Action work)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
