namespace Floorcraft.Platform.Runtime;

/// <summary>The game's one random source, one per engine; tests seed it or script it.</summary>
public sealed class GameRandom(IRandomSource? source = null)
{
    public IRandomSource Source { get; set; } = source ?? new SystemRandomSource();

    /// <summary>A uniform integer from min (included) to max (excluded); min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Source.Next(minInclusive, maxExclusive);

    /// <summary>
    /// A run starts: its draws come from a source seeded with the seed returned, so the seed alone
    /// repeats the run. A seeded source not yet drawn from is kept as it is (its stream is the
    /// seed's); any other system source is replaced by one seeded from a fresh draw. A source of
    /// another kind (a test's script) is left alone and the run's seed is 0.
    /// </summary>
    public int StartRun()
    {
        if (Source is not SystemRandomSource system)
        {
            return 0;
        }

        if (system.Seed is { } kept && !system.HasDrawn)
        {
            return kept;
        }

        // A seeded game stays repeatable: the next run's seed is drawn from its own stream.
        var seed = system.Seed is null ? System.Random.Shared.Next() : system.Next(0, int.MaxValue);
        Source = new SystemRandomSource(seed);
        return seed;
    }
}
