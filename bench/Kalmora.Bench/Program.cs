using BenchmarkDotNet.Running;
using Kalmora.Bench;

// "--draw-pictures DIR" saves the draw benchmark's frame as both of its paths draw it, and exits.
if (args.Length == 2 && args[0] == "--draw-pictures")
{
    DrawFrameBenchmark.SavePictures(args[1]);
    return;
}
// "--draw-count CELLS" counts the GL draw calls of one frame of play through both draw paths, and exits.
if (args.Length == 2 && args[0] == "--draw-count")
{
    var draw = new DrawFrameBenchmark { Clipped = false, Cells = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) };
    draw.Setup();
    var (node, straightDraws) = draw.CountDraws();
    var (withParticles, live, additive) = draw.CountDrawsWithParticles();
    draw.Cleanup();
    Console.WriteLine($"GL draws: node renderer {node}, straight Raylib {straightDraws}; " +
        $"node renderer {withParticles} in a frame with {live} particle systems alive ({additive} additive)");
    return;
}
// "--empty-window" is the start-up benchmark's baseline: an empty window, one frame, closed.
if (args.Length == 1 && args[0] == StartupBenchmark.EmptyWindowArgument)
{
    StartupBenchmark.OpenEmptyWindow();
    return;
}
// "--validate" sets every board benchmark up once and checks that it measures play, timing nothing.
if (args.Length == 1 && args[0] == Validation.Argument)
{
    Validation.Run();
    return;
}
// "--play-frames CELLS N" plays N frames of the board fixture and exits, timing nothing: a steady
// run of play to look at under a profiler.
if (args.Length == 3 && args[0] == "--play-frames")
{
    var fixture = new BoardFixture(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture));
    int frames = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
    for (int i = 0; i < frames; i++) fixture.Step();
    fixture.CheckStillPlaying(movesWanted: false);
    Console.WriteLine(fixture.Describe());
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(SceneStepBenchmark).Assembly).Run(args);
