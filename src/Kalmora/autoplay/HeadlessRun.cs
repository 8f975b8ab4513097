using System.Globalization;
using Kalmora.Platform;

namespace Kalmora.Autoplay;

/// <summary>
/// The executable's headless mode: the real game, played by the autoplayer, with no window and no
/// sound, as fast as the machine allows, until the games or frames asked for are done. Progress
/// and settings are kept in the data folder as in a window; each game ends in one log line and,
/// when asked, the report file is rewritten after every game.
/// </summary>
public static class HeadlessRun
{
    /// <summary>Frames a run takes at most when no limit is given: ten hours of game time.</summary>
    public const long DefaultMaxFrames = 60L * 60 * 60 * 10;

    /// <summary>Frames between two reports of the pools and the heap: five minutes of game time.</summary>
    public const long ReportFrames = 60L * 60 * 5;

    public const string GameLine = "autoplay: level {0} {1} in {2} moves, {3} merges, score {4}, {5:F1} s{6}";

    public static int Run(HostOptions options, GameSceneContent content, ILog log)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(log);
        var dataDir = DataPaths.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
        var settings = new JsonSettingsStore(DataPaths.SettingsFile(dataDir), log);
        var game = HeadlessGame.Create(content, settings, dataDir, options.Seed ?? Environment.TickCount, options.Level, log);
        game.Player.OnGameEnded += record =>
        {
            log.Info(string.Format(CultureInfo.InvariantCulture, GameLine, record.Level + 1, record.Won ? "won" : "lost",
                record.Moves, record.Merges, record.Score, record.GameTime, record.SecondChance ? " (second chance)" : ""));
            if (options.AutoplayReport is { } path) AutoplayReport.Write(path, game.Player.Records);
        };

        long maxFrames = options.Frames ?? DefaultMaxFrames;
        int games = options.Games ?? int.MaxValue;
        // Every five minutes of game time: how big the pools and the managed heap are, to show that both stay flat.
        for (long done = 0; done < maxFrames && game.Player.Records.Count < games; done += ReportFrames)
        {
            if (game.RunUntil(() => game.Player.Records.Count >= games, Math.Min(ReportFrames, maxFrames - done))) break;
            log.Info(string.Format(CultureInfo.InvariantCulture, "autoplay: {0:F0} s of game time, {1} games, {2} pooled clones, {3:F1} MB managed after a full collection",
                game.Frames * HeadlessGame.FrameDelta, game.Player.Records.Count, game.Game.Pool.CloneCount, GC.GetTotalMemory(true) / 1048576.0));
        }
        if (options.AutoplayReport is { } report) AutoplayReport.Write(report, game.Player.Records);
        int won = 0;
        foreach (var record in game.Player.Records) if (record.Won) won++;
        log.Info(string.Format(CultureInfo.InvariantCulture, "autoplay: {0} games, {1} won, {2} frames ({3:F0} s of game time)",
            game.Player.Records.Count, won, game.Frames, game.Frames * HeadlessGame.FrameDelta));
        return 0;
    }
}
