namespace Kalmora.CellSystem;

/// <summary>The random weights of the ranks (index = rank) and the starting bound of random ranks.</summary>
public sealed class CellGeneratorInfo
{
    private readonly int defaultMaxAvailableRank;
    private readonly float[] probabilities;

    public CellGeneratorInfo(int defaultMaxAvailableRank, IReadOnlyList<float> probabilities)
    {
        this.defaultMaxAvailableRank = defaultMaxAvailableRank;
        this.probabilities = probabilities.ToArray();
    }

    /// <summary>The starting exclusive bound of random ranks.</summary>
    public int DefaultMaxAvailableRank => defaultMaxAvailableRank;

    public IReadOnlyList<float> Probabilities => probabilities;

    /// <summary>How many ranks have a weight: no random rank reaches this one.</summary>
    public int MaxRankOfProbability => probabilities.Length;

    /// <summary>The weight of a rank; 0 for a rank without one.</summary>
    public float GetProbability(int rank) =>
        rank >= 0 && rank < probabilities.Length ? probabilities[rank] : 0f;
}
