/*
 * Runs the game under an account without a home folder and checks that it finishes normally,
 * prints one warning and leaves no file behind. Two places are watched: the game's own folder,
 * compared before and after, and the temporary working folder, which must stay empty. Where the
 * test cannot switch accounts it returns early and counts as passed.
 */
using System.Diagnostics;
using Kalmora.Tests.Platform.Settings;

namespace Kalmora.Tests.Desktop;

public sealed class NoHomeTests : IDisposable
{
    // An account the system does not know: no name, no home folder.
    private const string UnknownAccount = "54321";

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task An_account_without_a_home_plays_on_in_memory_and_writes_nothing_beside_the_game()
    {
        // Starting a game as another account needs root and setpriv; elsewhere there is nothing to run.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !File.Exists("/usr/bin/setpriv")) return;
        // The working folder is open to that account, so anything the game wrote there would show.
        File.SetUnixFileMode(folder.Path, (UnixFileMode)0x1FF);
        // Sorted because the order of a directory listing is not guaranteed; the later listing is
        // sorted in the same way before the two are compared.
        var besideGame = Directory.GetFileSystemEntries(AppContext.BaseDirectory).Order().ToArray();
        var start = new ProcessStartInfo("/usr/bin/setpriv",
            ["--reuid", UnknownAccount, "--regid", UnknownAccount, "--clear-groups", Host(), Path.Combine(AppContext.BaseDirectory, "Kalmora.Desktop.dll"),
             "--autoplay", "--headless", "--frames", "1200", "--seed", "3"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder.Path,
        };
        // The child inherits the test's environment, so a home or data folder set there would give
        // the game somewhere to save and the warning would not appear.
        foreach (var name in new[] { "HOME", "XDG_CONFIG_HOME", "KALMORA_DATA_DIR", "APPDATA" }) start.Environment.Remove(name);

        using var process = Process.Start(start)!;
        // Standard output is drained in the background while standard error is read to its end, so
        // neither pipe can fill up and stall the game.
        var output = process.StandardOutput.ReadToEndAsync();
        string[] errors = process.StandardError.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(process.WaitForExit(120_000), "the game did not end");
        string printed = await output;

        Assert.Equal(0, process.ExitCode);
        Assert.Empty(printed);
        Assert.Equal(
            ["warning: HOME is not set and the account has no home folder: settings and progress are kept in memory for this run only (give the game a folder with --data-dir or KALMORA_DATA_DIR)"],
            errors);
        Assert.Equal(besideGame, Directory.GetFileSystemEntries(AppContext.BaseDirectory).Order().ToArray());
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }

    private static string Host() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path && File.Exists(path) ? path : "/usr/bin/dotnet";
}
