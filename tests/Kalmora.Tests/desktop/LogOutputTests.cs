/*
 * Runs the real game without a window through GameRun and compares what it prints with what it
 * writes to kalmora.log. One test sets a quiet run against a verbose one on the same data folder;
 * the other takes away write access and expects a single error line and a normal exit.
 */
using Kalmora.Tests.Platform.Settings;

namespace Kalmora.Tests.Desktop;

public sealed class LogOutputTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_console_shows_warnings_and_errors_and_the_log_file_in_the_data_folder_has_every_line()
    {
        string data = folder.File("data");
        string[] game = ["--autoplay", "--headless", "--frames", "300", "--seed", "2", "--data-dir", data];

        var quiet = GameRun.Run(game);
        // The log must be read before the second run, which moves it to kalmora.log.1 and starts a
        // new one. The lines held here are later compared with that moved file.
        var logged = File.ReadAllLines(Path.Combine(data, "kalmora.log"));
        var verbose = GameRun.Run([.. game, "--verbose"]);

        Assert.Equal(0, quiet.ExitCode);
        // An ordinary start says nothing: no info on the console, and no error for the ad service's news.
        Assert.Empty(quiet.Out);
        Assert.DoesNotContain(quiet.Error, line => line.StartsWith("error:", StringComparison.Ordinal));
        Assert.Contains(logged, line => line.EndsWith("info: game state: Start", StringComparison.Ordinal));
        Assert.Contains(logged, line => line.EndsWith("info: MediationAdsProvider: ad-mediation SDK is initialised", StringComparison.Ordinal));
        // --verbose shows on the console what the file keeps; the second run kept the first one's file.
        Assert.Contains("game state: Start", verbose.Out);
        Assert.Equal(logged, File.ReadAllLines(Path.Combine(data, "kalmora.log.1")));
    }

    [ReadOnlyFolderFact]
    public void A_game_on_a_data_folder_it_cannot_write_says_so_in_one_line_and_plays_on()
    {
        string data = folder.File("data");
        Directory.CreateDirectory(data);
        ReadOnlyFolder.Make(data);
        try
        {
            var run = GameRun.Run(["--autoplay", "--headless", "--frames", "300", "--seed", "2", "--data-dir", data]);

            Assert.Equal(0, run.ExitCode);
            Assert.Empty(run.Out);
            Assert.StartsWith($"error: could not save settings to {data}/settings.json", Assert.Single(run.Error));
        }
        finally
        {
            // Access is restored even when an assertion fails, so that Dispose can then delete the
            // folder.
            ReadOnlyFolder.Undo(data);
        }
    }
}
