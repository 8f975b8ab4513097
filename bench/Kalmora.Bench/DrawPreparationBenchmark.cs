using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kalmora.Desktop;
using Kalmora.Platform;

namespace Kalmora.Bench;

/// <summary>
/// The node renderer's own work for one frame of play before it calls the graphics library: the
/// draw list of the tree and, for each graphic, its size and the matrix into its node's space on
/// the screen (the board of <see cref="BoardFixture"/> with 100 cells, held still). Against a plain
/// loop over the same matrices worked out once. No window needed: this part calls no Raylib.
/// </summary>
[MemoryDiagnoser]
public class DrawPreparationBenchmark
{
    private readonly DrawList drawList = new();
    private BoardFixture board = null!;
    private Matrix4x4[] matrices = null!;

    [GlobalSetup]
    public void Setup()
    {
        board = new BoardFixture(100);
        drawList.Build(board.Scene.Root);
        PlayCheck.ThrowIfBoardNotDrawn(board.Game, drawList);
        matrices = new Matrix4x4[drawList.Count];
        for (int i = 0; i < drawList.Count; i++) matrices[i] = NodeTransform.ToScreen(drawList[i].Graphic.Node, board.Scene.Camera);
    }

    [Benchmark(Baseline = true)]
    public float PlainLoop()
    {
        float sum = 0f;
        for (int i = 0; i < matrices.Length; i++) sum += matrices[i].M41 + matrices[i].M11;
        return sum;
    }

    [Benchmark]
    public float NodeTree()
    {
        var camera = board.Scene.Camera;
        drawList.Build(board.Scene.Root);
        float sum = 0f;
        for (int i = 0; i < drawList.Count; i++)
        {
            var node = drawList[i].Graphic.Node;
            var size = node.Size;
            if (size.X <= 0f || size.Y <= 0f) continue;
            var matrix = NodeTransform.ToScreen(node, camera);
            sum += matrix.M41 + matrix.M11;
        }
        return sum;
    }

    [GlobalCleanup]
    public void Report() => Console.WriteLine($"// {board.Describe()}; {drawList.Count} graphics");
}
