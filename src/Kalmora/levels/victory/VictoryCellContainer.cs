using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.LevelSystem.VictoryConditionSystem;

/// <summary>One goal picture: a cell of the goal rank filling the picture, and a mark shown when the part is completed.</summary>
public sealed class VictoryCellContainer : Component
{
    [Authored, Required] private Node finishIndicator = null!;

    private Cell? addedCell;
    private Node? rect;

    /// <summary>Shown when the part is completed, for example a tick mark.</summary>
    public Node FinishIndicator { get => finishIndicator; set => finishIndicator = value; }

    /// <summary>The cell shown inside, if any.</summary>
    public Cell? AddedCell => addedCell;

    /// <summary>The picture's own UI rectangle, looked up on first use and kept.</summary>
    public Node Rect => rect ??= Node;

    /// <summary>Takes the cell in: it becomes the first child of the picture (behind the finish mark) and fills it.</summary>
    public void Add(Cell cell)
    {
        addedCell = cell;
        var node = cell.Node;
        node.SetParent(Rect, worldPositionStays: false);
        node.SetAsFirstSibling();
        node.AnchorMin = Vector2.Zero;
        node.AnchorMax = Vector2.One;
        node.SizeDelta = Vector2.Zero;
        node.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Gives the cell up without destroying it; returns it, or null when there is none.</summary>
    public Cell? TakeCell()
    {
        var cell = addedCell;
        addedCell = null;
        return cell;
    }

    public void SetFinish(bool value) => finishIndicator.SetActive(value);
}
