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
        game.RunUntil(() => game.Player.Records.Count >= games, maxFrames);
        if (options.AutoplayReport is { } report) AutoplayReport.Write(report, game.Player.Records);
        int won = 0;
        foreach (var record in game.Player.Records) if (record.Won) won++;
        log.Info(string.Format(CultureInfo.InvariantCulture, "autoplay: {0} games, {1} won, {2} frames ({3:F0} s of game time)",
            game.Player.Records.Count, won, game.Frames, game.Frames * HeadlessGame.FrameDelta));
        return 0;
    }
}
