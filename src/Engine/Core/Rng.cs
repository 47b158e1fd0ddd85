namespace Engine;

/// <summary>The one random source of a run. Seed it to replay a race.</summary>
public static class Rng
{
    private static Random random = new();
    public static int? CurrentSeed { get; private set; }

    public static void Seed(int seed) { random = new Random(seed); CurrentSeed = seed; }
    public static void Reseed() { random = new Random(); CurrentSeed = null; }

    /// <summary>Integer in [min, maxExclusive); returns min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>Float in [min, max] (both ends reachable, order-insensitive).</summary>
    public static float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        return min + (float)random.NextDouble() * (max - min);
    }

    /// <summary>Float in [0, 1).</summary>
    public static float Value => (float)random.NextDouble();

    public static double NextDouble() => random.NextDouble();
    public static void NextBytes(Span<byte> buffer) => random.NextBytes(buffer);
}
