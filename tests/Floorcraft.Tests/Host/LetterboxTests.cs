using System.Numerics;
using Floorcraft.Platform.Desktop;

namespace Floorcraft.Tests.Host;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(750, 1334, 0f, 0f, 1f)] // exact fit
    [InlineData(1500, 1334, 375f, 0f, 1f)] // bars left and right
    [InlineData(750, 2000, 0f, 333f, 1f)] // bars above and below
    [InlineData(1280, 1024, 352.1439f, 0f, 0.767616f)] // a landscape full screen
    [InlineData(375, 667, 0f, 0f, 0.5f)]
    public void The_layout_fits_the_window_centred(int w, int h, float x, float y, float scale)
    {
        var b = Letterbox.Fit(w, h);
        Assert.Equal(x, b.X, 0.01f);
        Assert.Equal(y, b.Y, 0.01f);
        Assert.Equal(scale, b.Scale, 0.0001f);
    }

    [Theory]
    [InlineData(375f, 0f, true, 0f, 1334f)] // top edge of the layout is the screen's top (y up)
    [InlineData(374.9f, 500f, false, -0.1f, 834f)] // on the left bar
    [InlineData(1124.9f, 1333.9f, true, 749.9f, 0.1f)] // lower right corner
    [InlineData(1125f, 100f, false, 750f, 1234f)] // on the right bar
    [InlineData(750f, 667f, true, 375f, 667f)] // centre
    public void Window_points_map_to_screen_points_and_bars_are_outside(float wx, float wy, bool inside, float sx, float sy)
    {
        var b = Letterbox.Fit(1500, 1334);
        Assert.Equal(inside, b.ToScreen(new Vector2(wx, wy), out var s));
        Assert.Equal(sx, s.X, 0.01f);
        Assert.Equal(sy, s.Y, 0.01f);
    }

    [Fact]
    public void A_minimised_window_maps_nothing()
    {
        var b = Letterbox.Fit(0, 0);
        Assert.False(b.ToScreen(new Vector2(0, 0), out _));
    }

    [Theory]
    [InlineData(1080, 972)]
    [InlineData(1440, 1296)]
    [InlineData(2160, 1334)]
    [InlineData(1024, 922)]
    [InlineData(300, 320)]
    public void The_window_fits_the_display_height_with_a_margin(int displayHeight, int windowHeight)
    {
        var (w, h) = WindowPlacement.WindowSize(displayHeight);
        Assert.Equal(windowHeight, h);
        Assert.Equal(h * 750.0 / 1334.0, w, 0.5);
    }
}
