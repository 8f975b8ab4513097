/*
 * Setup builds a canvas with Count nodes under one board, each carrying a Mover, and an array of
 * as many vectors. SceneFrame then steps the scene, while PlainLoop shifts the vectors directly.
 * Positions in both carry over from one call to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kalmora.Platform;

namespace Kalmora.Bench;

/// <summary>
/// One scene frame with N moving nodes against the same movement done on plain vectors: the
/// difference is what the engine layer's hooks and rectangles cost per frame.
/// </summary>
[MemoryDiagnoser]
public class SceneStepBenchmark
{
    private sealed class Mover : Component
    {
        protected internal override void OnFrame()
        {
            var p = Node.LocalPosition;
            // The vector is a copy, so the move only takes effect by assigning it back; a delta of
            // 1/60 adds about 0.167 to X.
            Node.LocalPosition = new Vector3(p.X + Clock.DeltaTime * 10f, p.Y, p.Z);
        }
    }

    private sealed class SilentLog : ILog
    {
        public void Info(string message) { }
        public void Warning(string message) { }
        public void Error(string message) { }
    }

    private Scene scene = null!;
    private Vector3[] points = null!;

    [Params(50, 200)]
    public int Count;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(new SilentLog(), new SeededRandom(1));
        var canvas = Canvas.Create(scene);
        var board = canvas.Node.CreateChild("Board");
        for (int i = 0; i < Count; i++) board.CreateChild("Cell " + i).AddComponent<Mover>();
        scene.Load();
        // One frame runs during setup, so work done only on the first step stays out of the
        // timing.
        scene.Step(1f / 60f);
        points = new Vector3[Count];
    }

    [Benchmark(Baseline = true)]
    public float PlainLoop()
    {
        const float delta = 1f / 60f;
        // Same step and factor as the scene's movers, so both sides do matching arithmetic.
        for (int i = 0; i < points.Length; i++) points[i].X += delta * 10f;
        return points[0].X;
    }

    [Benchmark]
    public long SceneFrame()
    {
        scene.Step(1f / 60f);
        return scene.Clock.FrameCount;
    }
}
