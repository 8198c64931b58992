namespace Flipside.Platform;

/// <summary>
/// The game's own sine, cosine and arc functions for everything a ride depends on (the course
/// builder, rotations, the physics layer). The runtime's MathF and Math hand these to the
/// system's C library, whose last bits differ between glibc, Windows and Wine, so a replay
/// would ride elsewhere on another system; these use only IEEE arithmetic and square roots,
/// which every processor and runtime rounds alike. Each works in double and rounds once to
/// float: within an ulp of the exact value, nearly always the correctly rounded one.
/// (Jitter2's step already uses math of its own.)
/// </summary>
public static class GameMath
{
    // π/2 in two parts (Cody and Waite): k·PiOver2Hi is exact for the k a game uses
    const double PiOver2Hi = 1.5707963267341256e+00;   // 33 bits of π/2
    const double PiOver2Lo = 6.0771005065061922e-11;   // π/2 - PiOver2Hi
    const double TwoOverPi = 0.63661977236758134;
    const double HalfPi = 1.5707963267948966;
    const double Pi = 3.1415926535897931;
    const double QuarterPi = 0.78539816339744828;

    public static float Sin(float x) => (float)SinCos(x).sin;

    public static float Cos(float x) => (float)SinCos(x).cos;

    public static float Tan(float x)
    {
        var (s, c) = SinCos(x);
        return (float)(s / c);
    }

    /// <summary>Both at once, as <see cref="MathF.SinCos"/>.</summary>
    public static (float Sin, float Cos) SinCosF(float x)
    {
        var (s, c) = SinCos(x);
        return ((float)s, (float)c);
    }

    public static float Atan(float x) => (float)Atan((double)x);

    /// <summary>The angle of (x, y), in [-π, π], with the C library's signs of zero and infinities.</summary>
    public static float Atan2(float y, float x) => (float)Atan2((double)y, x);

    public static float Asin(float x)
    {
        if (!(Math.Abs(x) <= 1f)) return float.NaN;
        double d = x;
        return (float)Atan2(d, Math.Sqrt((1 - d) * (1 + d)));
    }

    public static float Acos(float x)
    {
        if (!(Math.Abs(x) <= 1f)) return float.NaN;
        double d = x;
        return (float)Atan2(Math.Sqrt((1 - d) * (1 + d)), d);
    }

    /// <summary>The rotation by <paramref name="angle"/> radians about a unit axis, as <see cref="Quaternion.CreateFromAxisAngle"/>.</summary>
    public static Quaternion AxisAngle(Vector3 axis, float angle)
    {
        var (s, c) = SinCosF(angle * 0.5f);
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, c);
    }

    static (double sin, double cos) SinCos(double x)
    {
        if (double.IsNaN(x) || double.IsInfinity(x)) return (double.NaN, double.NaN);
        if (x == 0) return (x, 1); // keeps the sign of a zero
        // x = k·π/2 + r with |r| ≤ π/4 (a little more far from zero, where the polynomials still hold)
        double k = Math.Round(x * TwoOverPi, MidpointRounding.ToEven);
        double r = (x - k * PiOver2Hi) - k * PiOver2Lo;
        double s = SinPoly(r), c = CosPoly(r);
        // the quadrant from k's last two bits; k is whole, so its remainder is exact
        int q = (int)(k - 4 * Math.Floor(k * 0.25));
        return q switch
        {
            0 => (s, c),
            1 => (c, -s),
            2 => (-s, -c),
            _ => (-c, s),
        };
    }

    // Taylor series to the 17th and 18th power: below 1e-17 of the result for |r| ≤ 0.8
    static double SinPoly(double r)
    {
        double z = r * r;
        return r * (1 + z * (-1.0 / 6 + z * (1.0 / 120 + z * (-1.0 / 5040 + z * (1.0 / 362880 + z * (-1.0 / 39916800
            + z * (1.0 / 6227020800 + z * (-1.0 / 1307674368000 + z * (1.0 / 355687428096000)))))))));
    }

    static double CosPoly(double r)
    {
        double z = r * r;
        return 1 + z * (-0.5 + z * (1.0 / 24 + z * (-1.0 / 720 + z * (1.0 / 40320 + z * (-1.0 / 3628800
            + z * (1.0 / 479001600 + z * (-1.0 / 87178291200 + z * (1.0 / 20922789888000 + z * (-1.0 / 6402373705728000)))))))));
    }

    static double Atan(double x)
    {
        if (double.IsNaN(x)) return x;
        double a = Math.Abs(x), offset = 0;
        bool flip = a > 1;
        if (flip) a = 1 / a;
        // atan(a) = π/4 + atan((a - 1)/(a + 1)) brings a under tan(π/8)
        if (a > 0.41421356237309503)
        {
            a = (a - 1) / (a + 1);
            offset = QuarterPi;
        }
        // and halving the angle, atan(a) = 2·atan(a / (1 + √(1 + a²))), under 0.2
        double h = a / (1 + Math.Sqrt(1 + a * a));
        double z = h * h, term = h, sum = h;
        for (int n = 1; n <= 13; n++)
        {
            term *= -z;
            sum += term / (2 * n + 1);
        }
        double result = offset + 2 * sum;
        if (flip) result = HalfPi - result;
        return x < 0 ? -result : result;
    }

    static double Atan2(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (y == 0) return double.IsNegative(x) ? Math.CopySign(Pi, y) : y;
        if (double.IsInfinity(y))
        {
            double a = double.IsPositiveInfinity(x) ? QuarterPi : double.IsNegativeInfinity(x) ? 3 * QuarterPi : HalfPi;
            return Math.CopySign(a, y);
        }
        if (double.IsPositiveInfinity(x)) return Math.CopySign(0.0, y);
        if (double.IsNegativeInfinity(x)) return Math.CopySign(Pi, y);
        if (x == 0) return Math.CopySign(HalfPi, y);
        double r = Atan(Math.Abs(y) / Math.Abs(x));
        if (x < 0) r = Pi - r;
        return Math.CopySign(r, y);
    }
}
