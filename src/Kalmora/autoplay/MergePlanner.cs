using Kalmora.CellSystem;

namespace Kalmora.Autoplay;

/// <summary>
/// Picks the next manual merge for the autoplayer: a pair of equal cells that can both be seen,
/// the one nearer the head of the line dragged onto the one behind it (so the gap it leaves pulls
/// the head back), preferring pairs close together in the line, near the head and of high rank.
/// When the cell nearer the head may not be dragged, the one behind it is dragged onto it instead.
/// A cell that refuses to be dragged, or shows no number, is never picked up.
/// </summary>
public sealed class MergePlanner
{
    /// <summary>Cost of one cell between the two of a pair.</summary>
    public const float GapCost = 1f;

    /// <summary>Cost of one cell between the head of the line and the dragged cell.</summary>
    public const float HeadCost = 0.15f;

    /// <summary>Gain of one rank of the pair.</summary>
    public const float RankGain = 0.4f;

    /// <summary>Pairs further apart in the line than this are not considered.</summary>
    public const int MaxGap = 12;

    /// <summary>Extra cost of dragging the cell behind onto the one nearer the head (its gap does not pull the head back).</summary>
    public const float BackwardCost = 0.5f;

    /// <summary>Picks a pair on the board; false when there is none worth making.</summary>
    public bool TryPick(IReadOnlyList<Cell> cells, Func<Cell, bool> canReach, out Cell? from, out Cell? onto)
    {
        ArgumentNullException.ThrowIfNull(cells);
        ArgumentNullException.ThrowIfNull(canReach);
        from = onto = null;
        float best = float.MaxValue;
        for (int i = 0; i < cells.Count; i++)
        {
            var first = cells[i];
            if (!canReach(first)) continue;
            int last = Math.Min(cells.Count - 1, i + MaxGap);
            for (int j = i + 1; j <= last; j++)
            {
                var second = cells[j];
                if (!canReach(second)) continue;
                float cost = (j - i - 1) * GapCost + i * HeadCost - Math.Max(first.Rank, second.Rank) * RankGain;
                // The cell nearer the head is dragged when it can be; otherwise the one behind it.
                if (Draggable(first) && Matches(first, second)) Consider(first, second, cost, ref best, ref from, ref onto);
                else if (Draggable(second) && Matches(second, first)) Consider(second, first, cost + BackwardCost, ref best, ref from, ref onto);
            }
        }
        return from != null;
    }

    private static void Consider(Cell dragged, Cell target, float cost, ref float best, ref Cell? from, ref Cell? onto)
    {
        if (cost >= best) return;
        best = cost;
        from = dragged;
        onto = target;
    }

    private static bool Draggable(Cell cell) => cell.CanDrag && cell.IsDragable && (cell.Rank >= 0 || cell.UniversalRank);

    /// <summary>Equal ranks, or either one a wild cell; a cell showing no number matches nothing.</summary>
    private static bool Matches(Cell dragged, Cell target)
    {
        if (target.Rank == Cell.EmptyRank && !target.UniversalRank) return false;
        return dragged.Rank == target.Rank || dragged.UniversalRank || target.UniversalRank;
    }
}
