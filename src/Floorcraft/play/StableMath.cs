namespace Floorcraft.Play;

/// <summary>
/// Sine and cosine for the rules, from additions and multiplications alone, which every system
/// rounds alike: the library's functions may differ in their last bits between systems, and a
/// replay must move the rivals exactly as the run did. Drawing may keep the library's.
/// </summary>
public static class StableMath
{
    private const double TwoPi = 2.0 * Math.PI;
    private const double HalfPi = 0.5 * Math.PI;

    public static float Sin(float x) => (float)SinQuadrant(x, 0);

    public static float Cos(float x) => (float)SinQuadrant(x, 1);

    /// <summary>sin(x + quarter × π/2).</summary>
    private static double SinQuadrant(double x, int quarter)
    {
        if (!double.IsFinite(x))
        {
            return double.NaN;
        }

        // Reduce to [-π/4, π/4] and the quadrant; Math.Round is exact, so the reduction is the same everywhere.
        var turns = Math.Round(x / TwoPi);
        var r = x - turns * TwoPi;
        var q = Math.Round(r / HalfPi);
        r -= q * HalfPi;
        return (((int)q + quarter) & 3) switch
        {
            0 => SinKernel(r),
            1 => CosKernel(r),
            2 => -SinKernel(r),
            _ => -CosKernel(r),
        };
    }

    // Taylor series to the 15th and 16th power: below double's rounding on [-π/4, π/4].
    private static double SinKernel(double r)
    {
        var r2 = r * r;
        return r * (1 + r2 * (-1.0 / 6 + r2 * (1.0 / 120 + r2 * (-1.0 / 5040 + r2 * (1.0 / 362880 + r2 * (-1.0 / 39916800 + r2 * (1.0 / 6227020800 + r2 * (-1.0 / 1307674368000))))))));
    }

    private static double CosKernel(double r)
    {
        var r2 = r * r;
        return 1 + r2 * (-1.0 / 2 + r2 * (1.0 / 24 + r2 * (-1.0 / 720 + r2 * (1.0 / 40320 + r2 * (-1.0 / 3628800 + r2 * (1.0 / 479001600 + r2 * (-1.0 / 87178291200 + r2 * (1.0 / 20922789888000))))))));
    }
}
