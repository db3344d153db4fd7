namespace Tavizo.Platform;

/// <summary>
/// Sine and cosine of a turn in degrees, the same to the last bit on every machine and runtime: the
/// platform's own sine is not correctly rounded, and its last bits differ between processors, systems and
/// runtime versions. Built of additions and multiplications only (which are exact to IEEE rules); right
/// angles come out exact (a turn of 0 gives 0 and 1), others within a unit in the last place of a float.
/// </summary>
public static class Turn
{
    private const double RadiansPerDegree = Math.PI / 180;

    public static (float Sin, float Cos) SinCos(float degrees)
    {
        if (!float.IsFinite(degrees)) return (float.NaN, float.NaN);
        // Into [-45°, 45°] about the nearest right angle; % on doubles is exact.
        double d = degrees % 360.0;
        if (d < 0) d += 360.0;
        int quadrant = (int)Math.Round(d / 90.0, MidpointRounding.ToEven);
        double r = (d - quadrant * 90.0) * RadiansPerDegree;
        double r2 = r * r;
        double s = r * (1 + r2 * (-1.0 / 6 + r2 * (1.0 / 120 + r2 * (-1.0 / 5040 + r2 * (1.0 / 362880 + r2 * (-1.0 / 39916800))))));
        double c = 1 + r2 * (-0.5 + r2 * (1.0 / 24 + r2 * (-1.0 / 720 + r2 * (1.0 / 40320 + r2 * (-1.0 / 3628800 + r2 * (1.0 / 479001600))))));
        return (quadrant & 3) switch
        {
            0 => ((float)s, (float)c),
            1 => ((float)c, (float)-s),
            2 => ((float)-s, (float)-c),
            _ => ((float)-c, (float)s),
        };
    }
}
