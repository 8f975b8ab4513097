using Kalmora.LevelSystem.VictoryConditionSystem;

namespace Kalmora.LevelSystem;

/// <summary>
/// How many stars a win earns, by a rule per goal kind: one for the win, two or three for winning
/// well. A score goal is measured by the points scored per move made in its part (combos score
/// without a move), a rank goal by the goal cell's value per move made in its part. A level of
/// several parts earns the fewest stars any of its parts earned.
/// </summary>
public sealed record StarRules(StarThresholds Score, StarThresholds Rank)
{
    /// <summary>Every win earns one star and no more: for scenes composed without the content's rule.</summary>
    public static readonly StarRules WinOnly = new(StarThresholds.Never, StarThresholds.Never);

    /// <summary>The stars one part earned: its goal, the points scored in it and the moves made in it.</summary>
    public int StarsFor(VictoryCondition? goal, int partScore, int partMoves)
    {
        var (thresholds, measure) = goal switch
        {
            ScoreVictoryCondition => (Score, (float)partScore),
            RankVictoryCondition rank => (Rank, (float)CellSystem.RankConverter.RankToValue(rank.DesiredRank)),
            _ => (StarThresholds.Never, 0f),
        };
        // A part won without a move of its own (combos alone) is won as well as can be.
        float perMove = partMoves > 0 ? measure / partMoves : float.PositiveInfinity;
        if (thresholds.Reached(perMove, thresholds.ThreeStars)) return 3;
        if (thresholds.Reached(perMove, thresholds.TwoStars)) return 2;
        return 1;
    }
}

/// <summary>The figure per move at which a part earns two stars, and three.</summary>
public readonly record struct StarThresholds(float TwoStars, float ThreeStars)
{
    public static readonly StarThresholds Never = new(float.PositiveInfinity, float.PositiveInfinity);

    // An endless threshold is reached by nothing, not even a part won without a move.
    internal bool Reached(float perMove, float threshold) => !float.IsPositiveInfinity(threshold) && perMove >= threshold;
}
