using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Store;

namespace Floorcraft.Platform.Desktop;

/// <summary>Where a sprite's pixels live on the GPU: a page (or its own texture) and the rectangle on it.</summary>
internal sealed record AtlasEntry(Texture2D Texture, Rectangle Source);

/// <summary>
/// Sprites packed at first use into large pages, so a scene draws from one or two textures.
/// Pixels are premultiplied on load (the one blending rule everywhere). In a small window pages
/// carry mip levels down to 1/8 (built here with a box filter, so the window samples a picture of
/// about its size); in any other they are plain textures, which a software rasteriser samples
/// markedly faster. Each picture sits in a block aligned to 8 pixels with an 8-pixel border copied
/// from its edge, so that at every level filtering reads the picture's own edge, never a neighbour.
/// A picture too big for a page gets a texture of its own (no mip levels). The bottom rows of
/// the first page are left to the font's glyphs (level 0 only: text is drawn near its raster
/// size), so sprites, rectangles and text share one texture.
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    public const int DefaultPageSize = 4096;

    /// <summary>Levels built below the full size: 1/2, 1/4, 1/8 (a 1/8 window is 94 x 167 pixels).</summary>
    public const int MipLevels = 3;

    /// <summary>Block alignment and border: one whole texel of border at the smallest built level.</summary>
    private const int Border = 1 << MipLevels;

    private readonly GraphicsDevice device;
    private readonly PictureReader reader;
    private readonly int pageSize;
    private readonly List<(Texture2D Texture, ShelfPacker Packer)> pages = [];
    private readonly List<Texture2D> singles = [];
    private AtlasEntry? white;

    public SpriteAtlas(GraphicsDevice device, int pageSize = DefaultPageSize, PictureReader? reader = null, bool mipmapped = true)
    {
        this.device = device;
        Mipmapped = mipmapped;
        this.reader = reader ?? new PictureReader();
        this.pageSize = pageSize;
        GlyphRows = pageSize / 4;
        var first = NewPage();

        // The font writes each glyph with a cleared border of its own, so at level 0 nothing
        // between glyphs is ever sampled; the smaller levels, which a small window's sampler may
        // blend in, start cleared.
        if (Mipmapped)
        {
            Clear(first, pageSize - GlyphRows, GlyphRows);
        }

        pages.Add((first, new ShelfPacker(pageSize, pageSize - GlyphRows)));
    }

    public int PageCount => pages.Count;

    /// <summary>Whether the pages carry mip levels (a small window) or are plain textures.</summary>
    public bool Mipmapped { get; }

    /// <summary>The first page: its last GlyphRows rows are for the font.</summary>
    public Texture2D FirstPage => pages[0].Texture;

    public int GlyphRows { get; }

    /// <summary>The part of the first page the sprites may use (the font must keep out of it).</summary>
    public Rectangle SpriteArea => new(0, 0, pageSize, pageSize - GlyphRows);

    /// <summary>A small white square on the first page: plain rectangles draw it tinted, without a texture switch.</summary>
    public AtlasEntry White => white ??= CreateWhite();

    public AtlasEntry Get(Sprite sprite)
    {
        // An entry of an atlas given up (the window crossed the mip-level line) is loaded again here.
        if (sprite.Native is AtlasEntry e && !e.Texture.IsDisposed)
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
        var (image, levels) = reader.TakeBlock(file);
        return Add(image.Data, image.Width, image.Height, levels);
    }

    private AtlasEntry Add(byte[] rgba, int width, int height, byte[][]? levels = null)
    {
        var bw = Padded(width);
        var bh = Padded(height);
        if (bw > pageSize || bh > pageSize)
        {
            var own = new Texture2D(device, width, height, false, SurfaceFormat.Color);
            own.SetData(rgba);
            singles.Add(own);
            return new AtlasEntry(own, new Rectangle(0, 0, width, height));
        }

        // Block sizes are multiples of the alignment, so the packer's places are aligned too.
        var (page, x, y) = Place(bw, bh);
        if (Mipmapped)
        {
            if (levels is not { Length: MipLevels + 1 })
            {
                levels = Levels(rgba, width, height);
            }

            for (var k = 0; k <= MipLevels; k++)
            {
                page.SetData(k, new Rectangle(x >> k, y >> k, bw >> k, bh >> k), levels[k], 0, levels[k].Length);
            }
        }
        else
        {
            var block = levels?[0] ?? WithBorder(rgba, width, height);
            page.SetData(0, new Rectangle(x, y, bw, bh), block, 0, block.Length);
        }

        return new AtlasEntry(page, new Rectangle(x + Border, y + Border, width, height));
    }

    /// <summary>A picture's block as uploaded to a mip-mapped page: level 0 with its border (<see cref="WithBorder"/>), then each level down to the smallest built.</summary>
    internal static byte[][] Levels(byte[] rgba, int width, int height)
    {
        int bw = Padded(width), bh = Padded(height);
        var levels = new byte[MipLevels + 1][];
        levels[0] = WithBorder(rgba, width, height);
        for (var k = 1; k <= MipLevels; k++)
        {
            levels[k] = HalfSize(levels[k - 1], bw >> (k - 1), bh >> (k - 1));
        }

        return levels;
    }

    /// <summary>A picture's side with its border on both ends, rounded up to the block alignment.</summary>
    internal static int Padded(int side) => (side + 2 * Border + Border - 1) / Border * Border;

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
    /// A new page, mip-mapped with its full chain of levels or plain. Sprite areas need no
    /// clearing (only their own blocks are ever sampled); on a mip-mapped page the font's rows
    /// are cleared at creation, and the levels below the built ones once here, so nothing
    /// undefined is ever read.
    /// </summary>
    private Texture2D NewPage()
    {
        var page = new Texture2D(device, pageSize, pageSize, Mipmapped, SurfaceFormat.Color);
        for (var k = MipLevels + 1; k < page.LevelCount; k++)
        {
            var side = Math.Max(1, pageSize >> k);
            page.SetData(k, null, new byte[side * side * 4], 0, side * side * 4);
        }

        return page;
    }

    /// <summary>Zeroes rows of a page at every built level, in strips to keep the upload buffer small.</summary>
    private void Clear(Texture2D page, int top, int rows)
    {
        const int strip = 256;
        var zeros = new byte[pageSize * strip * 4];
        for (var k = 0; k < page.LevelCount && k <= MipLevels; k++)
        {
            int width = pageSize >> k, end = (top + rows) >> k;
            for (var y = top >> k; y < end; y += strip)
            {
                var h = Math.Min(strip, end - y);
                page.SetData(k, new Rectangle(0, y, width, h), zeros, 0, width * h * 4);
            }
        }
    }

    private AtlasEntry CreateWhite()
    {
        const int n = 4;
        var rgba = new byte[n * n * 4];
        Array.Fill(rgba, (byte)255);
        var e = Add(rgba, n, n);

        // Sample only the middle so filtering at any scale stays pure white (the border is white too).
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

    /// <summary>
    /// The picture in its block: its edge pixels repeated outwards for the border, on the right
    /// and at the bottom up to the padded size.
    /// </summary>
    internal static byte[] WithBorder(byte[] rgba, int width, int height)
    {
        var bw = Padded(width);
        var bh = Padded(height);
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

    /// <summary>The next mip level of a block with even sides: each texel the mean of its 2 x 2 (premultiplied, so plain means are right).</summary>
    internal static byte[] HalfSize(byte[] rgba, int width, int height)
    {
        int w = width / 2, h = height / 2;
        var output = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            var top = 2 * y * width * 4;
            var bottom = top + width * 4;
            var o = y * w * 4;
            for (var x = 0; x < w; x++, o += 4, top += 8, bottom += 8)
            {
                for (var c = 0; c < 4; c++)
                {
                    output[o + c] = (byte)((rgba[top + c] + rgba[top + 4 + c] + rgba[bottom + c] + rgba[bottom + 4 + c] + 2) >> 2);
                }
            }
        }

        return output;
    }
}
