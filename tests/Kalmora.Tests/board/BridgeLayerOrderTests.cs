using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;
using static Kalmora.Tests.Board.MoveFixture;

namespace Kalmora.Tests.Board;

/// <summary>
/// The layering pass leaves cells that are already in place alone and moves only the ones whose
/// place changed; what is drawn must stay the same: the route's cells in line order, head first
/// (so each cell is drawn over the one ahead of it), then the bridge's cells in line order on top.
/// </summary>
public sealed class BridgeLayerOrderTests
{
    private const int Begin = 2;
    private const int End = 4;

    private static (MoveFixture Fixture, Node RouteLayer, Node BridgeLayer) LineAcrossTheBridge()
    {
        var f = new MoveFixture(Straight(9), forwardSpeed: 640f, bridges: (Begin, End));
        f.BuildLine(7);
        f.Controller.AutoLayout = true;
        var routeLayer = f.Route.CellContainer;
        var bridgeLayer = f.Route.Bridges[0].Container;
        f.StepUntil(() => CountOn(f, bridgeLayer) >= 2 && CountOn(f, routeLayer) >= 2);
        return (f, routeLayer, bridgeLayer);
    }

    private static int CountOn(MoveFixture f, Node layer) => f.Controller.Containers.Count(c => c.Cell.Node.Parent == layer);

    /// <summary>Each cell has a face, so the draw list shows the order the player sees.</summary>
    private static Cell WithFace(Cell cell)
    {
        if (cell.Node.GetComponent<Image>() == null) cell.Node.AddComponent<Image>();
        cell.Node.SizeDelta = new Vector2(CellSize, CellSize);
        return cell;
    }

    private static void AssertDrawnInLineOrder(MoveFixture f, Node routeLayer, Node bridgeLayer)
    {
        var line = f.Controller.Containers.Select(c => c.Cell).ToList();
        var onBridge = line.Where(c => c.Node.Parent == bridgeLayer).ToList();
        var onRoute = line.Where(c => c.Node.Parent == routeLayer).ToList();
        Assert.Equal(line.Count, onBridge.Count + onRoute.Count);
        Assert.NotEmpty(onBridge);
        Assert.NotEmpty(onRoute);

        // The route layer holds the line's cells first; a layer may still hold cells that left the line (inactive).
        Assert.Equal(onRoute.Select(c => c.Node), routeLayer.Children.Take(onRoute.Count));
        var lineNodes = line.Select(c => c.Node).ToHashSet();
        Assert.Equal(onBridge.Select(c => c.Node), bridgeLayer.Children.Where(lineNodes.Contains));

        var drawList = new DrawList();
        drawList.Build(f.Scene.Root);
        var drawn = new List<Cell>();
        for (int i = 0; i < drawList.Count; i++)
            if (drawList[i].Graphic.Node.GetComponent<Cell>() is { } cell && line.Contains(cell)) drawn.Add(cell);
        Assert.Equal(onRoute.Concat(onBridge), drawn);
    }

    [Fact]
    public void Cells_swapped_removed_and_stepping_onto_the_bridge_keep_the_drawing_order()
    {
        var (f, routeLayer, bridgeLayer) = LineAcrossTheBridge();
        foreach (var container in f.Controller.Containers) WithFace(container.Cell);
        f.Step();
        AssertDrawnInLineOrder(f, routeLayer, bridgeLayer);

        // A merge result takes a cell's place on the route, another on the bridge; one cell leaves.
        var line = f.Controller.Containers.Select(c => c.Cell).ToList();
        var onRoute = line.Last(c => c.Node.Parent == routeLayer && c != line[^1]);
        var onBridge = line.First(c => c.Node.Parent == bridgeLayer);
        var forRoute = WithFace(f.NewCell(5));
        var forBridge = WithFace(f.NewCell(6));
        forRoute.Node.SetActive(true);
        forBridge.Node.SetActive(true);
        Assert.True(f.Controller.SetCell(onRoute, forRoute));
        Assert.True(f.Controller.SetCell(onBridge, forBridge));
        Assert.True(f.Controller.RemoveCell(line[^1], destroy: true));
        f.Step();
        AssertDrawnInLineOrder(f, routeLayer, bridgeLayer);
        Assert.Same(routeLayer, forRoute.Node.Parent);
        Assert.Same(bridgeLayer, forBridge.Node.Parent);

        // Frame by frame, as cells move onto and off the bridge.
        for (int frame = 0; frame < 12 && CountOn(f, bridgeLayer) > 0 && CountOn(f, routeLayer) > 0; frame++)
        {
            f.Step();
            AssertDrawnInLineOrder(f, routeLayer, bridgeLayer);
        }
    }

