namespace Kalmora.Platform;

/// <summary>The game's random source: a seeded generator, so a run can be repeated with --seed.</summary>
public sealed class SeededRandom : IRandomSource
{
    // 2^24 steps keep every step exactly representable as a float, and the +1 lets the top be drawn.
    private const int FloatSteps = 1 << 24;
    private readonly Random random;

    public SeededRandom(int seed) => random = new Random(seed);

    public SeededRandom() => random = new Random();

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    public float Range(float min, float max)
    {
        float t = random.Next(FloatSteps + 1) / (float)FloatSteps;
        return min + (max - min) * t;
    }
}
