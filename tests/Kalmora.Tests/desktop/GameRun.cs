/*
 * Starts Kalmora.Desktop.dll from the test output folder in a child process, waits for it to exit
 * and returns its exit code with the lines of both output streams. Each call to Run stands alone
 * and shares no state with others.
 */
using System.Diagnostics;

namespace Kalmora.Tests.Desktop;

/// <summary>Runs the real game executable with a command line and collects what it prints.</summary>
internal static class GameRun
{
    public sealed record Result(int ExitCode, string[] Out, string[] Error);

    public static Result Run(IEnumerable<string> args, string? workingDirectory = null, int timeoutSeconds = 120)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Kalmora.Desktop.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path && File.Exists(path) ? path : "dotnet";
        var start = new ProcessStartInfo(host, [program, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? AppContext.BaseDirectory,
        };
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        // Both streams are read while the game runs. If they were read only after the wait, a full
        // pipe would block the game and it would never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeoutSeconds} s");
        }
        return new Result(process.ExitCode, Lines(output.Result), Lines(error.Result));
    }

    /// <summary>
    /// Trimming also takes off the carriage return of Windows line ends, and blank lines are
    /// dropped, so a silent game gives an empty array.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
