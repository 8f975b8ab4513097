using System.Diagnostics;
using Kalmora.LevelSystem;

namespace Kalmora.Tests.Platform.Settings;

/// <summary>
/// A real process that saves progress in a loop through the game's settings store, for the kill
/// test. It is started with the settings file to use, carries on from the level stored there, and
/// prints each level on a line of its own once its save has finished. Another program (the game
/// playing by itself, say) can stand in by giving its own start and the key it keeps the level in.
/// </summary>
internal sealed record SaveLoopProcess(string Name, Func<string, ProcessStartInfo> StartFor, string LevelKey)
{
    /// <summary>The save loop built beside the tests (tests/Kalmora.SaveStress).</summary>
    public static SaveLoopProcess SaveStress { get; } = new("the save loop", settingsFile =>
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Kalmora.SaveStress.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path && File.Exists(path) ? path : "dotnet";
        return new ProcessStartInfo(host, [program, settingsFile]);
    }, LevelManager.SaveKey);

    public Process Start(string settingsFile, params string[] arguments)
    {
        var start = StartFor(settingsFile);
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        return Process.Start(start) ?? throw new InvalidOperationException($"{Name} did not start");
    }
}
