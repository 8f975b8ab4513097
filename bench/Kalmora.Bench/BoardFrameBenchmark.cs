using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kalmora.CellSystem;

namespace Kalmora.Bench;

/// <summary>
/// One frame of the game scene with a long line (see <see cref="BoardFixture"/>) during active
/// play, against the same number of points advanced along the same polyline by a plain loop.
/// </summary>
[MemoryDiagnoser]
public class BoardFrameBenchmark
{
    private BoardFixture board = null!;
    private Vector2[] polyline = null!;
    private Vector2[] points = null!;
    private int[] targets = null!;
    private float step;

    [Params(50, 100, 200)]
    public int Cells;

    [GlobalSetup]
    public void Setup()
    {
        board = new BoardFixture(Cells);
        var route = board.Game.CellManager.Info.CurrentRoute!;
        polyline = new Vector2[route.PointsCount];
        for (int i = 0; i < polyline.Length; i++) polyline[i] = route.GetPoint(i);
        points = new Vector2[Cells];
        targets = new int[Cells];
        for (int i = 0; i < Cells; i++)
        {
            points[i] = polyline[0];
            targets[i] = 1;
            Advance(ref points[i], ref targets[i], i * board.CellSize * MoveController.SpawnFactor * 0.875f);
        }
        step = BoardFixture.Speed * board.Game.CellGenerator.ContainerScale * BoardFixture.Delta;
    }

    [Benchmark(Baseline = true)]
    public float PlainLoop()
    {
        for (int i = 0; i < points.Length; i++) Advance(ref points[i], ref targets[i], step);
        return points[0].X;
    }

    [Benchmark]
    public int GameFrame()
    {
        board.Step();
        return board.Game.CellManager.Info.Cells.Count;
    }

    /// <summary>After the game's frames: the board played on through them, cells held and moves made.</summary>
    [GlobalCleanup(Target = nameof(GameFrame))]
    public void CheckPlayed()
    {
        Console.WriteLine("// " + board.Describe());
        board.CheckStillPlaying(movesWanted: true);
    }

    [GlobalCleanup(Target = nameof(PlainLoop))]
    public void Report() => Console.WriteLine("// " + board.Describe());

    /// <summary>Moves a point along the polyline, starting over at the first point past the last.</summary>
    private void Advance(ref Vector2 point, ref int target, float distance)
    {
        while (distance > 0f)
        {
            var to = polyline[target];
            float left = Vector2.Distance(point, to);
            if (left > distance)
            {
                point += (to - point) * (distance / left);
                return;
            }
            point = to;
            distance -= left;
            if (++target == polyline.Length)
            {
                point = polyline[0];
                target = 1;
            }
        }
    }
}
