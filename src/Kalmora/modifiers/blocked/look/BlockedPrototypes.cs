using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.ModifySystem.Blocked;

/// <summary>
/// Builds the two blocked cell prototypes: the locked cell (a steel face, no number) and the
/// frozen cell (a block of ice with a snowflake, under frost, with a timer ring; no number).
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

    /// <summary>The frozen cell: the same ice whichever cell it stands in for.</summary>
    public static BlockedCell CreateFrozen(BlockedLook look)
    {
        var node = new Node("FrozenCell") { SizeDelta = new Vector2(PrototypeSide, PrototypeSide) };
        var image = node.AddComponent<Image>();
        image.Sprite = BlockedSprites.FrozenFace("frozen cell", look);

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
