using Kalmora.Platform;

namespace Kalmora.CellSystem;

/// <summary>
/// The weighted draw of a random rank: a cumulative walk over the ranks below the bound, in
/// ascending order, skipping the ignored ones. A draw that lands exactly on the end of a rank's
/// share picks that rank; anything the walk cannot place (nothing to draw from, rounding left over)
/// gives rank 0.
/// </summary>
public static class RankRandomizer
{
    // One buffer per thread, so the one-rank form passes its rank as a list without allocating. The
    // game draws on one thread; parallel test runs each get their own.
    [ThreadStatic] private static int[]? singleArray;

    /// <summary>The one-element list that carries the ignored rank of the one-rank form.</summary>
    internal static int[] SingleArray => singleArray ??= new int[1];

    public static int RandomRank(IRandomSource random, int maxAvailableRank, IReadOnlyList<float> probabilities, int ignoredRank)
    {
        var single = SingleArray;
        single[0] = ignoredRank;
        return RandomRank(random, maxAvailableRank, probabilities, single);
    }

    public static int RandomRank(IRandomSource random, int maxAvailableRank, IReadOnlyList<float> probabilities, IReadOnlyList<int> ignoredIndexes)
    {
        float total = CalculateTotalWeight(maxAvailableRank, probabilities, ignoredIndexes);
        float value = random.Range(0f, total);
        return CalculateRank(value, maxAvailableRank, probabilities, ignoredIndexes);
    }

    /// <summary>The sum of the weights of the ranks below both the bound and the list's end, the ignored ones left out.</summary>
    public static float CalculateTotalWeight(int maxAvailableRank, IReadOnlyList<float> probabilities, IReadOnlyList<int> ignoredIndexes)
    {
        float total = 0f;
        for (int i = 0; i < maxAvailableRank && i < probabilities.Count; i++)
        {
            if (Contains(ignoredIndexes, i)) continue;
            total += probabilities[i];
        }
        return total;
    }

    /// <summary>The first rank at which the remainder of randomValue, less each weight in turn, is at most 0; else 0.</summary>
    public static int CalculateRank(float randomValue, int maxAvailableRank, IReadOnlyList<float> probabilities, IReadOnlyList<int> ignoredIndexes)
    {
        for (int i = 0; i < maxAvailableRank && i < probabilities.Count; i++)
        {
            if (Contains(ignoredIndexes, i)) continue;
            randomValue -= probabilities[i];
            if (randomValue <= 0f) return i;
        }
        return 0;
    }

    public static bool Contains(IReadOnlyList<int> ignoredIndexes, int index)
    {
        for (int i = 0; i < ignoredIndexes.Count; i++)
            if (ignoredIndexes[i] == index) return true;
        return false;
    }
}
