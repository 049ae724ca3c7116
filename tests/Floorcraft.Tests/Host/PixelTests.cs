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
}
