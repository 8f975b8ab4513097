namespace Kalmora.CellSystem;

/// <summary>Which cell the player is dragging; the layering leaves that cell where the drag put it.</summary>
public interface IDragState
{
    /// <summary>A cell is being dragged and it is this cell.</summary>
    bool IsDrag(Cell cell);
}
