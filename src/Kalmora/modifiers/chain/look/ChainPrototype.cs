using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.ModifySystem.Chain;

/// <summary>
/// Builds the chained-cell prototype: the face (set per cell to its next rank's face), the chains
/// over it, and the value on a plate where the chains cross, so that no link runs through it. The
/// prototype stays outside the scene.
/// </summary>
public static class ChainPrototype
{
    private const float PrototypeSide = 100f;

    /// <summary>The value's box on the plate, inside the cell.</summary>
    public static readonly Vector2 ValueMin = new(0.18f, 0.3f);
    public static readonly Vector2 ValueMax = new(0.82f, 0.7f);

    public static ChainCell Create(ChainLook look, CellDatabase database)
    {
        ArgumentNullException.ThrowIfNull(look);
        ArgumentNullException.ThrowIfNull(database);

        var node = new Node("ChainCell") { SizeDelta = new Vector2(PrototypeSide, PrototypeSide) };
        var face = node.AddComponent<Image>();
        face.Sprite = database.GetDataWithRank(1).Sprite;

        var chains = node.CreateChild("Chains");
        chains.Stretch();
        var chainImage = chains.AddComponent<Image>();
        chainImage.Sprite = ChainSprites.Chains("chains", look.Metal, look.Edge);
        // Presses and the visibility test must find the cell itself.
        chainImage.RaycastTarget = false;

        var plate = node.CreateChild("Plate");
        plate.Stretch();
        var plateImage = plate.AddComponent<Image>();
        plateImage.Sprite = ChainSprites.Plate("chain plate", look);
        plateImage.RaycastTarget = false;

        var label = node.CreateChild("Value");
        label.AnchorMin = ValueMin;
        label.AnchorMax = ValueMax;
        label.SizeDelta = Vector2.Zero;
        label.AnchoredPosition = Vector2.Zero;
        var text = label.AddComponent<Text>();
        text.FontSize = PrototypeSide * CellPrototypes.FontSizeFactor;
        text.ShrinkToFit = true;
        text.MinFontSize = 1f;
        text.Color = look.Value;

        var cell = node.AddComponent<ChainCell>();
        cell.Image = face;
        cell.RankField = text;
        cell.FontSizeFactor = CellPrototypes.FontSizeFactor;
        cell.ChainElement = chains;
        return cell;
    }
}
