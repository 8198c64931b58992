namespace Flipside.Platform;

/// <summary>The game's one random source; seeded so a test or a replay repeats exactly.</summary>
public static class GameRandom
{
    static System.Random rng = new(12345);

    public static void Seed(int seed) => rng = new System.Random(seed);

    /// <summary>An integer in [min, max); max ≤ min gives min.</summary>
    public static int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);

    public static float value => (float)rng.NextDouble();
}
