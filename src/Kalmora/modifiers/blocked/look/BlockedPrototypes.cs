using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.ModifySystem.Blocked;

/// <summary>
/// Builds the two blocked cell prototypes: the locked cell (a steel face, no number) and the
/// frozen cell (the face and value of the cell it stands in for, under frost, with a timer ring).
/// Prototypes stay outside the scene; the pool clones them.
/// </summary>
public static class BlockedPrototypes
{
    private const float PrototypeSide = 100f;

    public static BlockedCell CreateLocked(BlockedLook look)
    {
        var node = new Node("BlockedCell") { SizeDelta = new Vector2(PrototypeSide, PrototypeSide) };
        var image = node.AddComponent<Image>();
        image.Sprite = BlockedSprites.LockedFace("blocked cell", look);
        var cell = node.AddComponent<BlockedCell>();
        cell.Image = image;
        return cell;
    }

    /// <summary>The frozen cell; its face and value are set per block from the cell it replaces.</summary>
    public static BlockedCell CreateFrozen(BlockedLook look, CellPalette palette)
    {
        var node = new Node("FrozenCell") { SizeDelta = new Vector2(PrototypeSide, PrototypeSide) };
        var image = node.AddComponent<Image>();
        image.Sprite = BlockedSprites.LockedFace("frozen cell fallback", look);

        var label = Overlay(node, "Value");
        label.AnchorMin = CellPrototypes.TextBoxMin;
        label.AnchorMax = CellPrototypes.TextBoxMax;
        var text = label.AddComponent<Text>();
        text.FontSize = PrototypeSide * CellPrototypes.FontSizeFactor;
        text.ShrinkToFit = true;
        text.MinFontSize = 1f;
        text.Color = palette.TextColor(0);

        var frost = Overlay(node, "Frost").AddComponent<Image>();
        frost.Sprite = BlockedSprites.Frost("frost", look);
        frost.RaycastTarget = false;

        var ring = Overlay(node, "Ring").AddComponent<Image>();
        ring.Sprite = BlockedSprites.Ring("frost ring");
        ring.Color = look.Ring;
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.RaycastTarget = false;

        var cell = node.AddComponent<BlockedCell>();
        cell.Image = image;
        cell.RankField = text;
        cell.Palette = palette;
        cell.FontSizeFactor = CellPrototypes.FontSizeFactor;
        cell.TimerRing = ring;
        return cell;
    }

    /// <summary>A child over the whole cell; it takes no presses, so the cell itself stays the one under the pointer.</summary>
    private static Node Overlay(Node cell, string name)
    {
        var child = cell.CreateChild(name);
        child.Stretch();
        return child;
    }
}
