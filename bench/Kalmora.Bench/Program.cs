using BenchmarkDotNet.Running;
using Kalmora.Bench;

// "--draw-pictures DIR" saves the draw benchmark's frame as both of its paths draw it, and exits.
if (args.Length == 2 && args[0] == "--draw-pictures")
{
    DrawFrameBenchmark.SavePictures(args[1]);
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
BenchmarkSwitcher.FromAssembly(typeof(SceneStepBenchmark).Assembly).Run(args);
