/*
 * Picks percentiles by nearest rank from a sorted copy, so a result is a real sample and the
 * caller's list keeps its order; an empty list gives NaN.
 */
namespace Floorcraft.Bench;

/// <summary>Medians and 99th percentiles of per-frame samples.</summary>
internal static class FrameStats
{
    public static double Median(List<double> values) => Percentile(values, 0.5);

    public static double P99(List<double> values) => Percentile(values, 0.99);

    public static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        var s = values.Order().ToList();
        // For 4 values, q 0.5 gives index 1, the lower middle one.
        var i = (int)Math.Ceiling(q * s.Count) - 1;
        return s[Math.Clamp(i, 0, s.Count - 1)];
    }
}
