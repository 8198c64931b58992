/*
 * Compares GameMath with the double-precision Math functions over seeded inputs, then checks
 * special values, axis-angle rotations and a hash over many results. The tests share Inputs, which
 * repeats the same sequence on each run, so a failure can be reproduced. The accuracy tests allow
 * a small error; the hash allows none, so a change can pass the first and still fail the last.
 */
namespace Flipside.Tests.Core;

/// <summary>
/// The game's own sine and arc functions: close to the exact values, the C library's signs at
/// zeros and infinities, and pinned bit for bit (a replay rides on these bits).
/// </summary>
public class GameMathTests
{
    /// <summary>
    /// The fixed seed makes the inputs repeatable. Unit's draw is stretched from 0..1 onto lo..hi.
    /// </summary>
    static IEnumerable<float> Inputs(float lo, float hi, int n = 200_000)
    {
        var r = new Pcg32(99);
        for (int i = 0; i < n; i++) yield return lo + r.Unit() * (hi - lo);
    }

    /// <summary>
    /// Neighbouring floats of one sign have consecutive bit patterns, so subtracting the patterns
    /// counts the steps between them: 1f is 0x3F800000 and the next float 0x3F800001, one apart.
    /// The exact value is rounded to float first, so 0 means correctly rounded.
    /// </summary>
    static int UlpsApart(float a, double exact)
    {
        float e = (float)exact;
        return Math.Abs(BitConverter.SingleToInt32Bits(a) - BitConverter.SingleToInt32Bits(e));
    }

    public static TheoryData<string, float, float> Functions => new()
    {
        { "sin", -100f, 100f }, { "cos", -100f, 100f }, { "sin", -0.01f, 0.01f }, { "tan", -1.5f, 1.5f },
        { "atan", -50f, 50f }, { "atan2", -3f, 3f }, { "asin", -1f, 1f }, { "acos", -1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Functions))]
    public void EachIsWithinAnUlpOfTheExactValueAndMostlyOnIt(string name, float lo, float hi)
    {
        int off = 0, n = 0;
        var second = Inputs(-3f, 3f).GetEnumerator();
        foreach (var x in Inputs(lo, hi))
        {
            second.MoveNext();
            float y = second.Current;
            var (mine, exact) = name switch
            {
                "sin" => (GameMath.Sin(x), Math.Sin(x)),
                "cos" => (GameMath.Cos(x), Math.Cos(x)),
                "tan" => (GameMath.Tan(x), Math.Tan(x)),
                "atan" => (GameMath.Atan(x), Math.Atan(x)),
                "atan2" => (GameMath.Atan2(x, y), Math.Atan2(x, y)),
                "asin" => (GameMath.Asin(x), Math.Asin(x)),
                _ => (GameMath.Acos(x), Math.Acos(x)),
            };
            int ulps = UlpsApart(mine, exact);
            Assert.True(ulps <= 1, $"{name}({x}) = {mine}, the exact value rounds to {(float)exact}");
            if (ulps != 0) off++;
            n++;
        }
        // With 200,000 inputs, fewer than 200 may miss the correctly rounded float, and those by
        // one step only.
        Assert.True(off < n / 1000, $"{name}: {off} of {n} not the correctly rounded float");
    }

    [Fact]
    public void ZerosInfinitiesAndNaNsAnswerAsTheCLibraryDoes()
    {
        float inf = float.PositiveInfinity;
        (float got, float want)[] cases =
        [
            (GameMath.Atan2(0f, 1f), 0f), (GameMath.Atan2(-0f, 1f), -0f), (GameMath.Atan2(0f, -1f), MathF.PI),
            (GameMath.Atan2(-0f, -0f), -MathF.PI), (GameMath.Atan2(1f, 0f), MathF.PI / 2), (GameMath.Atan2(-1f, -0f), -MathF.PI / 2),
            (GameMath.Atan2(inf, inf), MathF.PI / 4), (GameMath.Atan2(-inf, -inf), -3 * MathF.PI / 4), (GameMath.Atan2(2f, -inf), MathF.PI),
            (GameMath.Atan2(-2f, inf), -0f), (GameMath.Atan(inf), MathF.PI / 2), (GameMath.Asin(1f), MathF.PI / 2),
            (GameMath.Acos(-1f), MathF.PI), (GameMath.Acos(1f), 0f), (GameMath.Sin(-0f), -0f), (GameMath.Cos(0f), 1f),
        ];
        // Bits are compared because == holds 0f and -0f equal, and the sign of zero is part of
        // what is checked.
        foreach (var (got, want) in cases) Assert.Equal(BitConverter.SingleToInt32Bits(want), BitConverter.SingleToInt32Bits(got));
        // NaN has many bit patterns, so these cases ask only whether the result is one.
        Assert.True(float.IsNaN(GameMath.Asin(1.0001f)) && float.IsNaN(GameMath.Sin(inf)) && float.IsNaN(GameMath.Atan2(float.NaN, 1f)));
    }

    [Fact]
    public void AnAxisAngleRotationIsTheRuntimesOneToTheLastBitOrSo()
    {
        foreach (var a in Inputs(-7f, 7f, 2000))
        {
            var axis = Vector3.Normalize(new Vector3(a, 1f, -0.5f));
            var q = GameMath.AxisAngle(axis, a);
            var r = Quaternion.CreateFromAxisAngle(axis, a);
            // The four component differences are summed, so the tolerance covers the whole
            // quaternion rather than each part.
            Assert.True(MathF.Abs(q.X - r.X) + MathF.Abs(q.Y - r.Y) + MathF.Abs(q.Z - r.Z) + MathF.Abs(q.W - r.W) < 1e-6f, $"{a}: {q} against {r}");
        }
    }

    [Fact]
    public void TheBitsArePinned()
    {
        // every ride's course and rotations hang on these: a change here re-rides every level elsewhere
        uint h = 17;
        // Multiplying by 31 before each addition makes the hash depend on the order as well as the
        // values, so the inputs, their count and the order of the functions are pinned too.
        // Dividing x by 10 keeps it within the domain of Asin and Acos.
        foreach (var x in Inputs(-10f, 10f, 50_000))
            foreach (var v in new[] { GameMath.Sin(x), GameMath.Cos(x), GameMath.Atan2(x, 1.5f - x), GameMath.Asin(x / 10f), GameMath.Acos(x / 10f), GameMath.Atan(x) })
                h = h * 31 + BitConverter.SingleToUInt32Bits(v);
        Assert.Equal(437159417u, h);
    }
}
