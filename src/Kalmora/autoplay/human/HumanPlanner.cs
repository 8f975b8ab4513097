using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.ModifySystem.Bomb;

namespace Kalmora.Autoplay;

/// <summary>
/// Picks a person's next merge from the cells in sight. A casual player takes the equal pair that
/// lies closest together on the screen, leaning a little towards the head of the line; a skilled
/// one weighs pairs as the line sees them (few cells between, near the head, high rank) and looks one
/// merge ahead for a combo. Either one now and then settles for the second-best pair, and a bomb
/// they have noticed is defused first. Allocates nothing.
/// </summary>
public sealed class HumanPlanner
{
    /// <summary>Pairs further apart in the line than this are not looked at.</summary>
    public const int MaxGap = 16;

    /// <summary>Cost of one cell of line between the head and the dragged cell.</summary>
    public const float HeadCost = 0.1f;

    /// <summary>What a pair that sets off a combo is worth to a player who looks ahead, in cells of gap.</summary>
    public const float ComboGain = 2.5f;

    /// <summary>What defusing a noticed bomb is worth: more than any other pair.</summary>
    public const float BombGain = 100f;

    private readonly HumanProfile profile;

    public HumanPlanner(HumanProfile profile) => this.profile = profile ?? throw new ArgumentNullException(nameof(profile));

    /// <summary>
    /// Picks a pair among the cells that can be reached; false when none is in sight. With
    /// takeWorse the second-best pair is taken when there is one; with bombNoticed a bomb in sight
    /// is defused first.
    /// </summary>
    public bool TryPick(IReadOnlyList<Cell> cells, Func<Cell, bool> canReach, bool takeWorse, bool bombNoticed, out Cell? from, out Cell? onto)
    {
        ArgumentNullException.ThrowIfNull(cells);
        ArgumentNullException.ThrowIfNull(canReach);
        var picks = new Picks();
        float pitch = Pitch(cells);
        for (int i = 0; i < cells.Count; i++)
        {
            var first = cells[i];
            if (!canReach(first)) continue;
            int last = Math.Min(cells.Count - 1, i + MaxGap);
            for (int j = i + 1; j <= last; j++)
            {
                var second = cells[j];
                if (!canReach(second)) continue;
                if (Draggable(first) && Matches(first, second)) picks.Consider(first, second, Cost(cells, i, j, i, pitch, bombNoticed));
                else if (Draggable(second) && Matches(second, first)) picks.Consider(second, first, Cost(cells, j, i, i, pitch, bombNoticed));
            }
        }
        return picks.Take(takeWorse, out from, out onto);
    }

    private float Cost(IReadOnlyList<Cell> cells, int dragged, int target, int nearHead, float pitch, bool bombNoticed)
    {
        float cost = profile.LooksAhead
            ? (Math.Abs(target - dragged) - 1) - Math.Max(cells[dragged].Rank, cells[target].Rank) * 0.4f
            : Vector3.Distance(cells[dragged].Node.Position, cells[target].Node.Position) / pitch;
        cost += nearHead * HeadCost;
        if (profile.LooksAhead && SetsOffCombo(cells, dragged, target)) cost -= ComboGain;
        if (bombNoticed && (cells[target] is BombCell || cells[dragged] is BombCell)) cost -= BombGain;
        return cost;
    }

    /// <summary>
    /// Whether the merge leaves equal cells side by side: the merged cell beside one of its new
    /// value, or the two cells either side of the gap the dragged cell leaves.
    /// </summary>
    public static bool SetsOffCombo(IReadOnlyList<Cell> cells, int dragged, int target)
    {
        int merged = Math.Max(cells[dragged].Rank, cells[target].Rank) + 1;
        if (Neighbour(cells, target, -1, dragged) is { } before && Ordinary(before) && before.Rank == merged) return true;
        if (Neighbour(cells, target, 1, dragged) is { } after && Ordinary(after) && after.Rank == merged) return true;
        var left = Neighbour(cells, dragged, -1, target);
        var right = Neighbour(cells, dragged, 1, target);
        return left != null && right != null && Ordinary(left) && Ordinary(right) && left.Rank == right.Rank;
    }

    /// <summary>The cell next to index on the given side, stepping over the skipped index.</summary>
    private static Cell? Neighbour(IReadOnlyList<Cell> cells, int index, int side, int skip)
    {
        int at = index + side;
        if (at == skip) at += side;
        return at >= 0 && at < cells.Count ? cells[at] : null;
    }

    /// <summary>The spacing of cells in the line, in world units (the first two cells apart); 1 with fewer.</summary>
    private static float Pitch(IReadOnlyList<Cell> cells)
    {
        if (cells.Count < 2) return 1f;
        float pitch = Vector3.Distance(cells[0].Node.Position, cells[1].Node.Position);
        return pitch > 1f ? pitch : 1f;
    }

    private static bool Ordinary(Cell cell) => cell.Rank >= 0 && !cell.UniversalRank && cell.IsAutoMergable;

    private static bool Draggable(Cell cell) => cell.CanDrag && cell.IsDragable && (cell.Rank >= 0 || cell.UniversalRank);

    private static bool Matches(Cell dragged, Cell target)
    {
        if (target.Rank == Cell.EmptyRank && !target.UniversalRank) return false;
        return dragged.Rank == target.Rank || dragged.UniversalRank || target.UniversalRank;
    }

    /// <summary>The best and second-best pairs seen so far.</summary>
    private struct Picks
    {
        private float best, second;
        private Cell? bestFrom, bestOnto, secondFrom, secondOnto;

        public Picks()
        {
            best = second = float.MaxValue;
        }

        public void Consider(Cell from, Cell onto, float cost)
        {
            if (cost < best)
            {
                (second, secondFrom, secondOnto) = (best, bestFrom, bestOnto);
                (best, bestFrom, bestOnto) = (cost, from, onto);
            }
            else if (cost < second)
            {
                (second, secondFrom, secondOnto) = (cost, from, onto);
            }
        }

        public readonly bool Take(bool worse, out Cell? from, out Cell? onto)
        {
            bool useSecond = worse && secondFrom != null;
            from = useSecond ? secondFrom : bestFrom;
            onto = useSecond ? secondOnto : bestOnto;
            return from != null;
        }
    }
}