    [Fact]
    public void A_layer_put_out_of_order_is_sorted_again_when_a_cell_next_enters()
    {
        var (f, routeLayer, bridgeLayer) = LineAcrossTheBridge();
        foreach (var container in f.Controller.Containers) WithFace(container.Cell);
        var line = f.Controller.Containers.Select(c => c.Cell.Node).ToList();
        line.First(n => n.Parent == routeLayer).SetAsLastSibling();
        line.Last(n => n.Parent == bridgeLayer).SetAsFirstSibling();

        f.Controller.AddCell(WithFace(f.NewCell(3)));
        f.StepUntil(() => f.Controller.WaitingCellsIsOver);
        f.Step();

        AssertDrawnInLineOrder(f, routeLayer, bridgeLayer);
    }

    /// <summary>
    /// The layering runs only when a cell enters, leaves, is swapped or steps onto or off a bridge;
    /// after every frame the layers must be what a full pass every frame would make of them.
    /// </summary>
    [Fact]
    public void Layering_on_changes_only_leaves_every_frame_as_a_full_pass_would()
    {
        var (f, routeLayer, bridgeLayer) = LineAcrossTheBridge();
        foreach (var container in f.Controller.Containers) WithFace(container.Cell);
        var fullPass = new BridgeController(f.Route.Bridges, f.Route.CellContainer, f.Drag);
        int bridgeSteps = 0;

        for (int frame = 0; frame < 120; frame++)
        {
            if (frame == 20) f.Controller.SetCell(f.Controller.Containers[1].Cell, WithActive(WithFace(f.NewCell(5))));
            if (frame == 40) f.Controller.RemoveCell(f.Controller.Containers[^2].Cell, destroy: true);
            if (frame == 60) f.Controller.AddCell(WithFace(f.NewCell(2)));
            var before = Layering(f, routeLayer, bridgeLayer);
            f.Step();
            var after = Layering(f, routeLayer, bridgeLayer);
            if (!before.SequenceEqual(after)) bridgeSteps++;

            fullPass.CheckLayer(f.Controller.Containers);

            Assert.Equal(after, Layering(f, routeLayer, bridgeLayer));
        }
        Assert.True(bridgeSteps >= 3, $"the line changed layers on {bridgeSteps} frames only");
    }

    /// <summary>
    /// A merge result put in a bridge cell's place, and the cell just behind the bridge taken off the
    /// line, so that the bridge's cells are pulled back to close the gap, one of them back off the
    /// bridge, on a line that stands. After each frame the layers must be
    /// what a full pass would make of them.
    /// </summary>
    [Fact]
    public void Changes_on_the_bridge_and_cells_pulled_back_across_it_leave_the_layers_as_a_full_pass_would()
    {
        var (f, routeLayer, bridgeLayer) = LineAcrossTheBridge();
        foreach (var container in f.Controller.Containers) WithFace(container.Cell);
        var fullPass = new BridgeController(f.Route.Bridges, f.Route.CellContainer, f.Drag);
        // The line stands from here on: only the cells pulled back move, so no cell runs forward across an end.
        f.Speed.SetLevelParameters(FakeLevelSetting.Ramp(0f, 0f, 8), f.Route);
        f.Step(5);
        int pulledAcross = 0;

        for (int frame = 0; frame < 150; frame++)
        {
            var onBridge = f.Controller.Containers.Select(c => c.Cell).Where(c => c.Node.Parent == bridgeLayer).ToList();
            if (frame == 5)
            {
                var merged = WithActive(WithFace(f.NewCell(6)));
                Assert.True(f.Controller.SetCell(onBridge[0], merged));
            }
            if (frame == 15)
            {
                var behind = f.Controller.Containers.Select(c => c.Cell).First(c => c.Node.Parent == routeLayer);
                Assert.True(f.Controller.RemoveCell(behind, destroy: true));
            }
            var before = Layering(f, routeLayer, bridgeLayer);
            f.Step();
            var after = Layering(f, routeLayer, bridgeLayer);
            if (f.Controller.HasCounterMovement)
                for (int i = 0; i < after.Count; i++)
                {
                    int was = before.FindIndex(b => b.Cell == after[i].Cell);
                    if (was >= 0 && before[was].Layer != after[i].Layer) pulledAcross++;
                }

            fullPass.CheckLayer(f.Controller.Containers);

            Assert.Equal(after, Layering(f, routeLayer, bridgeLayer));
        }
        Assert.True(pulledAcross >= 1, "no cell was pulled back across an end of the bridge");
    }

    private static Cell WithActive(Cell cell)
    {
        cell.Node.SetActive(true);
        return cell;
    }

    /// <summary>Each line cell's layer and its place among the line's cells of that layer, in line order.</summary>
    private static List<(Node Cell, Node? Layer, int Place)> Layering(MoveFixture f, Node routeLayer, Node bridgeLayer)
    {
        var nodes = f.Controller.Containers.Select(c => c.Cell.Node).ToList();
        var result = new List<(Node, Node?, int)>();
        foreach (var node in nodes)
        {
            var layer = node.Parent;
            int place = layer == null ? -1 : layer.Children.Where(nodes.Contains).ToList().IndexOf(node);
            result.Add((node, layer, place));
        }
        return result;
    }
}
