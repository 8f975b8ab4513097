using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.Autoplay;

/// <summary>
/// Plays the board through the real pointer, one drag at a time: presses the picked cell, moves
/// the pointer onto its partner over a few frames (following it while the line moves), holds it
/// there a frame and lets go, then waits for the merge and its combos before picking again. It
/// only reads the board through its public view and only acts through pointer states, as a player
/// would. Allocates nothing per frame.
/// </summary>
public sealed class BoardDriver : IBoardHand
{
    /// <summary>Frames the pointer takes from the dragged cell onto its partner.</summary>
    public const int MoveFrames = 8;

    /// <summary>Frames to wait after a drop before picking the next pair.</summary>
    public const int SettleFrames = 18;

    private enum Phase { Idle, Pressed, Moving, Holding, Settling }

    private readonly CellManager cellManager;
    private readonly CanvasCamera camera;
    private readonly MergePlanner planner = new();
    private readonly Func<Cell, bool> canReach;
    private Phase phase;
    private Cell? from;
    private Cell? onto;
    private Vector3 start;
    private Vector3 last;
    private int frame;

    public BoardDriver(CellManager cellManager, CanvasCamera camera)
    {
        this.cellManager = cellManager ?? throw new ArgumentNullException(nameof(cellManager));
        this.camera = camera ?? throw new ArgumentNullException(nameof(camera));
        canReach = CanReach;
    }

    /// <summary>Drags begun so far.</summary>
    public int Drags { get; private set; }

    /// <summary>True while a drag is under way (the pointer is down or about to go down).</summary>
    public bool Busy => phase is Phase.Pressed or Phase.Moving or Phase.Holding;

    /// <summary>Forgets any drag under way; the next frame starts afresh with the pointer up.</summary>
    public void Reset()
    {
        phase = Phase.Idle;
        from = onto = null;
        frame = 0;
    }

    /// <summary>The pointer for this frame; with playing false the board is left alone (a drag under way is let go).</summary>
    public PointerState Next(bool playing)
    {
        if (!playing)
        {
            bool wasDown = Busy;
            Reset();
            return new PointerState(Screen(last), false, false, wasDown);
        }

        switch (phase)
        {
            case Phase.Idle:
                if (!cellManager.CanDragProcess || !planner.TryPick(cellManager.Info.Cells, canReach, out from, out onto)) return Up();
                start = last = from!.Node.Position;
                phase = Phase.Pressed;
                frame = 0;
                Drags++;
                return new PointerState(Screen(start), true, true, false);

            case Phase.Pressed:
            case Phase.Moving:
                if (!OnBoard(onto)) return Drop();
                frame++;
                phase = frame >= MoveFrames ? Phase.Holding : Phase.Moving;
                last = Vector3.Lerp(start, onto!.Node.Position, Math.Min(1f, (float)frame / MoveFrames));
                return new PointerState(Screen(last), true, false, false);

            case Phase.Holding:
                if (OnBoard(onto)) last = onto!.Node.Position;
                return Drop();

            default:
                if (++frame >= SettleFrames) phase = Phase.Idle;
                return Up();
        }
    }

    private PointerState Drop()
    {
        phase = Phase.Settling;
        frame = 0;
        from = onto = null;
        return new PointerState(Screen(last), false, false, true);
    }

    private PointerState Up() => PointerState.Up(Screen(last));

    private bool OnBoard(Cell? cell) => BoardSight.OnBoard(cellManager, cell);

    private bool CanReach(Cell cell) => BoardSight.CanReach(cellManager, cell);

    private Vector2 Screen(Vector3 world) => BoardSight.Screen(camera, world);
}
