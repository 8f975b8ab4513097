namespace Kalmora.LevelSystem;

/// <summary>The part is won when a cell of DesiredRank or higher exists on the board (rank r shows 2^(r+1)).</summary>
public sealed class RankVictoryCondition : VictoryCondition
{
    public RankVictoryCondition(int desiredRank) => DesiredRank = desiredRank;

    public int DesiredRank { get; }
}
