/*
 * Checks that a data folder that cannot be written raises one warning however many files in it
 * fail. Event files and the settings store write into the same read-only folder and share one log,
 * so the order of their failures decides which is told loudly. DataFolderFaults.IsFirst, tested
 * directly below, answers true once per folder.
 */
using Kalmora.Platform;

namespace Kalmora.Tests.Platform.Settings;

public sealed class DataFolderFaultTests
{
    private static readonly DateTime Noon = new(2026, 12, 25, 12, 0, 0, DateTimeKind.Utc);

    [ReadOnlyFolderFact]
    public void A_data_folder_that_cannot_be_written_is_told_in_one_line_by_whichever_file_fails_first()
    {
        using var folder = new TempFolder();
        ReadOnlyFolder.Make(folder.Path);
        try
        {
            var log = new RecordingLog();
            var events = new[] { "attribution-events.jsonl", "app-events.jsonl", "social-events.jsonl" }
                .Select(name => new JsonLinesEventFile(folder.File(name), log, () => Noon)).ToArray();
            foreach (var file in events)
            {
                file.Append("af_app_opened", new Dictionary<string, string>());
                file.Flush();
            }
            var settings = new JsonSettingsStore(folder.File("settings.json"), log);
            settings.SetInt("Level", 3);
            settings.Save();

            // The first event file takes the only warning; the other two and the settings store
            // make up the three info lines.
            Assert.Empty(log.Errors);
            var warning = Assert.Single(log.Warnings);
            Assert.StartsWith($"could not write events to {folder.File("attribution-events.jsonl")}", warning);
            // The others are still told, at info: in the log file and with --verbose.
            Assert.Equal(3, log.Infos.Count(l => l.StartsWith("could not", StringComparison.Ordinal)));
            Assert.Equal(3, settings.GetInt("Level", 0));
        }
        finally
        {
            // Runs before the folder is disposed, as it must be writable again to be emptied.
            ReadOnlyFolder.Undo(folder.Path);
        }
    }

    [Fact]
    public void Each_folder_is_told_once_on_its_own()
    {
        // IsFirst remembers folders between calls, so a fresh name keeps other tests' folders out
        // of the answer.
        string a = Path.Combine(Path.GetTempPath(), "kalmora-faults-" + Guid.NewGuid().ToString("N"));
        // Begins with the whole of the first path, so matching folders by prefix would fail here.
        string b = a + "-other";

        Assert.True(DataFolderFaults.IsFirst(Path.Combine(a, "settings.json")));
        Assert.False(DataFolderFaults.IsFirst(Path.Combine(a, "app-events.jsonl")));
        Assert.True(DataFolderFaults.IsFirst(Path.Combine(b, "settings.json")));
    }
}
