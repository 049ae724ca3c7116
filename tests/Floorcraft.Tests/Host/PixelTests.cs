using Floorcraft.Platform.Desktop;


namespace Floorcraft.Tests.Host;

public sealed class PixelTests
{
    [Theory]
    [InlineData(200, 100, 50, 255, 200, 100, 50)]
    [InlineData(200, 100, 50, 0, 0, 0, 0)]
    [InlineData(255, 255, 255, 128, 128, 128, 128)]
    [InlineData(200, 100, 51, 64, 50, 25, 13)]
    public void Premultiplying_scales_colour_by_alpha_and_keeps_alpha(byte r, byte g, byte b, byte a, byte er, byte eg, byte eb)
    {
        var px = new[] { r, g, b, a };
        SpriteAtlas.Premultiply(px);
        Assert.Equal(new[] { er, eg, eb, a }, px);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(8, 8)]
    [InlineData(9, 17)]
    public void A_picture_s_block_is_aligned_and_its_border_repeats_the_nearest_edge_pixel(int w, int h)
    {
        // Pixel n has the channels 4n .. 4n+3 (mod 256), so every pixel and channel is told apart.
        var rgba = Enumerable.Range(0, w * h * 4).Select(i => (byte)i).ToArray();
        var block = SpriteAtlas.WithBorder(rgba, w, h);
        var align = 1 << SpriteAtlas.MipLevels;
        int bw = SpriteAtlas.Padded(w), bh = SpriteAtlas.Padded(h);
        Assert.True(bw % align == 0 && bh % align == 0 && bw >= w + 2 * align && bh >= h + 2 * align, $"block {bw} x {bh}");
        Assert.Equal(bw * bh * 4, block.Length);
        for (var y = 0; y < bh; y++)
        {
            for (var x = 0; x < bw; x++)
            {
                var from = (Math.Clamp(y - align, 0, h - 1) * w + Math.Clamp(x - align, 0, w - 1)) * 4;
                Assert.True(rgba.AsSpan(from, 4).SequenceEqual(block.AsSpan((y * bw + x) * 4, 4)), $"block pixel ({x}, {y})");
            }
        }
    }

    [Fact]
    public void A_mip_level_is_the_rounded_mean_of_each_two_by_two()
    {
        // 4 x 2 with one channel varying: the means of (0, 1, 4, 6) and (10, 255, 20, 254).
        byte[] Px(params int[] v) => v.SelectMany(n => new[] { (byte)n, (byte)0, (byte)0, (byte)255 }).ToArray();
        var half = SpriteAtlas.HalfSize(Px(0, 1, 10, 255, 4, 6, 20, 254), 4, 2);
        Assert.Equal(Px(3, 135), half);
    }

    [Fact]
    public void Every_built_level_of_a_block_keeps_the_edge_colour_in_its_outer_ring()
    {
        // A picture whose edge is red and inside blue: at each level down to the last built one the
        // block's outermost texels are still pure red, so filtering at the picture's edge reads
        // its own colour and never the next block's.
        const int w = 21, h = 13;
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var edge = x == 0 || y == 0 || x == w - 1 || y == h - 1;
                var i = (y * w + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = edge ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)255);
            }
        }

        var level = SpriteAtlas.WithBorder(rgba, w, h);
        int bw = SpriteAtlas.Padded(w), bh = SpriteAtlas.Padded(h);
        for (var k = 1; k <= SpriteAtlas.MipLevels; k++)
        {
            level = SpriteAtlas.HalfSize(level, bw >> (k - 1), bh >> (k - 1));
            int lw = bw >> k, lh = bh >> k;
            for (var x = 0; x < lw; x++)
            {
                foreach (var y in new[] { 0, lh - 1 })
                {
                    Assert.Equal(new byte[] { 255, 0, 0, 255 }, level.AsSpan((y * lw + x) * 4, 4).ToArray());
                }
            }
        }
    }
}
