using Floorcraft.Tests.E2E;

namespace Floorcraft.Tests.Tour;

/// <summary>
/// Reads a digit off a screenshot: the pixels in the digit's place are compared (normalised correlation
/// of their greys) with each of the game's ten digit sprites scaled to that place over the place's own
/// background, and the best is taken, with the runner-up's score to show how clearly.
/// </summary>
public static class DigitReader
{
    private static readonly Picture[] Sprites = Enumerable.Range(0, 10)
        .Select(d => Picture.Load(Path.Combine(Platform.Runtime.Resources.DefaultRoot, "Common", "Number", d + ".png"))).ToArray();

    public static (int Digit, double Score, double Next) Read(Picture shot, (int X, int Y, int W, int H) r)
    {
        static double Grey((byte R, byte G, byte B) c) => 0.299 * c.R + 0.587 * c.G + 0.114 * c.B;

        // The background: the median grey along the place's edge.
        var edge = new List<double>();
        for (var x = r.X; x < r.X + r.W; x++)
        {
            edge.Add(Grey(shot.At(x, r.Y)));
            edge.Add(Grey(shot.At(x, r.Y + r.H - 1)));
        }

        var bg = edge.Order().ElementAt(edge.Count / 2);
        var scores = new double[10];
        for (var d = 0; d < 10; d++)
        {
            var s = Sprites[d];
            double sa = 0, sb = 0, saa = 0, sbb = 0, sab = 0;
            var n = 0;
            for (var y = 0; y < r.H; y++)
            {
                for (var x = 0; x < r.W; x++)
                {
                    var sx = Math.Min(s.Width - 1, (int)((x + 0.5) * s.Width / r.W));
                    var sy = Math.Min(s.Height - 1, (int)((y + 0.5) * s.Height / r.H));
                    var alpha = s.AlphaAt(sx, sy) / 255.0;
                    var want = alpha * Grey(s.At(sx, sy)) + (1 - alpha) * bg;
                    var got = Grey(shot.At(r.X + x, r.Y + y));
                    sa += want;
                    sb += got;
                    saa += want * want;
                    sbb += got * got;
                    sab += want * got;
                    n++;
                }
            }

            var cov = sab - sa * sb / n;
            var norm = Math.Sqrt(Math.Max(1e-9, (saa - sa * sa / n) * (sbb - sb * sb / n)));
            scores[d] = cov / norm;
        }

        var order = Enumerable.Range(0, 10).OrderByDescending(d => scores[d]).ToArray();
        return (order[0], scores[order[0]], scores[order[1]]);
    }
}
