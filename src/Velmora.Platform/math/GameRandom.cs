namespace Velmora.Platform;

/// <summary>The engine's shared random source; tests seed it to make runs repeatable.</summary>
public static class GameRandom
{
    static System.Random random = new(12345);

    public static void Seed(int seed) => random = new System.Random(seed);

    /// <summary>A whole number from min (inclusive) to max (exclusive); min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A number from min to max, both inclusive.</summary>
    public static float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    public static float value => (float)random.NextDouble();
}
