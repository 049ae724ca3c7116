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

    [Fact]
    public void The_border_repeats_each_edge_pixel_once_around_the_picture()
    {
        // 2 x 1 picture: pixel values 1 and 2 (all four channels alike).
        var rgba = new byte[] { 1, 1, 1, 1, 2, 2, 2, 2 };
        var b = SpriteAtlas.WithBorder(rgba, 2, 1);
        var firstChannel = Enumerable.Range(0, b.Length / 4).Select(i => b[i * 4]).ToArray();
        Assert.Equal(new byte[]
        {
            1, 1, 2, 2,
            1, 1, 2, 2,
            1, 1, 2, 2,
        }, firstChannel);
    }

    [Fact]
    public void The_border_keeps_every_channel_and_row_of_a_wider_picture()
    {
        // 3 x 2 picture; pixel n has the channels 10n, 10n+1, 10n+2, 10n+3.
        var rgba = Enumerable.Range(0, 6).SelectMany(n => new[] { (byte)(10 * n), (byte)(10 * n + 1), (byte)(10 * n + 2), (byte)(10 * n + 3) }).ToArray();
        var b = SpriteAtlas.WithBorder(rgba, 3, 2);
        int[] expected =
        [
            0, 0, 1, 2, 2,
            0, 0, 1, 2, 2,
            3, 3, 4, 5, 5,
            3, 3, 4, 5, 5,
        ];
        Assert.Equal(expected.Length * 4, b.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(rgba.AsSpan(expected[i] * 4, 4).ToArray(), b.AsSpan(i * 4, 4).ToArray());
        }
    }
}
