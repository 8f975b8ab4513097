using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.Bench;

/// <summary>
/// A player who drags a cell onto an equal cell two to four places ahead whenever the head has
/// gone past <see cref="BoardFixture.HeldProgress"/> of the path, over eight frames, and waits a
/// few frames between drags. When no two equal cells are near each other it makes a pair first
/// (the tutorial places cells the same way).
/// </summary>
internal sealed class ScriptedPlayer
{
    private readonly Scene scene;
    private readonly GameScene game;
    private readonly float cellSize;
    private Cell? from;
    private Cell? onto;
    private Vector3 start;
    private int frame = -1;
    private int rest;

    public ScriptedPlayer(Scene scene, GameScene game, float cellSize)
    {
        this.scene = scene;
        this.game = game;
        this.cellSize = cellSize;
    }

    public PointerState Next()
    {
        var last = scene.Pointer.LastState.Position;
        if (frame < 0)
        {
            if (rest > 0 || !TooFar() || !TryPair())
            {
                rest = Math.Max(0, rest - 1);
                return PointerState.Up(last);
            }
            frame = 0;
            start = from!.Node.Position;
            return new PointerState(Screen(start), true, true, false);
        }
        frame++;
        var target = onto!.Node.IsDestroyed ? start : onto.Node.Position;
        if (frame < 8) return new PointerState(Screen(Vector3.Lerp(start, target, frame / 7f)), true, false, false);
        frame = -1;
        rest = 4;
        return new PointerState(Screen(target), false, false, true);
    }

    private bool TooFar() =>
        game.CellManager.TryCurrentMoveControllers(out var line) && line.MoveState == MoveType.Forward
        && line.DistanceCoveredPercentage() > BoardFixture.HeldProgress;

    private bool TryPair()
    {
        var cells = game.CellManager.Info.Cells;
        for (int i = cells.Count - 1; i >= 4; i--)
        {
            var a = cells[i];
            if (!a.CanDrag || a is EmptyCell) continue;
            for (int gap = 2; gap <= 4; gap++)
            {
                if (cells[i - gap].Rank != a.Rank) continue;
                from = a;
                onto = cells[i - gap];
                return true;
            }
        }
        int n = cells.Count;
        if (n < 8 || cells[n - 2] is EmptyCell || cells[n - 5] is EmptyCell) return false;
        var made = game.CellGenerator.Generate(cellSize, cells[n - 2].Rank);
        game.CellManager.SwapCell(cells[n - 5], made);
        from = cells[n - 2];
        onto = made;
        return true;
    }

    private Vector2 Screen(Vector3 world)
    {
        var screen = scene.Camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }
}
