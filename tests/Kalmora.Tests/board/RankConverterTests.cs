/*
 * Checks the conversion of a rank to its number, of a number to short text, and the cache that
 * keeps the text per rank. RankToValue feeds CalculateValue, which shortens the number as
 * CalculateString does, and RankToString serves that result from ValueDictionary. The cache tests
 * sit in a collection of their own because they count entries in shared state.
 */
using Kalmora.CellSystem;

namespace Kalmora.Tests.Board;

public sealed class RankConverterTests
{
    /// <summary>
    /// Rank 29 gives 2 to the 30th, the largest power of two an int holds, so rank 30 and up return
    /// int.MaxValue. Rank -1 still follows the formula with 1, and anything lower gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 4)]
    [InlineData(9, 1024)]
    [InlineData(19, 1048576)]
    [InlineData(29, 1073741824)]
    [InlineData(30, int.MaxValue)]
    [InlineData(31, int.MaxValue)]
    [InlineData(200, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(-1, 1)]
    [InlineData(-2, 0)]
    [InlineData(Cell.EmptyRank, 0)]
    [InlineData(int.MinValue, 0)]
    public void RankToValueIsTwoToTheRankPlusOneSaturatingAtTheTop(int rank, int expected)
    {
        Assert.Equal(expected, RankConverter.RankToValue(rank));
    }

    [Fact]
    public void EveryRankUpToTwentyNineIsTheExactPower()
    {
        // The loop stops at 29 because a shift by 31 would make the expected value negative.
        for (int rank = 0; rank <= 29; rank++)
            Assert.Equal(1 << (rank + 1), RankConverter.RankToValue(rank));
    }

    /// <summary>
    /// A suffix starts only above its threshold, so 1000 stays as it is and 1000000 reads 1000k.
    /// The division drops the remainder: 1999 becomes 1k, not 2k. Negative numbers get no suffix.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(2, "2")]
    [InlineData(1000, "1000")]
    [InlineData(1001, "1k")]
    [InlineData(1024, "1k")]
    [InlineData(1999, "1k")]
    [InlineData(999999, "999k")]
    [InlineData(1000000, "1000k")]
    [InlineData(1000001, "1m")]
    [InlineData(1048576, "1m")]
    [InlineData(999999999, "999m")]
    [InlineData(1000000000, "1000m")]
    [InlineData(1073741824, "1b")]
    [InlineData(int.MaxValue, "2b")]
    [InlineData(-5000, "-5000")]
    public void CalculateStringSuffixesOnlyAboveEachThreshold(int value, string expected)
    {
        Assert.Equal(expected, RankConverter.CalculateString(value));
    }

    /// <summary>
    /// Rank 8 is 512 and stays plain; rank 9 is 1024, the first above 1000, and becomes 1k.
    /// </summary>
    [Theory]
    [InlineData(0, "2")]
    [InlineData(8, "512")]
    [InlineData(9, "1k")]
    [InlineData(19, "1m")]
    [InlineData(29, "1b")]
    [InlineData(Cell.EmptyRank, "0")]
    public void CalculateValueIsTheShortTextOfTheRanksValue(int rank, string expected)
    {
        Assert.Equal(expected, RankConverter.CalculateValue(rank));
    }
}

/// <summary>The cache is shared by the whole run, so its growth is measured with nothing else running.</summary>
[CollectionDefinition(nameof(RankTextCacheCollection), DisableParallelization = true)]
public sealed class RankTextCacheCollection;

[Collection(nameof(RankTextCacheCollection))]
public sealed class RankTextCacheTests
{
    [Fact]
    public void RankToStringMakesEachRanksTextOnceAndServesTheSameString()
    {
        // Ranks no game code asks for, so they are certainly not cached yet.
        const int first = 12345, second = 12346;
        Assert.False(RankConverter.ValueDictionary.ContainsKey(first));
        Assert.False(RankConverter.ValueDictionary.ContainsKey(second));
        // Growth is measured from the current count, since other tests may have filled the cache
        // before.
        int before = RankConverter.ValueDictionary.Count;

        string text = RankConverter.RankToString(first);
        Assert.Equal(before + 1, RankConverter.ValueDictionary.Count);
        // Compares references, as an equal string built anew would not prove that the cache was
        // used.
        Assert.Same(text, RankConverter.RankToString(first));
        Assert.Equal(before + 1, RankConverter.ValueDictionary.Count);

        RankConverter.RankToString(second);
        Assert.Equal(before + 2, RankConverter.ValueDictionary.Count);
        // Both ranks saturate to the same number, yet each gets its own entry because the key is
        // the rank.
        Assert.Equal(RankConverter.CalculateValue(first), text);
    }

    [Fact]
    public void RankToStringGivesTheShortForm()
    {
        Assert.Equal("8", RankConverter.RankToString(2));
        Assert.Equal("1k", RankConverter.RankToString(9));
        Assert.Equal("0", RankConverter.RankToString(Cell.EmptyRank));
    }
}
