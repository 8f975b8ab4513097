using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.ModifySystem.Chain;

/// <summary>
/// Builds the chained-cell prototype: the face (set per cell to its next rank's face), the chains
/// over it and the value on top, outlined so that it reads through the links. The prototype stays
/// outside the scene.
/// </summary>
public static class ChainPrototype
{
    private const float PrototypeSide = 100f;

    public static ChainCell Create(ChainLook look, CellDatabase database, CellPalette palette)
    {
        ArgumentNullException.ThrowIfNull(look);
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(palette);

        var node = new Node("ChainCell") { SizeDelta = new Vector2(PrototypeSide, PrototypeSide) };
        var face = node.AddComponent<Image>();
        face.Sprite = database.GetDataWithRank(1).Sprite;

        var chains = node.CreateChild("Chains");
        chains.Stretch();
        var chainImage = chains.AddComponent<Image>();
        chainImage.Sprite = ChainSprites.Chains("chains", look.Metal, look.Edge);
        // Presses and the visibility test must find the cell itself.
        chainImage.RaycastTarget = false;

        var label = node.CreateChild("Value");
        label.AnchorMin = CellPrototypes.TextBoxMin;
        label.AnchorMax = CellPrototypes.TextBoxMax;
        label.SizeDelta = Vector2.Zero;
        label.AnchoredPosition = Vector2.Zero;
        var text = label.AddComponent<Text>();
        text.FontSize = PrototypeSide * CellPrototypes.FontSizeFactor;
        text.ShrinkToFit = true;
        text.MinFontSize = 1f;
        text.Color = palette.TextColor(1);

        var cell = node.AddComponent<ChainCell>();
        cell.Image = face;
        cell.RankField = text;
        cell.Palette = palette;
        cell.FontSizeFactor = CellPrototypes.FontSizeFactor;
        cell.ChainElement = chains;
        return cell;
    }
}
