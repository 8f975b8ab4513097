/*
 * Checks the event files of the desktop analytics services, which hold one JSON object a line with
 * a name, parameters and a timestamp. App events wait in a buffer until they are sent, while
 * attribution events reach the disk with each call. The failure tests put a plain file where the
 * data folder should be, so that writes fail, and delete it later to let them succeed. The last
 * test runs the composed game services and reads the three files they leave.
 */
using System.Text.Json;
using Kalmora.Platform;
using Kalmora.Tests.Platform;
using Kalmora.Tests.Platform.Settings;

namespace Kalmora.Tests.Analytics;

public sealed class EventFileTests
{
    /// <summary>
    /// The fixed clock value has 250 milliseconds, so the expected timestamp text covers the
    /// fraction as well.
    /// </summary>
    private static readonly DateTime Moment = new(2026, 12, 23, 10, 15, 30, 250, DateTimeKind.Utc);

    /// <summary>
    /// Parses each line by itself, so an object spread over two lines would fail here. Clone gives
    /// an element that does not depend on the lifetime of its JsonDocument.
    /// </summary>
    private static JsonElement[] ReadLines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();

    [Fact]
    public void App_events_wait_in_the_buffer_and_are_written_one_object_a_line_when_sent()
    {
        using var folder = new TempFolder();
        var sdk = new DesktopAppAnalyticsSdk(folder.Path, new TestLog(), () => Moment);
        // The result holds quotes and a line break. They have to be escaped in the file, or the
        // object would no longer fit on one line.
        sdk.ReportEvent("level_finish", [new("level", 4), new("result", "Victory \"quoted\"\nline"), new("time", 95), new("progress", 7)]);
        Assert.False(File.Exists(folder.File("app-events.jsonl")));

        sdk.SendEventsBuffer();
        sdk.ReportEvent("level_start", [new("level", 5)]);
        sdk.SendEventsBuffer();

        var lines = ReadLines(folder.File("app-events.jsonl"));
        // Two sends give two lines, so the first event has left the buffer; if it were kept, it
        // would be written a second time.
        Assert.Equal(2, lines.Length);
        Assert.Equal("level_finish", lines[0].GetProperty("name").GetString());
        var parameters = lines[0].GetProperty("parameters");
        // The parameters come out in the order in which they were reported.
        Assert.Equal(["level", "result", "time", "progress"], parameters.EnumerateObject().Select(p => p.Name));
        Assert.Equal(4, parameters.GetProperty("level").GetInt32());
        Assert.Equal("Victory \"quoted\"\nline", parameters.GetProperty("result").GetString());
        Assert.Equal(95, parameters.GetProperty("time").GetInt32());
        Assert.Equal("2026-12-23T10:15:30.250Z", lines[0].GetProperty("timestamp").GetString());
        Assert.Equal(5, lines[1].GetProperty("parameters").GetProperty("level").GetInt32());
    }

    [Fact]
    public void Attribution_events_are_written_as_they_are_sent_with_empty_parameters()
    {
        using var folder = new TempFolder();
        var sdk = new DesktopAttributionSdk(folder.Path, new TestLog(), () => Moment);

        sdk.SendEvent("af_app_opened", new Dictionary<string, string>());
        // Read between the two sends, this shows that the first line is on disk without any flush
        // from the caller.
        Assert.Single(File.ReadAllLines(folder.File("attribution-events.jsonl")));
        sdk.SendEvent("af_lvl_5", new Dictionary<string, string>());

        var lines = ReadLines(folder.File("attribution-events.jsonl"));
        Assert.Equal(["af_app_opened", "af_lvl_5"], lines.Select(l => l.GetProperty("name").GetString()));
        Assert.All(lines, l => Assert.Empty(l.GetProperty("parameters").EnumerateObject()));
        Assert.Equal(0, sdk.File.PendingCount);
    }

