using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.ModifySystem.Chain;

/// <summary>
/// A chained cell: it shows the value of its rank (the chain rank) on the face of the rank it turns
/// into, under a chain. A cell of its rank dropped onto it makes a cell of that next rank. It is
/// never picked up and never part of a combo.
/// </summary>
public sealed class ChainCell : Cell
{
    /// <summary>Opacity of the value's outline.</summary>
    public const float OutlineAlpha = 0.6f;

    [Authored] private Node? chainElement;

    public override bool IsAutoMergable => false;
    public override bool UniversalRank => false;
    public override bool IsDragable => false;

    /// <summary>The chain drawn over the face; optional.</summary>
    public Node? ChainElement { get => chainElement; set => chainElement = value; }

    /// <summary>The rank whose face this cell wears (the rank a merge with it makes).</summary>
    public int FaceRank { get; private set; } = EmptyRank;

    /// <summary>Wears the face of the next rank; the value keeps showing the chain rank, in the colour that reads on that face.</summary>
    public void ShowNextRank(int nextRank, Sprite sprite)
    {
        FaceRank = nextRank;
        SetMainSprite(sprite);
        if (RankField == null || Palette == null) return;
        var text = Palette.TextColor(nextRank);
        RankField.Color = text;
        // An outline in the other text colour keeps the value clear of the links under it.
        RankField.OutlineColor = (text == Palette.LightText ? Palette.DarkText : Palette.LightText).WithAlpha(OutlineAlpha);
    }
}
