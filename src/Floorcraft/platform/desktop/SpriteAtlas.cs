using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Floorcraft.Platform.Desktop;

/// <summary>Where a sprite's pixels live on the GPU: a page (or its own texture) and the rectangle on it.</summary>
internal sealed record AtlasEntry(Texture2D Texture, Rectangle Source);

/// <summary>
/// Sprites packed at first use into large pages, so a scene draws from one or two textures.
/// Pixels are premultiplied on load (the one blending rule everywhere). Each picture gets a
/// one-pixel border copied from its edge, so filtering never pulls in a neighbour.
/// A picture too big for a page gets a texture of its own. The bottom rows of the first page
/// are left to the font's glyphs, so sprites, rectangles and text share one texture.
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    public const int DefaultPageSize = 4096;
    private const int Border = 1;
    private const int Gap = 1;

    private readonly GraphicsDevice device;
    private readonly PictureReader reader;
    private readonly int pageSize;
    private readonly List<(Texture2D Texture, ShelfPacker Packer)> pages = [];
    private readonly List<Texture2D> singles = [];
    private AtlasEntry? white;

    public SpriteAtlas(GraphicsDevice device, int pageSize = DefaultPageSize, PictureReader? reader = null)
    {
        this.device = device;
        this.reader = reader ?? new PictureReader();
        this.pageSize = pageSize;
        GlyphRows = pageSize / 4;
        var first = NewPage();
        Clear(first, pageSize - GlyphRows, GlyphRows);
        pages.Add((first, new ShelfPacker(pageSize, pageSize - GlyphRows)));
    }

    public int PageCount => pages.Count;

    /// <summary>The first page: its last GlyphRows rows are for the font.</summary>
    public Texture2D FirstPage => pages[0].Texture;

    public int GlyphRows { get; }

    /// <summary>The part of the first page the sprites may use (the font must keep out of it).</summary>
    public Rectangle SpriteArea => new(0, 0, pageSize, pageSize - GlyphRows);

    /// <summary>A small white square on the first page: plain rectangles draw it tinted, without a texture switch.</summary>
    public AtlasEntry White => white ??= CreateWhite();

    public AtlasEntry Get(Sprite sprite)
    {
        if (sprite.Native is AtlasEntry e)
        {
            return e;
        }

        e = sprite.File is null ? White : Load(sprite.File);
        sprite.Native = e;
        return e;
    }

    public void Dispose()
    {
        foreach (var (t, _) in pages)
        {
            t.Dispose();
        }

        foreach (var t in singles)
        {
            t.Dispose();
        }

        pages.Clear();
        singles.Clear();
    }

    private AtlasEntry Load(string file)
    {
        var image = reader.Take(file);
        return Add(image.Data, image.Width, image.Height);
    }

    private AtlasEntry Add(byte[] rgba, int width, int height)
    {
        var bw = width + 2 * Border;
        var bh = height + 2 * Border;
        if (bw + Gap > pageSize || bh + Gap > pageSize)
        {
            var own = new Texture2D(device, width, height, false, SurfaceFormat.Color);
            own.SetData(rgba);
            singles.Add(own);
            return new AtlasEntry(own, new Rectangle(0, 0, width, height));
        }

        var (page, x, y) = Place(bw + Gap, bh + Gap);
        page.SetData(0, new Rectangle(x, y, bw, bh), WithBorder(rgba, width, height), 0, bw * bh * 4);
        return new AtlasEntry(page, new Rectangle(x + Border, y + Border, width, height));
    }

    private (Texture2D Page, int X, int Y) Place(int w, int h)
    {
        foreach (var (t, packer) in pages)
        {
            if (packer.TryPlace(w, h, out var x, out var y))
            {
                return (t, x, y);
            }
        }

        var page = NewPage();
        var p = new ShelfPacker(pageSize, pageSize);
        pages.Add((page, p));
        p.TryPlace(w, h, out var px, out var py);
        return (page, px, py);
    }

    /// <summary>
    /// A new page. Its content is undefined until written; sprites need no clearing (only
    /// their own extruded borders are ever sampled), the font's rows are cleared at creation.
    /// </summary>
    private Texture2D NewPage() => new(device, pageSize, pageSize, false, SurfaceFormat.Color);

    /// <summary>Zeroes rows of a page, in strips to keep the upload buffer small.</summary>
    private void Clear(Texture2D page, int top, int rows)
    {
        const int strip = 256;
        var zeros = new byte[pageSize * strip * 4];
        for (var y = top; y < top + rows; y += strip)
        {
            var h = Math.Min(strip, top + rows - y);
            page.SetData(0, new Rectangle(0, y, pageSize, h), zeros, 0, pageSize * h * 4);
        }
    }

    private AtlasEntry CreateWhite()
    {
        const int n = 4;
        var rgba = new byte[n * n * 4];
        Array.Fill(rgba, (byte)255);
        var e = Add(rgba, n, n);

        // Sample only the middle so filtering at any scale stays pure white.
        return e with { Source = new Rectangle(e.Source.X + 1, e.Source.Y + 1, 2, 2) };
    }

    internal static void Premultiply(byte[] rgba)
    {
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a == 255)
            {
                continue;
            }

            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }

    /// <summary>The picture with its edge pixels repeated once around it.</summary>
    internal static byte[] WithBorder(byte[] rgba, int width, int height)
    {
        var bw = width + 2 * Border;
        var bh = height + 2 * Border;
        var output = new byte[bw * bh * 4];
        var src = MemoryMarshal.Cast<byte, uint>(rgba);
        var dst = MemoryMarshal.Cast<byte, uint>(output.AsSpan());
        for (var y = 0; y < bh; y++)
        {
            var row = src.Slice(Math.Clamp(y - Border, 0, height - 1) * width, width);
            var line = dst.Slice(y * bw, bw);
            line[..Border].Fill(row[0]);
            row.CopyTo(line[Border..]);
            line[(Border + width)..].Fill(row[width - 1]);
        }

        return output;
    }
}
