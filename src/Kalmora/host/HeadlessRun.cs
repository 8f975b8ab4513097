using System.Globalization;
using Kalmora.Platform;
using Kalmora.Replays;

namespace Kalmora.Autoplay;

/// <summary>
/// The executable's headless mode: the real game, played by the autoplayer, with no window and no
/// sound, as fast as the machine allows, until the games or frames asked for are done. Progress
/// and settings are kept in the data folder as in a window; each game ends in one log line and,
/// when asked, the report file is rewritten after every game. The monkey style checks the game
/// after every frame and stops at the first thing broken, with one line that names the seed, the
/// frame and what broke, and exit code 1.
/// </summary>
public static class HeadlessRun
{
    /// <summary>Frames a run takes at most when no limit is given: ten hours of game time.</summary>
    public const long DefaultMaxFrames = 60L * 60 * 60 * 10;

    /// <summary>Frames between two reports of the pools and the heap: five minutes of game time.</summary>
    public const long ReportFrames = 60L * 60 * 5;

    public const int ExitBroken = 1;

    public const string GameLine = "autoplay: level {0} {1} in {2} moves, {3} merges, score {4}, {5:F1} s{6}";

    /// <summary>The monkey's one line when a check fails: seed, frame, what broke.</summary>
    public const string BrokenLine = "monkey: seed {0}, frame {1}: {2}";

    public static int Run(HostOptions options, GameSceneContent content, ILog log) => Run(options, content, log, null);

    /// <summary>The run, with a hook that may change the game once it is composed (tests plant faults there).</summary>
    internal static int Run(HostOptions options, GameSceneContent content, ILog log, Action<HeadlessGame>? prepare)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(log);
        var dataDir = DataPaths.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
        // With no data folder at all the game plays on with everything in memory (said at start).
        var settingsFile = dataDir != null ? DataPaths.SettingsFile(dataDir) : null;
        ISettingsStore settings = settingsFile != null ? new JsonSettingsStore(settingsFile, log) : new MemorySettingsStore();
        int seed = options.Seed ?? Environment.TickCount;
        bool monkey = options.Style == AutoplayStyle.Monkey;
        // The last lines of the log go into a bug report.
        var tail = new LogTail();
        log = new TeeLog(log, tail);
        var game = HeadlessGame.Create(content, settings, dataDir, seed, options.Level, log, options.Style, options.LoseRate, options.PlayDay(() => DateTime.UtcNow), options.Daily);
        if (game.Player is Autoplayer packPlayer) packPlayer.PlaysPack = options.YourLevels;
        prepare?.Invoke(game);
        var recorder = game.Record(dataDir != null ? NewReplayFile(dataDir, log) : null, log);
        var checks = monkey ? new HealthChecks(game.Game, game.Scene, settingsFile) : null;
        game.Player.OnGameEnded += record => GameEnded(options, log, game, record);

        long maxFrames = options.Frames ?? DefaultMaxFrames;
        int games = options.Games ?? int.MaxValue;
        string? broken = null;
        long nextReport = ReportFrames;
        while (game.Frames < maxFrames && game.Player.Records.Count < games)
        {
            try
            {
                game.Step();
                broken = checks?.Check();
            }
            catch (Exception e)
            {
                broken = Describe(e);
                TellBugReport(recorder.WriteBugReport(dataDir, e, tail.Lines(), DateTime.UtcNow), broken, game.Frames, log);
                // The report's line names the fault; the monkey's own line follows for the runs that look for it.
                if (!monkey) return ExitBroken;
            }
            if (broken != null) break;
            // Every five minutes of game time: how big the pools and the managed heap are, to show that both stay flat.
            if (game.Frames < nextReport) continue;
            nextReport += ReportFrames;
            log.Info(string.Format(CultureInfo.InvariantCulture, "autoplay: {0:F0} s of game time, {1} games, {2} pooled clones, {3:F1} MB managed after a full collection",
                game.Frames * HeadlessGame.FrameDelta, game.Player.Records.Count, game.Game.Pool.CloneCount, GC.GetTotalMemory(true) / 1048576.0));
        }
        if (options.AutoplayReport is { } report) AutoplayReport.Write(report, game.Player.Records);
        if (broken != null)
        {
            // The recording goes up to the frame that broke, so that its replay reaches it.
            recorder.Write();
            log.Error(string.Format(CultureInfo.InvariantCulture, BrokenLine, seed, game.Frames, broken));
            return ExitBroken;
        }
        recorder.Write();
        int won = 0;
        foreach (var record in game.Player.Records) if (record.Won) won++;
        log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: {1} games, {2} won, {3} frames ({4:F0} s of game time)",
            monkey ? "monkey" : "autoplay", game.Player.Records.Count, won, game.Frames, game.Frames * HeadlessGame.FrameDelta));
        return 0;
    }

    /// <summary>One frame and the checks after it; what broke, in words, or null.</summary>
    public static string? StepChecked(HeadlessGame game, HealthChecks checks)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(checks);
        try
        {
            game.Step();
        }
        catch (Exception e)
        {
            return Describe(e);
        }
        return checks.Check();
    }

    /// <summary>An exception in one line: its type, its message and where it was thrown.</summary>
    public static string Describe(Exception e) => ReplayRecorder.Describe(e);

    /// <summary>The file the run's recording goes to, in the data folder's replays; null (told) when that folder cannot be made.</summary>
    public static string? NewReplayFile(string dataDir, ILog log)
    {
        try
        {
            return ReplayFolder.NewReplay(dataDir, DateTime.UtcNow, Environment.ProcessId);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The replays are one more file of the data folder: a folder that cannot be written is told once, by the first that fails.
            string folder = ReplayFolder.ReplaysOf(dataDir);
            DataFolderFaults.Report(log, folder, $"could not make the replay folder {folder} ({e.Message}); this run is not recorded", error: false);
            return null;
        }
    }

    /// <summary>The one line that tells the player what went wrong and where the bug report is (or that none could be written).</summary>
    public static void TellBugReport(string? path, string fault, long frame, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        string what = string.Format(CultureInfo.InvariantCulture, "the game met a fault it could not handle in frame {0} ({1})", frame, fault);
        log.Error(path != null
            ? $"{what}; a bug report with the fault, the log's last lines and a replay of the game is in {path}"
            : $"{what}; no bug report could be written (no data folder)");
    }

    private static void GameEnded(HostOptions options, ILog log, HeadlessGame game, AutoplayRecord record)
    {
        log.Info(string.Format(CultureInfo.InvariantCulture, GameLine, record.Level + 1, record.Won ? "won" : "lost",
            record.Moves, record.Merges, record.Score, record.GameTime, SecondChanceNote(record.SecondChance)));
        if (options.AutoplayReport is { } path) AutoplayReport.Write(path, game.Player.Records);
    }

    private static string SecondChanceNote(SecondChanceUse use) =>
        use == SecondChanceUse.None ? "" : $" (second chance {AutoplayReport.Words(use)})";
}
