using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.CellSystem;

/// <summary>
/// Builds the cell prototypes: a node with the face image, a child with the value text and the
/// cell component; the placeholder likewise, without text. Prototypes stay outside the scene; the
/// pool clones them.
/// </summary>
public static class CellPrototypes
{
    /// <summary>Font size of a short value as a share of the cell's side; longer values shrink to fit.</summary>
    public const float FontSizeFactor = 0.44f;

    /// <summary>The value's box inside the cell: the face less its margin and a little padding.</summary>
    public static readonly Vector2 TextBoxMin = new(0.13f, 0.13f);
    public static readonly Vector2 TextBoxMax = new(0.87f, 0.87f);

    private const float PrototypeSide = 100f;

    public static Cell CreateCell(CellLook look)
    {
        var node = new Node("Cell") { SizeDelta = new Vector2(PrototypeSide, PrototypeSide) };
        var image = node.AddComponent<Image>();
        image.Sprite = look.RankInfos.Count > 0 ? look.RankInfos[0].Sprite : look.InvalidInfo.Sprite;

        var label = node.CreateChild("Value");
        label.AnchorMin = TextBoxMin;
        label.AnchorMax = TextBoxMax;
        label.SizeDelta = Vector2.Zero;
        label.AnchoredPosition = Vector2.Zero;
        var text = label.AddComponent<Text>();
        text.FontSize = PrototypeSide * FontSizeFactor;
        text.ShrinkToFit = true;
        // Small enough for the longest values; a cell's font size follows its side (see Cell.SetSize).
        text.MinFontSize = 1f;
        text.Color = look.Palette.TextColor(0);

        var cell = node.AddComponent<Cell>();
        cell.Image = image;
        cell.RankField = text;
        cell.Palette = look.Palette;
        cell.FontSizeFactor = FontSizeFactor;
        return cell;
    }

    public static EmptyCell CreateEmptyCell(CellLook look)
    {
        var node = new Node("EmptyCell") { SizeDelta = new Vector2(PrototypeSide, PrototypeSide) };
        var image = node.AddComponent<Image>();
        image.Sprite = look.PlaceholderSprite;
        image.Color = look.Palette.EmptyColor;
        // The placeholder only marks a place; presses go to the cells around it.
        image.RaycastTarget = false;

        var cell = node.AddComponent<EmptyCell>();
        cell.Image = image;
        return cell;
    }
}
