namespace Engine;

/// <summary>The one random source of a run. Seed it to replay a race.</summary>
public static class Rng
{
    public static int? CurrentSeed { get; private set; }

    /// <summary>The run's shared stream, which the static helpers below draw from.</summary>
    public static RandomStream Default { get; private set; } = new(new Random());

    public static void Seed(int seed) { Default = new RandomStream(new Random(seed)); CurrentSeed = seed; }
    public static void Reseed() { Default = new RandomStream(new Random()); CurrentSeed = null; }

    /// <summary>
    /// A stream of its own for one part of the game (a race's simulation), so draws elsewhere do not
    /// shift it: in a seeded run it follows from the seed and <paramref name="salt"/> alone; otherwise
    /// it is seeded from the shared stream.
    /// </summary>
    public static RandomStream NewStream(int salt)
        => new(new Random(CurrentSeed is { } seed ? Mix(seed, salt) : Default.Range(int.MinValue, int.MaxValue)));

    // A fixed mix (not HashCode, which changes from process to process).
    private static int Mix(int seed, int salt)
    {
        unchecked
        {
            var h = (uint)seed * 0x9E3779B1u ^ (uint)salt * 0x85EBCA77u;
            h ^= h >> 15;
            h *= 0xC2B2AE3Du;
            return (int)(h ^ (h >> 16));
        }
    }

    /// <summary>Integer in [min, maxExclusive); returns min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => Default.Range(min, maxExclusive);

    /// <summary>Float in [min, max] (both ends reachable, order-insensitive).</summary>
    public static float Range(float min, float max) => Default.Range(min, max);

    /// <summary>Float in [0, 1).</summary>
    public static float Value => Default.Value;

    public static double NextDouble() => Default.NextDouble();
    public static void NextBytes(Span<byte> buffer) => Default.NextBytes(buffer);
}

/// <summary>A sequence of random draws with the helpers of <see cref="Rng"/>.</summary>
public sealed class RandomStream
{
    private readonly Random random;

    public RandomStream(Random random) => this.random = random;
    public RandomStream(int seed) : this(new Random(seed)) { }

    /// <summary>Integer in [min, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>Float in [min, max] (both ends reachable, order-insensitive).</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        return min + (float)random.NextDouble() * (max - min);
    }

    /// <summary>Float in [0, 1).</summary>
    public float Value => (float)random.NextDouble();

    public double NextDouble() => random.NextDouble();
    public void NextBytes(Span<byte> buffer) => random.NextBytes(buffer);
}
