using Kalmora.CellSystem;

namespace Kalmora.Tests.Board;

public sealed class RankRandomizerTests
{
    private static readonly float[] Even = [1f, 1f, 1f, 1f];
    private static readonly int[] Nothing = [];

    /// <summary>Draw, weights, bound, ignored rank, expected rank.</summary>
    public static TheoryData<float, float[], int, int, int> Draws => new()
    {
        // A draw that lands exactly on the end of a rank's share picks that rank.
        { 0f, [1f, 2f, 3f], 3, -1, 0 },
        { 1f, [1f, 2f, 3f], 3, -1, 0 },
        { 1.0001f, [1f, 2f, 3f], 3, -1, 1 },
        { 3f, [1f, 2f, 3f], 3, -1, 1 },
        { 3.0001f, [1f, 2f, 3f], 3, -1, 2 },
        { 6f, [1f, 2f, 3f], 3, -1, 2 },
        // The ignored rank's share is left out of the walk.
        { 1f, [1f, 1f, 1f, 1f], 3, 1, 0 },
        { 1.5f, [1f, 1f, 1f, 1f], 3, 1, 2 },
        { 2f, [1f, 1f, 1f, 1f], 3, 1, 2 },
        { 0f, [1f, 1f, 1f, 1f], 3, 0, 1 },
        // A draw of exactly 0 picks the first candidate even when its weight is 0.
        { 0f, [0f, 2f], 2, -1, 0 },
        { 0.0001f, [0f, 2f], 2, -1, 1 },
        { 2f, [0f, 2f], 2, -1, 1 },
        // The bound cuts the list short, and the list's end cuts the bound short.
        { 2f, [1f, 1f, 1f, 1f], 2, -1, 1 },
        { 4f, [1f, 1f, 1f, 1f], 9, -1, 3 },
        // Nothing to draw from, or a remainder left over, falls back to rank 0.
        { 0f, [1f, 1f], 0, -1, 0 },
        { 0f, [1f, 1f], -3, -1, 0 },
        { 0f, [], 5, -1, 0 },
        { 0f, [3f], 1, 0, 0 },
        { 5f, [1f, 1f], 2, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void TheDrawWalksTheSharesInRankOrder(float draw, float[] weights, int bound, int ignored, int expected)
    {
        var random = new ScriptedRandom(draw);

        int rank = RankRandomizer.RandomRank(random, bound, weights, ignored);

        Assert.Equal(expected, rank);
        Assert.Equal((0f, RankRandomizer.CalculateTotalWeight(bound, weights, [ignored])), random.Asked.Single());
    }

    [Theory]
    [InlineData(4, -1, 4f)]
    [InlineData(3, 1, 2f)]
    [InlineData(9, -1, 4f)]
    [InlineData(0, -1, 0f)]
    [InlineData(1, 0, 0f)]
    public void TheTotalCountsTheCandidatesOnly(int bound, int ignored, float expected)
    {
        Assert.Equal(expected, RankRandomizer.CalculateTotalWeight(bound, Even, [ignored]));
    }

    [Fact]
    public void SeveralIgnoredRanksAreAllLeftOut()
    {
        int[] ignored = [0, 2];

        Assert.Equal(2f, RankRandomizer.CalculateTotalWeight(4, Even, ignored));
        Assert.Equal(1, RankRandomizer.CalculateRank(0f, 4, Even, ignored));
        Assert.Equal(3, RankRandomizer.CalculateRank(1.5f, 4, Even, ignored));
        Assert.Equal(0, RankRandomizer.CalculateRank(0f, 4, Even, [0, 1, 2, 3]));
        Assert.True(RankRandomizer.Contains(ignored, 2));
        Assert.False(RankRandomizer.Contains(ignored, 1));
        Assert.False(RankRandomizer.Contains(Nothing, 0));
    }

    [Fact]
    public void EvenWeightsWithOneIgnoredSplitTheDrawsInHalves()
    {
        // Sweep the whole draw range evenly: each share must take its weight's part of it.
        const int steps = 4096;
        var counts = new int[4];
        for (int i = 0; i <= steps; i++)
            counts[RankRandomizer.CalculateRank(2f * i / steps, 3, Even, [1])]++;

        Assert.Equal(0, counts[1]);
        Assert.Equal(0, counts[3]);
        Assert.Equal(steps / 2 + 1, counts[0]);
        Assert.Equal(steps / 2, counts[2]);
    }

    [Fact]
    public void SeededDrawsFollowTheWeights()
    {
        var random = new Kalmora.Platform.SeededRandom(7);
        float[] weights = [1f, 3f];
        var counts = new int[2];
        for (int i = 0; i < 8000; i++) counts[RankRandomizer.RandomRank(random, 2, weights, -1)]++;

        Assert.InRange(counts[1] / 8000f, 0.72f, 0.78f);
    }

    [Fact]
    public void TheOneRankFormAllocatesNothing()
    {
        var random = new Kalmora.Platform.SeededRandom(3);
        IReadOnlyList<float> weights = Even;
        RankRandomizer.RandomRank(random, 4, weights, 1);

        long allocated = AllocationProbe.Fewest(() =>
        {
            for (int i = 0; i < 1000; i++) RankRandomizer.RandomRank(random, 4, weights, i % 4);
        });

        Assert.Equal(0, allocated);
    }
}
