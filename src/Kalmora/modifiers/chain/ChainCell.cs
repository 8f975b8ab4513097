using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.ModifySystem.Chain;

/// <summary>
/// A chained cell: it shows the value of its rank (the chain rank) on a plate over the face of the
/// rank it turns into, under a chain. A cell of its rank dropped onto it makes a cell of that next rank. It is
/// never picked up and never part of a combo.
/// </summary>
public sealed class ChainCell : Cell
{
    [Authored] private Node? chainElement;

    public override bool IsAutoMergable => false;
    public override bool UniversalRank => false;
    public override bool IsDragable => false;

    /// <summary>The chain drawn over the face; optional.</summary>
    public Node? ChainElement { get => chainElement; set => chainElement = value; }

    /// <summary>The rank whose face this cell wears (the rank a merge with it makes).</summary>
    public int FaceRank { get; private set; } = EmptyRank;

    /// <summary>Wears the face of the next rank; the value keeps showing the chain rank, on its plate.</summary>
    public void ShowNextRank(int nextRank, Sprite sprite)
    {
        FaceRank = nextRank;
        SetMainSprite(sprite);
    }
}
