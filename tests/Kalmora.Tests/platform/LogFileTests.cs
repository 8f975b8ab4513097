/*
 * Checks the log file of a run: its line format, the one older file kept beside it, its size
 * limit, and what happens when it can't be written. Each test opens LogFile in a temporary folder
 * with a fixed clock, so whole lines can be compared. Trouble with the file itself goes to a
 * separate RecordingLog, which must stay empty while things work.
 */
using Kalmora.Platform;
using Kalmora.Tests.Platform.Settings;

namespace Kalmora.Tests.Platform;

public sealed class LogFileTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 12, 25, 12, 0, 0, DateTimeKind.Utc);
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// LogFile.Open answers null when it can't create the file; tests that need one fail here with
    /// a clear message.
    /// </summary>
    private LogFile Open(RecordingLog report) => LogFile.Open(folder.Path, report, () => Noon) ?? throw new InvalidOperationException("no log file");

    [Fact]
    public void Every_line_is_kept_with_its_time_and_level_and_the_previous_run_is_kept_as_dot_1()
    {
        var report = new RecordingLog();
        using (var first = Open(report)) first.Info("first run");
        using (var second = Open(report))
        {
            second.Info("game state: Start");
            second.Warning("no audio device; running silent");
            second.Error("could not save settings");
        }
        // Each opening moves the last file to .1 and replaces the one there, so after three runs
        // the first is gone. Each log is closed before the next is opened.
        using (var third = Open(report)) third.Info("third run");

        Assert.Equal(["kalmora.log", "kalmora.log.1"], folder.Names());
        Assert.Equal(["2026-12-25 12:00:00.000 info: third run"], File.ReadAllLines(folder.File("kalmora.log")));
        Assert.Equal(
            ["2026-12-25 12:00:00.000 info: game state: Start", "2026-12-25 12:00:00.000 warning: no audio device; running silent", "2026-12-25 12:00:00.000 error: could not save settings"],
            File.ReadAllLines(folder.File("kalmora.log.1")));
        Assert.Empty(report.Infos.Concat(report.Warnings).Concat(report.Errors));
    }

    [Fact]
    public void The_file_stops_at_its_size_limit_with_a_line_saying_so()
    {
        var report = new RecordingLog();
        // A line takes about 1,031 bytes with its time and level, so 2,000 of them come to some 2
        // MB, enough to pass the limit.
        string message = new('m', 1000);
        using (var log = Open(report))
            for (int i = 0; i < 2000; i++) log.Info(message);

        var lines = File.ReadAllLines(folder.File("kalmora.log"));
        // The file may stop up to one line short of the limit, and the closing notice may run
        // slightly past it.
        Assert.InRange(new FileInfo(folder.File("kalmora.log")).Length, LogFile.MaxBytes - 1100, LogFile.MaxBytes + 200);
        Assert.EndsWith("warning: " + LogFile.FullLine, lines[^1]);
        Assert.All(lines[..^1], line => Assert.EndsWith(message, line));
    }

    [ReadOnlyFolderFact]
    public void A_folder_that_cannot_take_it_is_told_once_and_the_game_goes_on_without_one()
    {
        var locked = folder.File("locked");
        Directory.CreateDirectory(locked);
        ReadOnlyFolder.Make(locked);
        try
        {
            var report = new RecordingLog();

            Assert.Null(LogFile.Open(locked, report, () => Noon));
            Assert.StartsWith($"could not write the log file {locked}/kalmora.log", Assert.Single(report.Warnings));
        }
        finally
        {
            // Undone even when a check fails, so the folder isn't still locked when Dispose runs.
            ReadOnlyFolder.Undo(locked);
        }
    }
}
