/*
 * Checks NumberTexts, which puts a number into a text template and keeps the results so that
 * repeated lookups allocate nothing. The tests cover the text itself, the cache up to and past its
 * capacity, and the arguments the constructor refuses.
 */
using Kalmora.Platform;

namespace Kalmora.Tests.Platform;

/// <summary>
/// The template's own plus sign is plain text, so -16 through "+{0}" gives "+-16".
/// </summary>
public sealed class NumberTextsTests
{
    [Theory]
    [InlineData("+{0}", 0, "+0")]
    [InlineData("+{0}", 2048, "+2048")]
    [InlineData("+{0}", -16, "+-16")]
    [InlineData("Score {0}", 1234567, "Score 1234567")]
    [InlineData("{0} points", int.MaxValue, "2147483647 points")]
    public void A_number_is_written_through_the_template_in_the_invariant_culture(string template, int number, string expected)
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // This culture writes its minus sign as U+2212; the text must not follow it.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("sv-SE");
            Assert.Equal(expected, new NumberTexts(template).Get(number));
        }
        finally
        {
            // The culture belongs to the thread, so it is put back even on failure to keep it from
            // leaking into other tests.
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Each_number_is_made_once_and_numbers_past_the_capacity_are_made_each_time()
    {
        var texts = new NumberTexts("+{0}", capacity: 2);
        // These two lookups fill the capacity of 2, so the loop below measures pure cache hits.
        var four = texts.Get(4);
        var eight = texts.Get(8);

        Assert.Same(four, texts.Get(4));
        Assert.Same(eight, texts.Get(8));
        Assert.Equal(0, AllocationProbe.Fewest(() =>
        {
            for (int i = 0; i < 100; i++) texts.Get(i % 2 == 0 ? 4 : 8);
        }));

        // A third number finds the cache full: its text is still right, but each call builds a new
        // string and the first two stay cached.
        var sixteen = texts.Get(16);
        Assert.Equal("+16", sixteen);
        Assert.NotSame(sixteen, texts.Get(16));
    }

    [Fact]
    public void A_missing_template_or_a_negative_capacity_is_refused()
    {
        Assert.Throws<ArgumentNullException>(() => new NumberTexts(null!));
        Assert.Throws<ArgumentOutOfRangeException>(() => new NumberTexts("{0}", -1));
    }
}
