/*
 * Checks how cells are shared out between the route's layer and a bridge's layer as they run along
 * a route. The first two tests step a whole line with auto layout on and, after a step, compare
 * each cell's parent node and sibling index with its place in the line. The last test asks a
 * BridgeController directly, without running a line. Sibling order matters because it is what
 * stacks the cells within a layer.
 */
using Kalmora.CellSystem;
using static Kalmora.Tests.Board.MoveFixture;

namespace Kalmora.Tests.Board;

public sealed class MoveBridgeTests
{
    /// <summary>
    /// The stretch is open at Begin and closed at End: with 2 and 4, route indexes 3 and 4 are on
    /// the bridge, while 2 and 5 belong to the route layer.
    /// </summary>
    private const int Begin = 2;
    private const int End = 4;

    [Fact]
    public void CellsPastABridgesBeginUpToItsEndAreDrawnOnItsLayerAndEveryLayerIsStackedHeadLowest()
    {
        var f = new MoveFixture(Straight(9), forwardSpeed: 640f, bridges: (Begin, End));
        var layer = f.Route.Bridges[0].Container;
        var routeLayer = f.Route.CellContainer;
        f.BuildLine(6);

        // Without auto layout nothing is moved between layers.
        f.Step(3);
        Assert.All(f.Controller.Containers, c => Assert.Same(f.CellParent, c.Cell.Node.Parent));

        f.Controller.AutoLayout = true;
        // Records which sides of both borders were met, so the loop cannot pass merely because no
        // cell reached the bridge.
        var seen = new HashSet<(int Index, bool OnBridge)>();
        for (int frame = 0; frame < 80 && f.Controller.Containers.Count > 0; frame++)
        {
            f.Step();
            int routeCount = 0;
            // Starts below 0 so that a first sibling index of 0 passes; after that the indexes
            // must rise, though gaps are allowed here.
            int previousBridgeSibling = -1;
            foreach (var container in f.Controller.Containers)
            {
                var node = container.Cell.Node;
                int index = container.CurrentRouteIndex;
                bool onBridge = Begin < index && index <= End;
                seen.Add((index, onBridge));
                Assert.Same(onBridge ? layer : routeLayer, node.Parent);
                if (onBridge)
                {
                    Assert.True(node.SiblingIndex > previousBridgeSibling, "a bridge layer is not stacked in line order");
                    previousBridgeSibling = node.SiblingIndex;
                }
                else
                {
                    // Route cells must be numbered without gaps, skipping those on the bridge: if
                    // cells 1 and 2 are on it, cell 3 must have sibling index 1.
                    Assert.Equal(routeCount++, node.SiblingIndex);
                }
            }
        }

        Assert.Contains((Begin, false), seen);
        Assert.Contains((Begin + 1, true), seen);
        Assert.Contains((End, true), seen);
        Assert.Contains((End + 1, false), seen);
    }

    [Fact]
    public void TheDraggedCellIsLeftWhereTheDragPutIt()
    {
        var f = new MoveFixture(Straight(9), forwardSpeed: 640f, bridges: (Begin, End));
        // A parent that is neither layer, so any move by the layout shows up.
        var dragArea = f.Canvas.Node.CreateChild("Drag");
        var line = f.BuildLine(4);
        f.Controller.AutoLayout = true;
        f.Step();
        f.Drag.Dragged = line[1];
        line[1].Node.SetParent(dragArea, worldPositionStays: true);

        for (int frame = 0; frame < 40; frame++)
        {
            f.Step();
            Assert.Same(dragArea, line[1].Node.Parent);
        }
        Assert.NotSame(dragArea, line[0].Node.Parent);
        Assert.NotSame(dragArea, line[2].Node.Parent);
        // The dragged cell is no child of this layer, so the others must close up to 0, 1, 2
        // without it.
        var onRouteLayer = f.Controller.Containers.Where(c => c.Cell.Node.Parent == f.Route.CellContainer).ToList();
        for (int i = 0; i < onRouteLayer.Count; i++) Assert.Equal(i, onRouteLayer[i].Cell.Node.SiblingIndex);
    }

    [Fact]
    public void TheBridgeLookupTakesTheFirstBridgeWhoseStretchHoldsTheIndex()
    {
        // The stretches meet at 3: the first holds 2 and 3, the second 4 to 6, because a begin is
        // excluded and an end included.
        var route = new MoveFixture(Straight(9), bridges: [(1, 3), (3, 6)]).Route;
        var bridges = new BridgeController(route.Bridges, route.CellContainer, new FakeDragState());

        Assert.False(bridges.TryGetBridgeByIndex(1, out var none));
        Assert.Null(none);
        Assert.True(bridges.TryGetBridgeByIndex(3, out var first));
        Assert.Same(route.Bridges[0], first);
        Assert.True(bridges.TryGetBridgeByIndex(4, out var second));
        Assert.Same(route.Bridges[1], second);
        Assert.True(bridges.TryGetBridgeByIndex(6, out var last));
        Assert.Same(route.Bridges[1], last);
        Assert.False(bridges.TryGetBridgeByIndex(7, out _));
    }
}
