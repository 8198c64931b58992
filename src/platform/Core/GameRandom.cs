namespace Flipside.Platform;

/// <summary>The game's one random source; seeded so a test or a replay repeats exactly.</summary>
public static class GameRandom
{
    /// <summary>The seed at program start, and again at every level start.</summary>
    public const int StartSeed = 12345;

    static System.Random rng = new(StartSeed);

    public static void Seed(int seed) => rng = new System.Random(seed);

    /// <summary>An integer in [min, max); max ≤ min gives min.</summary>
    public static int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);

    public static float value => (float)rng.NextDouble();
}
