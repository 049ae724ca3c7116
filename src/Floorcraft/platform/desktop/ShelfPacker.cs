namespace Floorcraft.Platform.Desktop;

/// <summary>
/// Places rectangles on one page in rows ("shelves"): each picture goes on the shortest
/// shelf it fits in height and width, else a new shelf opens below. Good for sprites that
/// arrive one at a time and are never removed.
/// </summary>
internal sealed class ShelfPacker(int width, int height)
{
    private readonly List<(int Y, int Height, int Used)> shelves = [];
    private int nextY;

    public int Width { get; } = width;
    public int Height { get; } = height;

    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width > Width || height > Height)
        {
            return false;
        }

        var best = FindShelf(width, height, strict: true);
        if (best < 0 && nextY + height <= Height)
        {
            shelves.Add((nextY, height, 0));
            nextY += height;
            best = shelves.Count - 1;
        }

        if (best < 0)
        {
            best = FindShelf(width, height, strict: false);
            if (best < 0)
            {
                return false;
            }
        }

        var shelf = shelves[best];
        x = shelf.Used;
        y = shelf.Y;
        shelves[best] = shelf with { Used = shelf.Used + width };
        return true;
    }

    /// <summary>The shortest shelf the picture fits; strict skips shelves over four times its height.</summary>
    private int FindShelf(int width, int height, bool strict)
    {
        var best = -1;
        for (var i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            if (height <= s.Height && s.Used + width <= Width && (!strict || height * 4 > s.Height)
                && (best < 0 || s.Height < shelves[best].Height))
            {
                best = i;
            }
        }

        return best;
    }
}
