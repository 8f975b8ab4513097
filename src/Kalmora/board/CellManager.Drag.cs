namespace Kalmora.CellSystem;

// Drag bookkeeping: the placeholder that keeps a dragged cell's place in the line, and who may be
// picked up.
public sealed partial class CellManager
{
    private void BeginDragHandler(Cell dragCell)
    {
        float cellSize = commonInfo.CurrentRoute!.CellSize;
        float cellScale = cellGenerator.CellScale;
        commonInfo.EmptyCell = cellGenerator.GetEmptyCell(cellSize * cellScale);
        commonInfo.DragableCell = dragCell;
        dragCell.SetSize(cellSize * DragCellFactor * cellScale);
        SwapCellWithoutRemove(dragCell, commonInfo.EmptyCell);
        UpdateCanDragStatus();
    }

    private void EndDragHandler(Cell dragCell)
    {
        FinishDrag();
        UpdateCanDragStatus();
        if (hasMoveController) currentMoveController!.SetMovable(dragCell, true);
    }

    /// <summary>The dragged cell takes its place back from the placeholder, wherever the line has moved it meanwhile.</summary>
    private void FinishDrag()
    {
        var dragged = commonInfo.DragableCell;
        var placeholder = commonInfo.EmptyCell;
        if (dragged == null) return;

        if (commonInfo.CurrentRoute is { } route) dragged.SetSize(route.CellSize * cellGenerator.CellScale);
        if (placeholder != null)
        {
            placeholder.Node.Position = dragged.Node.Position;
            SwapCellWithoutRemove(placeholder, dragged);
            cellGenerator.Remove(placeholder);
        }
        commonInfo.EmptyCell = null;
        commonInfo.DragableCell = null;
    }

    private void UpdateCanDragStatus()
    {
        bool canDrag = dragController.TotalCanDragStatus && _canDragProcess;
        var dragged = commonInfo.DragableCell;
        var cells = commonInfo.Cells;
        for (int i = 0; i < cells.Count; i++)
            if (!ReferenceEquals(cells[i], dragged)) cells[i].CanDrag = canDrag;
    }

    private void DragsAreOverHandler() => dragsAreOverIndicator = true;

    /// <summary>
    /// Raises MovesAreOver once, on the first frame on which the spent board has settled: no gap
    /// closing, and the combo search has run since the last merge and found no equal neighbours.
    /// </summary>
    private void CheckDragsAreOver()
    {
        // hasCombo is only as fresh as the last combo search, and none runs within the timeout after
        // a merge: the last move's own cascade must be looked for before the moves are declared over.
        if (!dragsAreOverIndicator || (hasMoveController && currentMoveController!.HasCounterMovement) || hasCombo
            || !comboSearchedSinceMerge) return;
        dragsAreOverIndicator = false;
        MovesAreOver?.Invoke();
    }
}
