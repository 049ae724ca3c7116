namespace Floorcraft.Platform.Runtime;

public sealed class SystemRandomSource(int? seed = null) : IRandomSource
{
    private readonly Random random = seed is { } s ? new Random(s) : new Random();

    /// <summary>The seed given, or null for a source seeded by the system.</summary>
    public int? Seed { get; } = seed;

    /// <summary>True once a number has been drawn: the stream is no longer its seed's start.</summary>
    public bool HasDrawn { get; private set; }

    public int Next(int minInclusive, int maxExclusive)
    {
        HasDrawn = true;
        return random.Next(minInclusive, maxExclusive);
    }
}
