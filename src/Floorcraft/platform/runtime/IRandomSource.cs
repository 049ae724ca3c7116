namespace Floorcraft.Platform.Runtime;

/// <summary>A source of uniform integers, lower bound included, upper excluded.</summary>
public interface IRandomSource
{
    int Next(int minInclusive, int maxExclusive);
}
