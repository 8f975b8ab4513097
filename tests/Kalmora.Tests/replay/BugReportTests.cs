/*
 * Runs a headless autoplay game with a planted fault and follows the crash through exit code, log
 * line, report file and replay. Plant puts the same faulty component into the recorded run and
 * into the replay, so the same moves must lead to the same exception; a replay without it must end
 * in another verdict. A second test fills the folders by hand and checks which old files go when a
 * new path is asked for.
 */
using Kalmora.Autoplay;
using Kalmora.Platform;
using Kalmora.Replays;
using Kalmora.Tests.Board;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Replays;

/// <summary>A fault the game does not handle leaves a bug report beside the log, and the report played again meets the same fault.</summary>
public sealed class BugReportTests : IDisposable
{
    private static readonly Lazy<GameSceneContent> content = new(() => GameSceneContent.Load(CellFixture.ShippedContentDirectory));

    /// <summary>
    /// xUnit makes a new instance for each test, so the exact file counts below see no files of
    /// another test.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("kalmora-bug-").FullName;

    public void Dispose() => Directory.Delete(dataDir, true);

    private HostOptions Autoplay(int seed) => new() { Autoplay = true, Headless = true, Seed = seed, Frames = 60 * 60, DataDir = dataDir };

    /// <summary>Fails in the frame in which the board has seen its fifth move: a fault of play, met again wherever the same moves are made.</summary>
    private sealed class FailsAtFifthMove : Component
    {
        /// <summary>
        /// Plant sets this right after adding the component; OnFrame reads it unchecked, so it must
        /// be set before the scene's next frame.
        /// </summary>
        public GameScene? Game { get; set; }

        protected internal override void OnFrame()
        {
            // The condition reads the game's own move count and no clock, so a replay with the
            // same moves meets it in the same frame.
            if (Game!.DragCounter.AllDrags >= 5) throw new InvalidOperationException("the fifth move broke the board");
        }
    }

    private static void Plant(Scene scene, GameScene game) => scene.CreateNode("Faulty").AddComponent<FailsAtFifthMove>().Game = game;

    private static ReplayPlayback Play(Replay replay, bool withFault)
    {
        // The scene needs the recorded seed. The fault goes in after Compose, because it needs the
        // composed game, and before the first Step, so that no frame runs without it.
        var scene = HeadlessGame.CreateScene(replay.Start.Seed, new TestLog());
        var game = ReplayRun.Compose(replay, scene, content.Value);
        if (withFault) Plant(scene, game);
        var playback = new ReplayPlayback(replay, scene, game);
        while (playback.Step()) { }
        return playback;
    }

    [Fact]
    public void A_fault_writes_a_report_beside_the_log_tells_the_player_in_one_line_and_its_replay_meets_the_fault_again()
    {
        var log = new TestLog();

        int code = HeadlessRun.Run(Autoplay(seed: 2), content.Value, log, game => Plant(game.Scene, game.Game));

        Assert.Equal(HeadlessRun.ExitBroken, code);
        var told = Assert.Single(log.Lines, l => l.Contains("bug report", StringComparison.Ordinal));
        var report = Assert.Single(Directory.GetFiles(dataDir, "bug-report-*.json"));
        Assert.EndsWith(report, told, StringComparison.Ordinal);
        Assert.StartsWith("error: the game met a fault it could not handle in frame ", told, StringComparison.Ordinal);
        Assert.Contains("(unhandled InvalidOperationException in FailsAtFifthMove.OnFrame: the fifth move broke the board); a bug report", told, StringComparison.Ordinal);
        // The fault must not turn up a second time as an error line of its own.
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("error: ", StringComparison.Ordinal) && l != told);

        var replay = ReplayFile.Read(report);
        Assert.NotNull(replay.Fault);
        Assert.Equal("unhandled InvalidOperationException in FailsAtFifthMove.OnFrame: the fifth move broke the board", replay.Fault.What);
        Assert.Contains("FailsAtFifthMove.OnFrame", replay.Fault.Detail, StringComparison.Ordinal);
        Assert.Contains(replay.Log, l => l.StartsWith("info: ", StringComparison.Ordinal) && l.Contains("merge", StringComparison.OrdinalIgnoreCase));

        var again = Play(replay, withFault: true);
        Assert.True(again.Matched, again.Verdict());
        // The same message in a later frame would mean that the replay had drifted from the
        // recording.
        Assert.Equal(replay.Fault.Frame, again.Frame);
        Assert.Equal($"replay: the recorded fault came back in frame {replay.Fault.Frame}: {replay.Fault.What}", again.Verdict());

        // Without the fault in the game (once it is mended), the report plays through and says the fault is gone.
        var mended = Play(replay, withFault: false);
        Assert.False(mended.Matched);
        Assert.StartsWith("replay: the recorded fault (frame ", mended.Verdict(), StringComparison.Ordinal);
    }

    [Fact]
    public void Only_the_last_reports_and_replays_are_kept_and_nothing_else_of_the_folder_is_touched()
    {
        var replays = ReplayFolder.ReplaysOf(dataDir);
        Directory.CreateDirectory(replays);
        // The names differ in their time stamp alone, so ordinal order is age order: 00 is the
        // oldest, 24 the newest.
        for (int i = 0; i < 25; i++) File.WriteAllText(Path.Combine(replays, $"replay-20260101-0000{i:00}-1.json"), "{}");
        for (int i = 0; i < 12; i++) File.WriteAllText(Path.Combine(dataDir, $"bug-report-20260101-0000{i:00}-1.json"), "{}");
        File.WriteAllText(Path.Combine(replays, "notes.json"), "mine");
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), "{}");

        // Asking for a path clears the old files down to one below the limit, which leaves room
        // for the file still to be written: of the 25 replays 00 to 05 go, and 06 to 24 stay, 19
        // in number.
        string replay = ReplayFolder.NewReplay(dataDir, new DateTime(2026, 12, 25, 18, 0, 0, DateTimeKind.Utc), 7);
        string report = ReplayFolder.NewReport(dataDir, new DateTime(2026, 12, 25, 18, 0, 0, DateTimeKind.Utc), 7);

        Assert.Equal(Path.Combine(replays, "replay-20261225-180000-7.json"), replay);
        Assert.Equal(Path.Combine(dataDir, "bug-report-20261225-180000-7.json"), report);
        // GetFiles promises no order, so the names are sorted before the first one is taken as the
        // oldest.
        var kept = Directory.GetFiles(replays, "replay-*").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(ReplayFolder.KeptReplays - 1, kept.Count);
        Assert.Equal("replay-20260101-000006-1.json", kept[0]);
        Assert.Equal(ReplayFolder.KeptReports - 1, Directory.GetFiles(dataDir, "bug-report-*").Length);
        Assert.True(File.Exists(Path.Combine(replays, "notes.json")) && File.Exists(Path.Combine(dataDir, "settings.json")));
    }
}
