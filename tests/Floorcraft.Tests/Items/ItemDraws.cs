using Floorcraft.Platform.Runtime;


namespace Floorcraft.Tests.Items;

/// <summary>
/// Draws for the item generator: every item falls at the left edge (x = -2.2, out of the standing
/// dancer's way), and the note draws cycle through the given values, recorded in order.
/// </summary>
public sealed class ItemDraws(params int[] noteDraws) : IRandomSource
{
    private readonly SystemRandomSource other = new(99);
    private int next;

    public List<int> NoteDraws { get; } = [];

    public int Next(int minInclusive, int maxExclusive)
    {
        if (minInclusive == -22 && maxExclusive == 22)
        {
            return -22;
        }

        if (minInclusive == 0 && maxExclusive == 100 && noteDraws.Length > 0)
        {
            var q = noteDraws[next++ % noteDraws.Length];
            NoteDraws.Add(q);
            return q;
        }

        return other.Next(minInclusive, maxExclusive);
    }
}
