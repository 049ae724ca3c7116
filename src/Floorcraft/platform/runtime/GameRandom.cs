namespace Floorcraft.Platform.Runtime;

/// <summary>The game's one random source, one per engine; tests seed it or script it.</summary>
public sealed class GameRandom(IRandomSource? source = null)
{
    public IRandomSource Source { get; set; } = source ?? new SystemRandomSource();

    /// <summary>A uniform integer from min (included) to max (excluded); min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Source.Next(minInclusive, maxExclusive);
}
