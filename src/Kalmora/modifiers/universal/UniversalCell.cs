using Kalmora.CellSystem;

namespace Kalmora.ModifySystem.Universal;

/// <summary>The wild cell: it matches a cell of any rank, can be dragged, and never joins a combo. It shows no number.</summary>
public class UniversalCell : Cell
{
    public override bool IsAutoMergable => false;
    public override bool UniversalRank => true;
    public override bool IsDragable => true;
}
