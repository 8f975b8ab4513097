using System.Diagnostics;

namespace Kalmora.Tests.Platform.Settings;

/// <summary>The real game built beside the tests, started as a process of its own with every log line on its output (--verbose) read by the test.</summary>
internal static class GameProcess
{
    public static Process Start(string dataDir, params string[] options)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Kalmora.Desktop.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path && File.Exists(path) ? path : "dotnet";
        var start = new ProcessStartInfo(host, [program, "--verbose", "--data-dir", dataDir, .. options])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The ads of the desktop service load at once and never fail, so a run is the same every time.
        start.Environment["KALMORA_ADS_LOAD_FAILURE_PERCENT"] = "0";
        return Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
    }
}
