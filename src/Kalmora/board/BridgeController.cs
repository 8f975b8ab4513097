using System.Diagnostics.CodeAnalysis;
using Kalmora.Platform;

namespace Kalmora.CellSystem;

/// <summary>
/// Keeps every cell of a line in its drawing layer: a bridge's layer while the cell is on that
/// bridge, the route's cell layer otherwise. In every layer the cells are stacked in line order,
/// the head lowest, so each cell is drawn over the one ahead of it. The move controller calls it
/// only when the layering can have changed (a cell entered or left, a merge or a drag swapped a
/// cell, a cell stepped onto or off a bridge); a call walks the line once and moves only the cells
/// whose place changed. The lists are reused.
/// </summary>
public sealed class BridgeController
{
    private readonly IReadOnlyList<IBridge> currentBridges;
    private readonly IDragState currentDragController;
    private readonly Node currentRouteTransform;

    // One list per bridge, in the bridges' order.
    private readonly List<ICellContainer>[] bridgeInfos;

    public BridgeController(IReadOnlyList<IBridge> bridges, Node routeCellContainer, IDragState dragController)
    {
        currentBridges = bridges;
        currentRouteTransform = routeCellContainer;
        currentDragController = dragController;
        bridgeInfos = new List<ICellContainer>[bridges.Count];
        for (int i = 0; i < bridgeInfos.Length; i++) bridgeInfos[i] = new List<ICellContainer>();
    }

    /// <summary>Puts each cell (head first) into its layer and orders every layer, head lowest.</summary>
    public void CheckLayer(IReadOnlyList<ICellContainer> allContainers)
    {
        for (int i = 0; i < bridgeInfos.Length; i++) bridgeInfos[i].Clear();

        int counter = 0;
        for (int i = 0; i < allContainers.Count; i++)
        {
            var container = allContainers[i];
            var node = container.Cell.Node;
            if (currentDragController.IsDrag(container.Cell)) continue;
            int bridgeIndex = FindBridge(container.CurrentRouteIndex);
            if (bridgeIndex >= 0)
            {
                bridgeInfos[bridgeIndex].Add(container);
                var layer = currentBridges[bridgeIndex].Container;
                if (node.Parent != layer) node.SetParent(layer, worldPositionStays: true);
            }
            else
            {
                if (node.Parent != currentRouteTransform) node.SetParent(currentRouteTransform, worldPositionStays: true);
                node.SetSiblingIndex(counter);
                counter++;
            }
        }

        for (int b = 0; b < bridgeInfos.Length; b++)
        {
            var list = bridgeInfos[b];
            for (int i = list.Count - 1; i >= 0; i--) list[i].Cell.Node.SetSiblingIndex(i);
        }
    }

    /// <summary>Whether the cell's layer can differ between two target indexes: one of them is on a bridge and they are not on the same one.</summary>
    public bool ChangesLayer(int fromIndex, int toIndex) => currentBridges.Count > 0 && FindBridge(fromIndex) != FindBridge(toIndex);

    /// <summary>The first bridge with Begin &lt; index &lt;= End.</summary>
    public bool TryGetBridgeByIndex(int index, [NotNullWhen(true)] out IBridge? bridge)
    {
        int found = FindBridge(index);
        bridge = found >= 0 ? currentBridges[found] : null;
        return found >= 0;
    }

    private int FindBridge(int index)
    {
        for (int i = 0; i < currentBridges.Count; i++)
        {
            var bridge = currentBridges[i];
            if (bridge.Begin < index && index <= bridge.End) return i;
        }
        return -1;
    }
}
