using Xunit.Abstractions;

namespace Floorcraft.Tests.E2E;

/// <summary>
/// The Check scene in windows of forced sizes: drawn at the window's own resolution (edges as
/// sharp as the art, the layout letterboxed with black bars), the pointer mapped through the
/// letterbox, and captures still at the layout's size. Window pictures stay in test-output/e2e/.
/// </summary>
[Collection(LargeWindowCollection.Name)]
public sealed class WindowSizeTests(LargeDisplayServer display, ITestOutputHelper output)
{
    private static readonly (byte, byte, byte) Background = (0x5A, 0x1E, 0x2C);
    private static readonly (byte, byte, byte) Magenta = (255, 0, 255);
    private static readonly (byte, byte, byte) Black = (0, 0, 0);
    private static readonly (byte, byte, byte) LabelColour = (0xF6, 0xE7, 0xC8);

    // Places as the scene lays them out, in layout pixels from the top left.
    private const float MarkerLeft = 325f, MarkerTop = 350f, MarkerSide = 100f;
    private const int ButtonX = 375, ButtonY = 900;
    private const int LabelLeft = 40, LabelTop = 120, LabelWidth = 670, LabelHeight = 120;

    /// <summary>Colour steps that count as part of an edge rather than either side of it.</summary>
    private const int Tolerance = 12;

    [Theory]
    [InlineData(300, 534)] // below half the layout's size: sprites come from mip levels
    [InlineData(518, 922)]
    [InlineData(1440, 2560)]
    public void The_marker_s_edges_are_as_sharp_as_its_art_at_any_window_size(int w, int h)
    {
        var dir = GameProcess.OutputFolder("e2e");
        var file = $"{dir}/check-window-{w}x{h}.png";
        var layoutFile = $"{dir}/check-layout-at-{w}x{h}.png";
        var run = GameProcess.Run(display.Require(), ["--scene", "Check", "--window-size", $"{w}x{h}"],
            $"0.50 winshot {file}\n0.50 shot {layoutFile}\n0.60 exit\n");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Stderr}");
        var window = Picture.Load(file);
        Assert.Equal((w, h), (window.Width, window.Height));

        // The art is a hard-edged square: how wide its own edge is, and how many window pixels one art pixel covers.
        var art = Picture.Load(Path.Combine(GameProcess.GameFolder, "Resources", "Check", "marker.png"));
        var artEdge = EdgeAcross(art, 0, art.Height / 2, 1, 0, art.Width / 2, (0, 0, 0), Magenta, transparentIsOutside: true).Width;
        var (x0, y0, s) = Fit(w, h);
        var perArtPixel = s * MarkerSide / art.Width;

        // Sampled from the art at the window's resolution, an edge spreads over at most one art
        // pixel's width in window pixels; an upscaled 750 x 1334 picture spreads it over one layout pixel's.
        var allowed = (int)MathF.Ceiling(MathF.Max(artEdge, 1) * perArtPixel);
        int cx = (int)(x0 + (MarkerLeft + MarkerSide / 2) * s), cy = (int)(y0 + (MarkerTop + MarkerSide / 2) * s);
        var half = (int)(MarkerSide * s);
        var edges = new (string Name, int X, int Y, int Dx, int Dy, float At)[]
        {
            ("left", cx - half, cy, 1, 0, x0 + MarkerLeft * s),
            ("right", cx + half, cy, -1, 0, x0 + (MarkerLeft + MarkerSide) * s),
            ("top", cx, cy - half, 0, 1, y0 + MarkerTop * s),
            ("bottom", cx, cy + half, 0, -1, y0 + (MarkerTop + MarkerSide) * s),
        };
        foreach (var (name, x, y, dx, dy, at) in edges)
        {
            var (start, width) = EdgeAcross(window, x, y, dx, dy, half, Background, Magenta);
            output.WriteLine($"{w}x{h}: {name} edge {width} px wide at {start} (layout edge at {at:0.0}); art edge {artEdge} px, allowed {allowed}");
            Assert.True(width <= allowed, $"the {name} edge is {width} px wide at {w}x{h}; the art allows {allowed}");
            Assert.InRange(start, at - 2f, at + 2f);
        }

