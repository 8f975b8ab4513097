/*
 * Tells controllers which cells are special and finds ordinary cells for them to replace. Both
 * searches run candidates past CheckCellForModification, so a cell counts as ordinary only when no
 * controller registered through Add claims it. The random search draws from a scratch list reused
 * between calls, while the suitable search scans the board in place. Swapping the found cell is
 * left to the caller.
 */
using System.Diagnostics.CodeAnalysis;
using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.ModifySystem;

public sealed partial class ModifierManager
{
    /// <summary>
    /// The manager's services for its controllers: who owns a cell, and the search for ordinary
    /// cells that a special cell may replace. The drag placeholder stands for the dragged cell, so
    /// the searches skip it as well as the dragged cell.
    /// </summary>
    public sealed class ModificationHandler : IModificationHandler
    {
        private readonly ModifierManager owner;
        private readonly List<IModifier> modifiers = new();
        private readonly List<Cell> listToCheckCells = new();

        internal ModificationHandler(ModifierManager owner) => this.owner = owner;

        /// <summary>Every controller of the manager, in priority order.</summary>
        public IReadOnlyList<IModifier> Modifiers => modifiers;

        internal void Add(IModifier modifier) => modifiers.Add(modifier);

        public bool CheckCellForModification(Cell cell)
        {
            for (int i = 0; i < modifiers.Count; i++)
                if (modifiers[i].Contains(cell)) return true;
            return false;
        }

        public bool TryGetRandomSimpleCell(ISystemInfo systemInfo, [NotNullWhen(true)] out Cell? simpleCell)
        {
            simpleCell = null;
            var cells = systemInfo.Cells;
            if (cells.Count == 0) return false;

            // Works on a copy, since rejected cells are removed below and the board's own list
            // must keep them.
            listToCheckCells.Clear();
            for (int i = 0; i < cells.Count; i++)
                if (cells[i] is not EmptyCell) listToCheckCells.Add(cells[i]);
            if (systemInfo.TryDragableCell(out var dragged)) listToCheckCells.Remove(dragged);

            var random = Random;
            // Dropping each rejected cell before the next draw keeps the choice even among the
            // ordinary ones and bounds the loop: with three cells, two of them special, the third
            // draw at the latest finds the ordinary one.
            while (listToCheckCells.Count > 0)
            {
                int index = random.Range(0, listToCheckCells.Count);
                var candidate = listToCheckCells[index];
                if (!CheckCellForModification(candidate))
                {
                    simpleCell = candidate;
                    break;
                }
                listToCheckCells.RemoveAt(index);
            }
            listToCheckCells.Clear();
            return simpleCell != null;
        }

        public bool TryGetSuitableSimpleCell(ISystemInfo systemInfo, Func<Cell, float> matchingFunction, [NotNullWhen(true)] out Cell? simpleCell)
        {
            simpleCell = null;
            var cells = systemInfo.Cells;
            if (cells.Count == 0) return false;

            systemInfo.TryDragableCell(out var dragged);
            float best = float.PositiveInfinity;
            for (int i = 0; i < cells.Count; i++)
            {
                var cell = cells[i];
                if (cell is EmptyCell || ReferenceEquals(cell, dragged) || CheckCellForModification(cell)) continue;
                float value = matchingFunction(cell);
                // The strict comparison keeps the earlier of equal values: 3, 1, 1 picks the
                // second cell. NaN or positive infinity is never below best, so such a cell is
                // never picked.
                if (value < best)
                {
                    best = value;
                    simpleCell = cell;
                }
            }
            return simpleCell != null;
        }

        /// <summary>
        /// Read on use, because the handler is built in the manager's constructor; only the random
        /// search needs a scene.
        /// </summary>
        private IRandomSource Random =>
            owner.Scene?.Random ?? throw new InvalidOperationException("The modifier manager is not in a scene: it has no random source.");
    }
}
