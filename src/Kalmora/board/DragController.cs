using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.CellSystem;

/// <summary>
/// Turns the pointer state each cell records into drags and merges: it picks up the first held
/// visible cell, makes it follow the finger, and looks for the nearest visible cell it may merge
/// with, either when the finger is lifted (drop mode) or on every frame of the drag (touch mode).
/// It reports drags and accepted merges through events; the cell manager, which owns it, does the
/// merging.
/// </summary>
public sealed class DragController : IDragState
{
    /// <summary>Merge radius in cell sizes when merges are tested on release.</summary>
    public static readonly float ManualMergeFactor = 1.15f;

    /// <summary>Merge radius in cell sizes when merges are tested while dragging.</summary>
    public static readonly float AutoMergeFactor = 0.9f;

    private VisibleController? visibleController;
    private ISpecialCells? modifierManager;
    private Node? dragArea;
    private bool manualMergeCondition;
    private float containerScale;
    private bool hasDragCell;
    private Cell? dragCell;

    /// <summary>A cell was picked up.</summary>
    public event Action<Cell>? OnBeginDrag;

    /// <summary>The dragged cell was let go without a merge.</summary>
    public event Action<Cell>? OnEndDrag;

    /// <summary>The dragged cell (second) may merge onto the first: the merge is the listener's to do.</summary>
    public event Action<Cell, Cell>? OnMerge;

    /// <summary>False while a cell is being dragged.</summary>
    public bool TotalCanDragStatus { get; private set; } = true;

    /// <summary>Whether a new drag may start; written by the cell manager.</summary>
    public bool CanDragProcess { get; set; }

    /// <summary>When true the dragged cell is moved under the drag area while it is dragged.</summary>
    public bool AutoLayout { get; set; }

    /// <summary>True: merges are tested when the finger is lifted; false: while dragging too.</summary>
    public bool ManualMergeCondition => manualMergeCondition;

    public void Setup(VisibleController vController, ISpecialCells mManager, Node? drArea, bool mMergeCondition, float cScale)
    {
        visibleController = vController;
        modifierManager = mManager;
        dragArea = drArea;
        manualMergeCondition = mMergeCondition;
        containerScale = cScale;
    }

    /// <summary>The board's per-frame drag step over its cells in line order.</summary>
    public void CheckDrag(ISystemInfo info, IReadOnlyList<Cell> cells)
    {
        if (!hasDragCell && CanDragProcess) FindDragableContainer(cells);
        ProcessingDragableContainer(out bool end);

        Cell? mergedCell;
        if (manualMergeCondition)
        {
            if (!end) return;
            if (!CheckMerge(info, cells, out mergedCell))
            {
                RemoveDragableContainer();
                return;
            }
        }
        else if (!CheckMerge(info, cells, out mergedCell))
        {
            if (end) RemoveDragableContainer();
            return;
        }

        OnMerge?.Invoke(mergedCell, dragCell!);
        if (end) RemoveDragableContainer();
    }

    /// <summary>A cell is being dragged and it is this cell.</summary>
    public bool IsDrag(Cell cell) => hasDragCell && ReferenceEquals(dragCell, cell);

    /// <summary>Forgets the drag without an event (the dragged cell was merged or removed).</summary>
    public void Reset()
    {
        hasDragCell = false;
        TotalCanDragStatus = true;
        dragCell = null;
    }

    /// <summary>Picks up the first held cell that is visible; held cells hidden behind something are let go.</summary>
    public void FindDragableContainer(IReadOnlyList<Cell> cells)
    {
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            if (!cell.CheckDrag(out _)) continue;
            if (Visible.IsVisible(cell.Node, null))
            {
                SetDragableContainer(cell);
                return;
            }
            cell.FinishDragging();
        }
    }

    /// <summary>Keeps the dragged cell under the finger; end is true once the finger was lifted.</summary>
    public void ProcessingDragableContainer(out bool end)
    {
        end = false;
        if (!hasDragCell) return;
        if (dragCell!.CheckDrag(out var eventData))
        {
            if (eventData != null) dragCell.Node.Position = Visible.GetWorldPosition(eventData);
        }
        else
        {
            end = true;
        }
    }

    /// <summary>
    /// Judges the nearest visible cell within the merge radius of the dragged cell: accepted when
    /// the ranks match (or either cell matches any rank) and no modifier vetoes the merge.
    /// </summary>
    public bool CheckMerge(ISystemInfo info, IReadOnlyList<Cell> cells, [NotNullWhen(true)] out Cell? mergedCell)
    {
        mergedCell = null;
        if (!hasDragCell || info.CurrentRoute is not { } route) return false;

        var dragged = dragCell!;
        float factor = manualMergeCondition ? ManualMergeFactor : AutoMergeFactor;
        float radius = factor * route.CellSize * containerScale;
        var position = dragged.Node.Position;
        var p = new Vector2(position.X, position.Y);

        Cell? candidate = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            if (ReferenceEquals(cell, dragged)) continue;
            var other = cell.Node.Position;
            float d = DistanceBetween(p, new Vector2(other.X, other.Y));
            if (d < bestDistance && d < radius && Visible.IsVisible(cell.Node, dragged.Node))
            {
                candidate = cell;
                bestDistance = d;
            }
        }
        if (candidate == null) return false;

        bool ranksMatch = candidate.Rank == dragged.Rank || dragged.UniversalRank || candidate.UniversalRank;
        if (!ranksMatch || !Modifiers.ValidateDragMerge(dragged, candidate)) return false;
        mergedCell = candidate;
        return true;
    }

    /// <summary>Starts dragging the cell, above the board when AutoLayout is on.</summary>
    public void SetDragableContainer(Cell cell)
    {
        hasDragCell = true;
        dragCell = cell;
        TotalCanDragStatus = false;
        if (AutoLayout && dragArea != null) cell.Node.SetParent(dragArea, worldPositionStays: true);
        OnBeginDrag?.Invoke(cell);
    }

    /// <summary>Ends the drag without a merge; OnEndDrag only if a cell was being dragged.</summary>
    public void RemoveDragableContainer()
    {
        bool hadDragCell = hasDragCell;
        var cell = dragCell;
        TotalCanDragStatus = true;
        hasDragCell = false;
        dragCell = null;
        if (hadDragCell && cell != null) OnEndDrag?.Invoke(cell);
    }

    /// <summary>The larger of the axis differences: the merge area is a square around the dragged cell.</summary>
    public static float DistanceBetween(Vector2 a, Vector2 b) =>
        a == b ? 0f : MathF.Max(MathF.Abs(a.X - b.X), MathF.Abs(a.Y - b.Y));

    private VisibleController Visible =>
        visibleController ?? throw new InvalidOperationException("The drag controller is not set up: it has no visible controller.");

    private ISpecialCells Modifiers =>
        modifierManager ?? throw new InvalidOperationException("The drag controller is not set up: it has no modifier manager.");
}
