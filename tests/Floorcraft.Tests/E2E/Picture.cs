/*
 * Decodes a PNG to four bytes per pixel, row after row from the top left, and answers colour
 * questions by indexing that array. Load is the only way in; At and DifferingPixels leave alpha
 * out, which AlphaAt reads alone. Callers keep coordinates inside the picture.
 */
using StbImageSharp;

namespace Floorcraft.Tests.E2E;

/// <summary>A decoded PNG screenshot with the questions the tests ask of it.</summary>
public sealed class Picture
{
    private readonly byte[] rgba;

    private Picture(string file, ImageResult image)
    {
        File = file;
        Width = image.Width;
        Height = image.Height;
        rgba = image.Data;
    }

    public string File { get; }
    public int Width { get; }
    public int Height { get; }

    public static Picture Load(string file)
    {
        Assert.True(System.IO.File.Exists(file), $"no screenshot at {file}");
        using var fs = System.IO.File.OpenRead(file);
        return new Picture(file, ImageResult.FromStream(fs, ColorComponents.RedGreenBlueAlpha));
    }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        // At Width 750, pixel (2, 1) starts at byte (750 + 2) * 4 = 3008.
        var i = (y * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    public byte AlphaAt(int x, int y) => rgba[(y * Width + x) * 4 + 3];

    public int DistinctColors()
    {
        var set = new HashSet<int>();
        for (var i = 0; i < rgba.Length; i += 4)
        {
            // Packed without alpha, so pixels that differ only in alpha count as one colour.
            set.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        }

        return set.Count;
    }

    /// <summary>Pixels inside the rectangle (x, y from the top left) that differ from the other picture.</summary>
    public int DifferingPixels(Picture other, int x0, int y0, int w, int h)
    {
        var n = 0;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                if (At(x, y) != other.At(x, y))
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>
    /// The limit holds per channel and is inclusive: at 3, reds 232 and 235 are near, 232 and 236
    /// are not.
    /// </summary>
    public static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, int tolerance = 3) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