    [Fact]
    public void The_file_is_appended_to_across_runs()
    {
        using var folder = new TempFolder();
        new DesktopAttributionSdk(folder.Path, new TestLog(), () => Moment).SendEvent("first", new Dictionary<string, string>());

        // A new object on the same folder plays the next run. It has to append, since creating the
        // file afresh would lose the first event.
        new DesktopAttributionSdk(folder.Path, new TestLog(), () => Moment).SendEvent("second", new Dictionary<string, string>());

        Assert.Equal(["first", "second"], ReadLines(folder.File("attribution-events.jsonl")).Select(l => l.GetProperty("name").GetString()));
    }

    [Fact]
    public void A_failing_write_warns_once_never_throws_and_the_kept_lines_go_out_once_writing_works()
    {
        using var folder = new TempFolder();
        // The data folder's place is taken by a file, so nothing can be written under it.
        string blocked = folder.File("data");
        File.WriteAllText(blocked, "");
        var log = new TestLog();
        var sdk = new DesktopAppAnalyticsSdk(blocked, log, () => Moment);

        for (int i = 0; i < 3; i++)
        {
            sdk.ReportEvent("level_start", [new("level", i)]);
            sdk.SendEventsBuffer();
        }

        // Three failed writes give one warning, so a lasting fault does not fill the log. The
        // three lines stay pending for a later try.
        var warning = Assert.Single(log.Lines);
        Assert.StartsWith("warning: could not write events to " + Path.Combine(blocked, "app-events.jsonl"), warning);
        Assert.Equal(3, sdk.File.PendingCount);

        // With the blocking file gone there is no folder at this path either, so the next send has
        // to create it before it writes the kept lines, oldest first.
        File.Delete(blocked);
        sdk.SendEventsBuffer();

        Assert.Equal([0, 1, 2], ReadLines(Path.Combine(blocked, "app-events.jsonl")).Select(l => l.GetProperty("parameters").GetProperty("level").GetInt32()));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void While_writes_keep_failing_only_the_newest_lines_are_kept()
    {
        using var folder = new TempFolder();
        string blocked = folder.File("data");
        File.WriteAllText(blocked, "");
        var file = new JsonLinesEventFile(Path.Combine(blocked, "events.jsonl"), new TestLog(), () => Moment);

        for (int i = 0; i < JsonLinesEventFile.MaxPendingLines + 5; i++)
        {
            file.Append("e" + i, new Dictionary<string, string>());
            file.Flush();
        }

        // Each flush failed, so the lines piled up to the limit and five more pushed out the
        // oldest, e0 to e4. That makes e5 the first line once writing works.
        Assert.Equal(JsonLinesEventFile.MaxPendingLines, file.PendingCount);
        Assert.Equal(5, file.DroppedCount);
        File.Delete(blocked);
        file.Flush();
        Assert.Equal("e5", ReadLines(Path.Combine(blocked, "events.jsonl"))[0].GetProperty("name").GetString());
    }

    [Fact]
    public void The_game_services_write_the_launch_and_level_events_into_the_data_folder()
    {
        using var folder = new TempFolder();
        var scene = TestScene.Create(out var log);
        var services = GameSceneServices.Build(scene, new MemorySettingsStore(), folder.Path, new SeededRandom(1), log, _ => null);
        scene.Load();
        // 40 frames at 64 a second are 0.625 s, which is past the half second of game time that
        // the app-opened event waits for.
        for (int i = 0; i < 40; i++) scene.Step(TestScene.Frame);

        services.MetricsManager.SendMessageStartLevel(1);
        services.AttributionStatisticManager.LevelProgress(5);

        Assert.Equal(["af_app_opened", "af_lvl_5"], ReadLines(folder.File("attribution-events.jsonl")).Select(l => l.GetProperty("name").GetString()));
        // The test never sends the buffer itself, so finding level_start on disk shows that the
        // services do so after the level message.
        Assert.Equal(["level_start"], ReadLines(folder.File("app-events.jsonl")).Select(l => l.GetProperty("name").GetString()));
        Assert.Equal(["app_activated"], ReadLines(folder.File("social-events.jsonl")).Select(l => l.GetProperty("name").GetString()));
    }
}
