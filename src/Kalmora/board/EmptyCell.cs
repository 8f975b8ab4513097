namespace Kalmora.CellSystem;

/// <summary>The placeholder that keeps a dragged cell's slot in the line: never merges, never picked up.</summary>
public class EmptyCell : Cell
{
    public override bool IsAutoMergable => false;
    public override bool UniversalRank => false;
    public override bool IsDragable => false;
}
