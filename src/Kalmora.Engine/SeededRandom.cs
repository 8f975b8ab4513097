namespace Kalmora.Platform;

/// <summary>The game's random source: a seeded generator, so a run can be repeated with --seed.</summary>
public sealed class SeededRandom : IRandomSource
{
    // 2^24 steps keep every step exactly representable as a float, and the +1 lets the top be drawn.
    private const int FloatSteps = 1 << 24;
    private readonly Random random;

    public SeededRandom(int seed) => random = new Random(seed);

    public SeededRandom() => random = new Random();

    /// <summary>Draws from the given generator; tests use it to reach the ends of a range.</summary>
    internal SeededRandom(Random random) => this.random = random;

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    public float Range(float min, float max)
    {
        double t = random.Next(FloatSteps + 1) / (double)FloatSteps;
        // In double the span cannot overflow and t = 1 lands on max exactly once rounded back to float.
        float value = (float)(min + ((double)max - min) * t);
        float low = Math.Min(min, max), high = Math.Max(min, max);
        return value < low ? low : value > high ? high : value;
    }
}
