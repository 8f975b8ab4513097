using Kalmora.Desktop;

namespace Kalmora.Bench;

/// <summary>
/// The bench program's quick self-check (--validate): every board benchmark set up once, its
/// measured operations run for a short while and its own checks made, without timing anything.
/// Fails with the first benchmark that does not measure what it claims. The draw benchmark needs
/// a display, so the whole check runs under xvfb-run.
/// </summary>
internal static class Validation
{
    public const string Argument = "--validate";

    /// <summary>Frames the board benchmark plays after its warm-up: enough for a few moves.</summary>
    private const int Frames = 600;

    public static void Run()
    {
        foreach (int cells in new[] { 50, 100, 200 })
        {
            var frame = new BoardFrameBenchmark { Cells = cells };
            frame.Setup();
            frame.PlainLoop();
            for (int i = 0; i < Frames; i++) frame.GameFrame();
            frame.CheckPlayed();
        }

        var preparation = new DrawPreparationBenchmark();
        preparation.Setup();
        preparation.NodeTree();
        preparation.Report();

        foreach (bool clipped in new[] { true, false })
        {
            var draw = new DrawFrameBenchmark { Clipped = clipped };
            draw.Setup();
            draw.StraightFrameDrawn();
            draw.NodeRendererFrame();
            if (!clipped) CheckDrawCalls(draw);
            draw.Cleanup();
        }
        Console.WriteLine("every board benchmark measures play");
    }

    /// <summary>The most GL draw calls a frame of play with 200 cells may take.</summary>
    public const int MaxDrawCalls = 30;

    /// <summary>
    /// Counts the GL draw calls of the draw benchmark's frame, and of a later frame with live
    /// additive particles, at the graphics library's GL entry points; fails above <see cref="MaxDrawCalls"/>.
    /// </summary>
    private static void CheckDrawCalls(DrawFrameBenchmark draw)
    {
        if (!GlDrawCounter.TryInstall(out string problem)) throw new InvalidOperationException("the GL draw calls cannot be counted: " + problem);
        var (node, straight) = draw.CountDraws();
        var (withParticles, live, additive) = draw.CountDrawsWithParticles();
        Console.WriteLine($"GL draws for a frame of {draw.Cells} cells: node renderer {node} (straight Raylib {straight}); " +
            $"{withParticles} with {live} particle systems alive, {additive} of them additive");
        if (node > MaxDrawCalls || withParticles > MaxDrawCalls)
            throw new InvalidOperationException($"a frame of play with {draw.Cells} cells took {Math.Max(node, withParticles)} GL draw calls; at most {MaxDrawCalls} are allowed");
    }
}
