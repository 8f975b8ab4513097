using Kalmora.Platform;

namespace Kalmora.Replays;

/// <summary>
/// Plays a recorded game again (--replay FILE): the scene composed from the recording's seed, level,
/// settings and ad numbers, with no data folder, so that playing it reads and writes nothing of the
/// player's; headless, its frames run as fast as the machine allows. It ends with one line saying
/// whether the game arrived where the recording did, and exit code 0 only when it did.
/// </summary>
public static class ReplayRun
{
    public const int ExitNotMatched = 1;
    public const int ExitUnreadable = 2;

    /// <summary>Reads the file; null, with one line on the log, when it cannot be played.</summary>
    public static Replay? Read(string path, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            return ReplayFile.Read(path);
        }
        catch (ReplayFileException e)
        {
            log.Error($"cannot play the replay: {e.Message}");
            return null;
        }
    }

    /// <summary>The game as the recording started it, in the given scene (its random source seeded from the recording); the scene is loaded.</summary>
    public static GameScene Compose(Replay replay, Scene scene, GameSceneContent content)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(scene);
        var start = replay.Start;
        var game = GameScene.Build(scene, content, start.CreateSettings(), start.Level, dataDir: null, noDataFolder: true, ads: start.Ads, day: start.Day);
        scene.Load();
        if (start.Editor) game.OpenEditor();
        return game;
    }

    /// <summary>The headless replay; the verdict goes to <paramref name="output"/> (the console), problems with the file to the log.</summary>
    public static int Run(HostOptions options, GameSceneContent content, ILog log, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(output);
        if (Read(options.ReplayPath!, log) is not { } replay) return ExitUnreadable;
        var scene = Kalmora.Autoplay.HeadlessGame.CreateScene(replay.Start.Seed, options.Verbose ? log : new ErrorsOnlyLog(log));
        var playback = new ReplayPlayback(replay, scene, Compose(replay, scene, content));
        while (playback.Step()) { }
        return Report(playback, output);
    }

    /// <summary>Writes the verdict line; the exit code: 0 when the game arrived where the recording did.</summary>
    public static int Report(ReplayPlayback playback, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(playback);
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine(playback.Verdict());
        return playback.Matched ? 0 : ExitNotMatched;
    }
}
