using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.ModifySystem;
using Kalmora.Platform;
using Kalmora.Tests.Modifiers;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Board;

/// <summary>A cell that matches a dropped cell of any rank.</summary>
internal sealed class WildCell : Cell
{
    public override bool UniversalRank => true;
    public override bool IsAutoMergable => false;
}

/// <summary>Runs the drag step once per frame, the way the board's frame loop does.</summary>
internal sealed class DragDriver : Component
{
    public DragController? Drag { get; set; }
    public SystemInfo? Info { get; set; }

    protected internal override void OnFrame() => Drag!.CheckDrag(Info!, Info!.Cells);
}

/// <summary>
/// A loaded scene with a 1080 x 1920 canvas seen through the camera (half a pixel per unit), a board
/// layer and a drag area above it, a visibility controller, a modifier manager whose one controller
/// can veto merges, a board view on a route of the given cell size, and a drag controller stepped
/// every frame. The merge listener does what the board does: it ends the drag silently and takes
/// the dragged cell off the board.
/// </summary>
internal sealed class DragFixture
{
    public DragFixture(bool manualMergeCondition = true, bool autoLayout = true, float cellSize = 100f, float containerScale = 1f)
    {
        Scene = new Scene(new TestLog(), new SeededRandom(1));
        Canvas = Canvas.Create(Scene);
        Board = Canvas.Node.CreateChild("Board");
        Board.SizeDelta = Vector2.Zero;
        DragArea = Canvas.Node.CreateChild("DragArea");
        DragArea.SizeDelta = Vector2.Zero;
        Visible = Scene.CreateNode("visible").AddComponent<VisibleController>();
        Visible.Canvas = Canvas;
        Veto = Scene.CreateNode("veto").AddComponent<WildController>();
        Veto.Log = VetoLog;
        Modifiers = Scene.CreateNode("modifiers").AddComponent<ModifierManager>();
        Modifiers.Controllers = [Veto];
        Info.CurrentRoute = RouteFixture.Prototype(RouteFixture.Points(0, 0, 1, 1), cellSize);

        Drag.Setup(Visible, Modifiers, DragArea, manualMergeCondition, containerScale);
        Drag.AutoLayout = autoLayout;
        Drag.CanDragProcess = true;
        Drag.OnBeginDrag += cell => Events.Add($"{StepNumber}: begin {cell.Node.Name}");
        Drag.OnEndDrag += cell => Events.Add($"{StepNumber}: end {cell.Node.Name}");
        Drag.OnMerge += MergeHandler;
        var driver = Scene.CreateNode("driver").AddComponent<DragDriver>();
        driver.Drag = Drag;
        driver.Info = Info;
        Scene.Load();
        Step(TestScene.Frame);
        VetoLog.Clear();
    }

    public Scene Scene { get; }
    public Canvas Canvas { get; }
    public Node Board { get; }
    public Node DragArea { get; }
    public VisibleController Visible { get; }
    public WildController Veto { get; }
    public List<string> VetoLog { get; } = [];
    public ModifierManager Modifiers { get; }
    public SystemInfo Info { get; } = new();
    public DragController Drag { get; } = new();

    /// <summary>What the drag controller reported, each as "step: event".</summary>
    public List<string> Events { get; } = [];

    /// <summary>Steps run since the fixture was made.</summary>
    public int StepNumber { get; private set; }

    public Cell AddCell(string name, int rank, Vector2 at, float size = 100f, bool wild = false)
    {
        var node = Board.CreateChild(name);
        node.SizeDelta = new Vector2(size, size);
        node.AddComponent<Image>();
        Cell cell = wild ? node.AddComponent<WildCell>() : node.AddComponent<Cell>();
        cell.Setup(size, rank);
        cell.CanDrag = true;
        node.Position = new Vector3(at, 0f);
        Info.Cells.Add(cell);
        return cell;
    }

    /// <summary>An opaque element in front of everything.</summary>
    public Node AddCover(Vector2 at, float size) => TestScene.AddImage(Canvas.Node, "cover", at, new Vector2(size, size));

    public Vector2 Screen(Vector2 world) => Scene.ScreenPointOf(new Vector3(world, 0f));

    public void Step(float delta)
    {
        StepNumber++;
        Scene.Step(delta);
    }

    public void Step(PointerState pointer)
    {
        StepNumber++;
        Scene.Step(TestScene.Frame, pointer);
    }

    public void Press(Cell cell) => Step(Pointer.Press(Screen(Position2D(cell))));

    public void Hold(Vector2 world) => Step(Pointer.Hold(Screen(world)));

    public void Release(Vector2 world) => Step(Pointer.Release(Screen(world)));

    /// <summary>Presses the cell, moves the finger to a world point in one frame, and lifts it there.</summary>
    public void DragTo(Cell cell, Vector2 world)
    {
        Press(cell);
        Hold(world);
        Release(world);
    }

    public int Count(string kind) => Events.Count(e => e.Contains(": " + kind + " "));

    public static Vector2 Position2D(Cell cell) => new(cell.Node.Position.X, cell.Node.Position.Y);

    private void MergeHandler(Cell mergedCell, Cell dragCell)
    {
        Events.Add($"{StepNumber}: merge {mergedCell.Node.Name}<-{dragCell.Node.Name}");
        Drag.Reset();
        Info.Cells.Remove(dragCell);
        dragCell.Node.SetActive(false);
    }
}
