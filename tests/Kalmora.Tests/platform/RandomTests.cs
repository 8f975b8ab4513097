/*
 * Checks the ranges SeededRandom draws from: integers leave out the upper end, floats include both
 * ends, and a seed fixes the sequence. Limits are tested exactly by passing in a Random that
 * returns only its extremes, and the spread is tested with many draws from fixed seeds, so a run
 * gives the same result each time.
 */
using Kalmora.Platform;

namespace Kalmora.Tests.Platform;

public sealed class RandomTests
{
    /// <summary>A generator stuck at the bottom or the top of every range it is asked for.</summary>
    private sealed class Extreme(bool top) : Random
    {
        public override int Next(int maxValue) => top ? maxValue - 1 : 0;
        public override int Next(int minValue, int maxValue) => top ? maxValue - 1 : minValue;
        /// <summary>
        /// The subtraction rounds to the largest double below 1, the highest value NextDouble may
        /// return.
        /// </summary>
        public override double NextDouble() => top ? 1.0 - 1e-16 : 0.0;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 4)]
    [InlineData(-3, 3)]
    [InlineData(7, 9)]
    public void Integer_ranges_cover_the_bottom_and_never_reach_the_top(int min, int max)
    {
        var random = new SeededRandom(42);
        var seen = new HashSet<int>();

        for (int i = 0; i < 2000; i++) seen.Add(random.Range(min, max));

        // Comparing the sorted set catches missing and extra values alike: for -3 to 3 it must be
        // exactly -3, -2, -1, 0, 1, 2.
        Assert.Equal(Enumerable.Range(min, max - min), seen.Order());
    }

    /// <summary>
    /// In the last case max - min wraps round to 1 in int arithmetic, so a width computed that way
    /// would look like a valid range.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void An_empty_integer_range_answers_its_minimum(int min, int max) =>
        Assert.Equal(min, new SeededRandom(3).Range(min, max));

    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3.3f, 1.9f)]
    [InlineData(1e-3f, 1e7f)]
    [InlineData(-3e38f, 3e38f)]
    [InlineData(2.5f, 2.5f)]
    public void Float_ranges_include_both_ends_and_nothing_beyond(float min, float max)
    {
        // The span from -3e38 to 3e38 is wider than a float can hold, yet both ends must come out
        // exactly.
        Assert.Equal(min, new SeededRandom(new Extreme(top: false)).Range(min, max));
        Assert.Equal(max, new SeededRandom(new Extreme(top: true)).Range(min, max));

        var random = new SeededRandom(9);
        for (int i = 0; i < 2000; i++)
        {
            float value = random.Range(min, max);
            Assert.InRange(value, min, max);
        }
    }

    [Fact]
    public void Float_draws_spread_over_the_range()
    {
        var random = new SeededRandom(5);
        var buckets = new int[10];

        // The upper end is included, so a draw of 100 would give index 10; Min puts it in the last
        // bucket.
        for (int i = 0; i < 5000; i++) buckets[Math.Min(9, (int)(random.Range(0f, 100f) / 10f))]++;

        Assert.All(buckets, count => Assert.InRange(count, 400, 600));
    }

    [Fact]
    public void The_same_seed_repeats_the_sequence_and_another_seed_does_not()
    {
        static string Draw(int seed)
        {
            var random = new SeededRandom(seed);
            // Integer and float draws alternate, so both share one sequence. "R" writes floats so
            // that no difference is lost to rounding.
            return string.Join(",", Enumerable.Range(0, 20).Select(i => i % 2 == 0 ? random.Range(0, 1000).ToString() : random.Range(0f, 1f).ToString("R")));
        }

        Assert.Equal(Draw(17), Draw(17));
        Assert.NotEqual(Draw(17), Draw(18));
    }
}
