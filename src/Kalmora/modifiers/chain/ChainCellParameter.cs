namespace Kalmora.ModifySystem.Chain;

/// <summary>What a chained cell is made of: the rank it merges at and the rank a merge with it makes.</summary>
public readonly record struct ChainCellParameter(int ChainRank, int NextRank);
