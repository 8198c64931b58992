namespace Flipside.Platform;

/// <summary>
/// The game's one random source; seeded so a test or a replay repeats exactly. It is the
/// game's own generator (<see cref="Pcg32"/>), not the runtime's <c>System.Random</c>, whose
/// sequence a later runtime may change: crate chunks spin by these draws, so a ride recorded
/// with one build must draw the same numbers on every system and runtime.
/// </summary>
public static class GameRandom
{
    /// <summary>The seed at program start, and again at every level start.</summary>
    public const int StartSeed = 12345;

    static Pcg32 rng = new((ulong)StartSeed);

    public static void Seed(int seed) => rng = new Pcg32((ulong)(uint)seed);

    /// <summary>An integer in [min, max); max ≤ min gives min.</summary>
    public static int Range(int min, int max) => max <= min ? min : min + (int)rng.Below((uint)((long)max - min));

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + rng.Unit() * (max - min);

    /// <summary>A float in [0, 1].</summary>
    public static float value => rng.Unit();
}

/// <summary>
/// PCG32 (O'Neill, "PCG: a family of simple fast space-efficient statistically good algorithms
/// for random number generation", 2014; pcg-random.org), the XSH-RR output of a 64-bit linear
/// congruential state: state = state * 6364136223846793005 + inc, where inc is odd; the output
/// is the state's top bits xor-shifted and rotated by its top five bits. Seeded as the
/// reference pcg32_srandom_r (inc from the stream, one step, add the seed, one step), so
/// <c>new Pcg32(42, 54)</c> gives the reference demo's 0xa15c02b7, 0x7b47f409, ... Only integer
/// arithmetic: the same numbers on every processor and runtime.
/// </summary>
public struct Pcg32
{
    const ulong Multiplier = 6364136223846793005UL;

    ulong state;
    readonly ulong inc;

    public Pcg32(ulong seed, ulong stream = 0xda3e39cb94b95bdbUL)
    {
        state = 0;
        inc = (stream << 1) | 1;
        Next();
        state += seed;
        Next();
    }

    /// <summary>The next 32 random bits.</summary>
    public uint Next()
    {
        ulong old = state;
        state = unchecked(old * Multiplier + inc);
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << (-rot & 31));
    }

    /// <summary>
    /// An integer in [0, bound), every value equally likely (bound &gt; 0): Lemire's multiply and
    /// shift, drawing again in the rare case that would favour the low values.
    /// </summary>
    public uint Below(uint bound)
    {
        ulong m = (ulong)Next() * bound;
        uint low = (uint)m;
        if (low < bound)
        {
            uint threshold = unchecked(0u - bound) % bound;
            while (low < threshold)
            {
                m = (ulong)Next() * bound;
                low = (uint)m;
            }
        }
        return (uint)(m >> 32);
    }

    /// <summary>A float in [0, 1]: 24 random bits over 2^24 - 1 (a correctly rounded division), so both ends can come up.</summary>
    public float Unit() => (Next() >> 8) / 16777215f;
}