        // The text is drawn at the window's resolution too: its stroke edges stay a pixel or so wide
        // while the strokes grow, so in a window larger than the layout the share of in-between
        // pixels falls (an upscaled layout picture keeps the layout's share or more). In a smaller
        // window strokes are only a few pixels thick and the share says little: it is only shown.
        var layout = Picture.Load(layoutFile);
        Assert.Equal((750, 1334), (layout.Width, layout.Height));
        var inWindow = EdgeShare(window, x0 + LabelLeft * s, y0 + LabelTop * s, LabelWidth * s, LabelHeight * s);
        var inLayout = EdgeShare(layout, LabelLeft, LabelTop, LabelWidth, LabelHeight);
        output.WriteLine($"{w}x{h}: label edge pixels per solid pixel {inWindow:0.000} in the window, {inLayout:0.000} at the layout size");
        if (s > 1.5f)
        {
            Assert.True(inWindow < inLayout * 0.9, $"the label is blurred at {w}x{h}: {inWindow:0.000} against {inLayout:0.000}");
        }
    }

    [Theory]
    [InlineData(1000, 700)] // bars left and right
    [InlineData(420, 1100)] // bars above and below
    public void In_a_window_of_another_shape_the_layout_is_letterboxed_and_clicks_land_where_they_are_seen(int w, int h)
    {
        var dir = GameProcess.OutputFolder("e2e");
        var (x0, y0, s) = Fit(w, h);
        var (bx, by) = (x0 + ButtonX * s, y0 + ButtonY * s);

        // A click on a bar beside (or below) the button presses nothing; one on the button does.
        var (barX, barY) = x0 > 1f ? (x0 / 2f, by) : (bx, (y0 + 1334f * s + h) / 2f);
        var script = $"""
            0.50 winshot {dir}/check-shape-{w}x{h}.png
            0.50 shot {dir}/check-shape-{w}x{h}-start.png
            0.60 winmove {barX:0.0} {barY:0.0}
            0.70 down
            0.80 up
            0.90 shot {dir}/check-shape-{w}x{h}-bar.png
            1.00 winmove {bx:0.0} {by:0.0}
            1.10 down
            1.20 up
            1.40 shot {dir}/check-shape-{w}x{h}-clicked.png
            1.50 exit
            """;
        var run = GameProcess.Run(display.Require(), ["--scene", "Check", "--window-size", $"{w}x{h}"], script);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Stderr}");

        var window = Picture.Load($"{dir}/check-shape-{w}x{h}.png");
        Assert.Equal((w, h), (window.Width, window.Height));
        var (l, t, r, b) = ((int)MathF.Ceiling(x0), (int)MathF.Ceiling(y0), (int)(x0 + 750 * s) - 1, (int)(y0 + 1334 * s) - 1);
        foreach (var (x, y) in new[] { (l + 1, t + 1), (r - 1, t + 1), (l + 1, b - 1), (r - 1, b - 1) })
        {
            Assert.Equal(Background, window.At(x, y));
        }

        // The bars are black from the window's edge to the layout's.
        if (x0 > 1f)
        {
            Assert.Equal(Black, window.At(0, h / 2));
            Assert.Equal(Black, window.At(l - 2, h / 2));
            Assert.Equal(Black, window.At(w - 1, h / 2));
            Assert.Equal(Black, window.At(r + 2, h / 2));
        }
        else
        {
            Assert.Equal(Black, window.At(w / 2, 0));
            Assert.Equal(Black, window.At(w / 2, t - 2));
            Assert.Equal(Black, window.At(w / 2, h - 1));
            Assert.Equal(Black, window.At(w / 2, b + 2));
        }

        Assert.Equal(Magenta, window.At((int)(x0 + 375 * s), (int)(y0 + 400 * s)));

        var start = Picture.Load($"{dir}/check-shape-{w}x{h}-start.png");
        var onBar = Picture.Load($"{dir}/check-shape-{w}x{h}-bar.png");
        var clicked = Picture.Load($"{dir}/check-shape-{w}x{h}-clicked.png");
        Assert.Equal(0, onBar.DifferingPixels(start, 0, 120, 750, 120));
        Assert.True(clicked.DifferingPixels(start, 0, 120, 750, 120) > 500, "the click on the button did not press it");
    }

    [Fact]
    public void A_window_dragged_below_half_the_layout_size_and_back_draws_as_a_window_opened_at_that_size()
    {
        var dir = GameProcess.OutputFolder("e2e");
        var resized = GameProcess.Run(display.Require(), ["--scene", "Check", "--window-size", "518x922"], $"""
            0.30 winshot {dir}/check-resize-518-first.png
            0.40 winsize 300 534
            0.60 winshot {dir}/check-resize-300.png
            0.70 winsize 518 922
            0.90 winshot {dir}/check-resize-518-again.png
            1.00 exit
            """);
        Assert.True(resized.ExitCode == 0, $"exit code {resized.ExitCode}; errors:\n{resized.Stderr}");
        var fresh = GameProcess.Run(display.Require(), ["--scene", "Check", "--window-size", "300x534"], $"0.30 winshot {dir}/check-fresh-300.png\n0.40 exit\n");
        Assert.True(fresh.ExitCode == 0, $"exit code {fresh.ExitCode}; errors:\n{fresh.Stderr}");

        // Small: the pages are made again with mip levels; back at the first size, plain again.
        var log = resized.LogText;
        var down = log.IndexOf("window scale 0.40: the sprite pages are made again with mip levels", StringComparison.Ordinal);
        var up = log.IndexOf("window scale 0.69: the sprite pages are made again without mip levels", StringComparison.Ordinal);
        Assert.True(down >= 0 && up > down, "the pages were not made again on the way down and back:\n" + log);
        Assert.DoesNotContain("made again", fresh.LogText);

        var small = Picture.Load($"{dir}/check-resize-300.png");
        var freshSmall = Picture.Load($"{dir}/check-fresh-300.png");
        Assert.Equal((300, 534), (small.Width, small.Height));
        Assert.Equal(0, small.DifferingPixels(freshSmall, 0, 0, 300, 534));
        var first = Picture.Load($"{dir}/check-resize-518-first.png");
        Assert.Equal(0, Picture.Load($"{dir}/check-resize-518-again.png").DifferingPixels(first, 0, 0, 518, 922));
    }

    /// <summary>The layout's place in a window, worked out from the window's size alone: scale to fit, centred.</summary>
    private static (float X, float Y, float Scale) Fit(int w, int h)
    {
        var s = MathF.Min(w / 750f, h / 1334f);
        return ((w - 750f * s) / 2f, (h - 1334f * s) / 2f, s);
    }

    /// <summary>
    /// Walks from (x, y) by (dx, dy) for at most steps pixels: where the first pixel that is not
    /// the outside colour is, and how many pixels lie between the two colours.
    /// </summary>
    private static (int Start, int Width) EdgeAcross(Picture p, int x, int y, int dx, int dy, int steps,
        (byte, byte, byte) outside, (byte, byte, byte) inside, bool transparentIsOutside = false)
    {
        int start = -1, width = 0;
        for (var i = 0; i < steps; i++, x += dx, y += dy)
        {
            var c = p.At(x, y);
            var isOutside = transparentIsOutside ? p.AlphaAt(x, y) < 8 : Picture.Near(c, outside, Tolerance);
            if (isOutside && start < 0)
            {
                continue;
            }

            if (start < 0)
            {
                start = dx != 0 ? x : y;
            }

            if (Picture.Near(c, inside, Tolerance) && (!transparentIsOutside || p.AlphaAt(x, y) > 247))
            {
                break;
            }

            width++;
        }

        // The edge seen from the right or from below starts on the far side of its first pixel.
        return (dx < 0 || dy < 0 ? start + 1 : start, width);
    }

    /// <summary>In a box of a text in LabelColour on the background: pixels in between per pixel of the text's own colour.</summary>
    private static double EdgeShare(Picture p, float x, float y, float w, float h)
    {
        int solid = 0, between = 0;
        for (var py = (int)y; py < (int)(y + h); py++)
        {
            for (var px = (int)x; px < (int)(x + w); px++)
            {
                var c = p.At(px, py);
                if (Picture.Near(c, LabelColour, Tolerance))
                {
                    solid++;
                }
                else if (!Picture.Near(c, Background, Tolerance))
                {
                    between++;
                }
            }
        }

        Assert.True(solid > 0, $"no text in the label of {p.File}");
        return (double)between / solid;
    }
}
