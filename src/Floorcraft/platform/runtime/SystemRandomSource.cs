namespace Floorcraft.Platform.Runtime;

public sealed class SystemRandomSource(int? seed = null) : IRandomSource
{
    private readonly Random random = seed is { } s ? new Random(s) : new Random();

    public int Next(int minInclusive, int maxExclusive) => random.Next(minInclusive, maxExclusive);
}
