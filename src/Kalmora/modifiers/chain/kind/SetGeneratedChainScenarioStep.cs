using Kalmora.ModifySystem.Chain;

namespace Kalmora.TutorialSystem;

/// <summary>Queues a chained cell that merges at one rank and turns into another.</summary>
public sealed class SetGeneratedChainScenarioStep : SetModifiedCellScenarioStep<ChainCell, ChainCellParameter>
{
    private readonly int chainRank;
    private readonly int nextRank;

    /// <summary>The rank the chained cell shows and merges at.</summary>
    public int ChainRank { get => chainRank; init => chainRank = value; }

    /// <summary>The rank of the cell a merge with it makes.</summary>
    public int NextRank { get => nextRank; init => nextRank = value; }

    public override ChainCellParameter CreateParam => new(chainRank, nextRank);
}
