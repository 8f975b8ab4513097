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
            draw.Cleanup();
        }
        Console.WriteLine("every board benchmark measures play");
    }
}
