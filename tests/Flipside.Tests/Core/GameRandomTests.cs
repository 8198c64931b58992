namespace Flipside.Tests.Core;

/// <summary>
/// The random source is the game's own: its numbers are pinned here, so a change to them (which
/// would make every recorded ride with a breakable in it ride elsewhere) cannot pass unseen.
/// </summary>
public class GameRandomTests
{
    [Fact]
    public void ThePcg32GivesTheReferenceDemosNumbers()
    {
        var r = new Pcg32(42, 54);
        uint[] reference = [0xa15c02b7, 0x7b47f409, 0xba1d3330, 0x83d2f293, 0xbfa4784b, 0xcbed606e];
        Assert.Equal(reference, reference.Select(_ => r.Next()).ToArray());
    }

    [Fact]
    public void TheStartSeedGivesTheSameDrawsEveryRunAndAfterEveryReseed()
    {
        GameRandom.Seed(GameRandom.StartSeed);
        var first = new[] { GameRandom.Range(0, 5), GameRandom.Range(0, 5), GameRandom.Range(-100, 100) };
        var floats = new[] { GameRandom.value, GameRandom.Range(-5f, 5f) };
        // the draws a ride recorded with this build depends on
        Assert.Equal(new[] { 2, 0, 45 }, first);
        Assert.Equal(new[] { 13825453 / 16777215f, -5f + 12078574 / 16777215f * 10f }, floats);

        GameRandom.Seed(GameRandom.StartSeed);
        Assert.Equal(first, new[] { GameRandom.Range(0, 5), GameRandom.Range(0, 5), GameRandom.Range(-100, 100) });
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-7, -2)]
    [InlineData(5, 6)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void AnIntegerRangeStaysInsideAndReachesEveryValue(int min, int max)
    {
        GameRandom.Seed(9);
        long span = (long)max - min;
        var seen = new HashSet<int>();
        for (int i = 0; i < 20_000; i++)
        {
            int v = GameRandom.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        if (span <= 10) Assert.Equal(span, seen.Count);
        else Assert.True(seen.Count > 19_000, "a wide range repeats too often");
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(4, -1)]
    public void AnEmptyIntegerRangeGivesItsMinimum(int min, int max) => Assert.Equal(min, GameRandom.Range(min, max));

    [Fact]
    public void BoundedDrawsAreEvenAndUnitsFillZeroToOne()
    {
        var r = new Pcg32(7);
        // 3 does not divide 2^32: a plain modulo would favour the low values
        var counts = new int[3];
        for (int i = 0; i < 300_000; i++) counts[r.Below(3)]++;
        Assert.All(counts, c => Assert.InRange(c, 99_000, 101_000));

        float lo = 1, hi = 0, sum = 0;
        for (int i = 0; i < 100_000; i++)
        {
            float u = r.Unit();
            Assert.InRange(u, 0f, 1f);
            lo = MathF.Min(lo, u);
            hi = MathF.Max(hi, u);
            sum += u;
        }
        Assert.True(lo < 0.001f && hi > 0.999f, $"units span {lo}..{hi}");
        Assert.InRange(sum / 100_000, 0.49f, 0.51f);
    }
}
