using Floorcraft.Platform.Desktop;


namespace Floorcraft.Tests.Host;

public sealed class ShelfPackerTests
{
    [Fact]
    public void Many_mixed_pictures_fit_without_overlap_inside_the_page()
    {
        var p = new ShelfPacker(512, 384);
        var rng = new Random(7);
        var placed = new List<(int X, int Y, int W, int H)>();
        for (var i = 0; i < 400; i++)
        {
            var w = rng.Next(4, 90);
            var h = rng.Next(4, 90);
            if (p.TryPlace(w, h, out var x, out var y))
            {
                placed.Add((x, y, w, h));
            }
        }

        Assert.True(placed.Count > 40, $"only {placed.Count} placed");
        foreach (var a in placed)
        {
            Assert.InRange(a.X, 0, 512 - a.W);
            Assert.InRange(a.Y, 0, 384 - a.H);
        }

        for (var i = 0; i < placed.Count; i++)
        {
            for (var j = i + 1; j < placed.Count; j++)
            {
                var (a, b) = (placed[i], placed[j]);
                var overlap = a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
                Assert.False(overlap, $"{a} overlaps {b}");
            }
        }
    }

    [Theory]
    [InlineData(513, 10)]
    [InlineData(10, 385)]
    [InlineData(0, 10)]
    public void A_picture_larger_than_the_page_is_refused(int w, int h)
    {
        Assert.False(new ShelfPacker(512, 384).TryPlace(w, h, out _, out _));
    }

    [Fact]
    public void A_full_page_refuses_and_a_small_picture_still_finds_a_tall_shelf()
    {
        var p = new ShelfPacker(100, 100);
        Assert.True(p.TryPlace(50, 100, out _, out _));
        Assert.False(p.TryPlace(60, 10, out _, out _));

        // No room for a new shelf, but the tall shelf has 50 pixels of width left.
        Assert.True(p.TryPlace(10, 10, out var x, out var y));
        Assert.Equal((50, 0), (x, y));
    }
}
