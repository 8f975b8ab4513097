using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Raylib_cs;

namespace Kalmora.Bench;

/// <summary>
/// Start-up to the first drawn frame of the menu: the real game started as a new process with
/// "--frames 1" (the runtime starting, the content read and checked, the window and audio opened,
/// the sprites painted, the scene composed, the menu drawn once, the window closed), against a new
/// process that only opens an empty window of the same size, draws one frame and closes it (this
/// program run with --empty-window). Needs a display: run it under xvfb-run. Each operation is one
/// start, so the job runs few iterations of one invocation each.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
public class StartupBenchmark
{
    public const string EmptyWindowArgument = "--empty-window";

    private string dataDir = "";

    [GlobalSetup]
    public void Setup() => dataDir = Directory.CreateTempSubdirectory("kalmora-startup-").FullName;

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dataDir, true);

    [Benchmark(Baseline = true)]
    public int EmptyWindow() => Run(Path.Combine(AppContext.BaseDirectory, "Kalmora.Bench.dll"), EmptyWindowArgument);

    [Benchmark]
    public int GameMenu() => Run(Path.Combine(AppContext.BaseDirectory, "Kalmora.Desktop.dll"), "--frames", "1", "--data-dir", dataDir);

    /// <summary>This program's --empty-window mode: the window the game opens, one frame, closed.</summary>
    public static void OpenEmptyWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "Kalmora");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
    }

    private static int Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet", [program, .. arguments])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} exited with {process.ExitCode}");
        return process.ExitCode;
    }
}
