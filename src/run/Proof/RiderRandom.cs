namespace Flipside.Desktop.Proof;

/// <summary>
/// The rider's own dice (SplitMix64): a seed gives the same errors on every machine, and
/// rolling them never touches the game's random source, so a proof ride differs from another
/// only by what the rider pressed.
/// </summary>
public sealed class RiderRandom(ulong seed)
{
    ulong state = seed;

    public ulong Next()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public int Between(int min, int max) => min + (int)(Next() % (ulong)(max - min + 1));

    /// <summary>A number in [0, 1).</summary>
    public float Unit() => (Next() >> 40) / (float)(1UL << 24);
}
