using Kalmora.Platform;

namespace Kalmora.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitBadUsage = 2;

    public static int Main(string[] args)
    {
        NativeHeap.KeepLargeBlocksApart();
        // A tool, a special-cell kind or an effect kind listed wrongly is the developer's to fix,
        // before anything else runs.
        if (ListProblem() is { } broken)
        {
            Console.Error.WriteLine($"Kalmora: {broken}");
            return ExitFailure;
        }
        var result = CommandLine.Parse(args);
        if (result.HelpRequested)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        if (result.VersionRequested)
        {
            Console.Out.WriteLine(GameVersion.Line);
            return ExitOk;
        }
        if (result.Options is not { } options)
        {
            Console.Error.WriteLine($"Kalmora: {result.Error}");
            Console.Error.WriteLine(CommandLine.UsageHint);
            return ExitBadUsage;
        }
        if (OutputPaths.Check(options) is { } unwritable)
        {
            Console.Error.WriteLine($"Kalmora: {unwritable}");
            return ExitBadUsage;
        }
        if (options.IconPath is { } icon)
        {
            if (AppIcon.SavePng(icon)) return ExitOk;
            Console.Error.WriteLine($"Kalmora: could not save the icon to '{Path.GetFullPath(icon)}'");
            return ExitFailure;
        }

        try
        {
            var tool = options.Tool;
            var contentDir = ContentDirectory.Find(AppContext.BaseDirectory, Environment.CurrentDirectory);
            if (contentDir == null && (tool == null || tool.NeedsContent))
            {
                Console.Error.WriteLine($"Kalmora: {ContentDirectory.NotFound(AppContext.BaseDirectory, Environment.CurrentDirectory)}");
                return ExitFailure;
            }
            // The game reads all of its content before the window opens, and so does a tool that
            // reads something early (a route to preview, the effect database of the effects demo).
            GameSceneContent? game = null;
            // The sounds the window plays are kept rendered in the user's cache folder.
            var soundCache = SoundCacheFor(options);
            if (tool == null) game = GameSceneContent.Load(contentDir, soundCache);
            else tool.Check?.Invoke(options.ToolStart(contentDir, null));
            // One game at a time on a data folder, for as long as it runs: two would save over each
            // other's progress. Told before any window opens.
            // A replay reads and writes nothing of the player's: no data folder, no lock, no log file.
            var dataDir = options.ReplayPath == null ? DataPaths.Resolve(options.DataDir, Environment.GetEnvironmentVariable) : null;
            using var folderLock = game != null && dataDir != null ? DataFolderLock.Acquire(dataDir) : null;
            if (folderLock is { InUse: true })
            {
                Console.Error.WriteLine($"Kalmora: {folderLock.Problem}");
                return ExitFailure;
            }
            // The console shows warnings and errors (all lines with --verbose); the log file in the
            // folder the game holds keeps every line.
            var console = new ConsoleLog { ShowInfo = options.Verbose };
            using var logFile = folderLock is { Held: true } ? LogFile.Open(Path.GetDirectoryName(folderLock.FilePath)!, console, () => DateTime.UtcNow) : null;
            ILog log = logFile != null ? new TeeLog(console, logFile) : console;
            // The log begins with the version, so a bug report says which build it comes from.
            log.Info(GameVersion.Line);
            if (soundCache != null) soundCache.Log = log;
            // Without HOME the player learns where the game writes instead, or that it writes nowhere.
            if (game != null && options.ReplayPath == null && DataPaths.Notice(options.DataDir, Environment.GetEnvironmentVariable, dataDir) is { } notice) log.Warning(notice);
            // A folder that cannot be written at all is told by the first save that fails.
            if (folderLock is { Held: false }) log.Info(folderLock.Problem);
            // The autoplayer can play without a window at all.
            if (options.Headless && game != null && options.ReplayPath != null) return Kalmora.Replays.ReplayRun.Run(options, game, log, Console.Out);
            if (options.Headless && game != null) return Kalmora.Autoplay.HeadlessRun.Run(options, game, log);
            return new DesktopHost(options, log) { GameContent = game, ContentDir = contentDir }.Run();
        }
        catch (Kalmora.Content.ContentException e)
        {
            // Bad content is the author's to fix: one line naming file, field and fault.
            Console.Error.WriteLine($"Kalmora: {e.Message}");
            return ExitFailure;
        }
    }

    /// <summary>A headless run plays no sound, so it needs no cache; nor does a game with no cache folder.</summary>
    private static Kalmora.SoundSystem.Synth.SoundCache? SoundCacheFor(HostOptions options) =>
        !options.Headless && Kalmora.SoundSystem.Synth.SoundCache.DefaultRoot(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows()) is { } root
            ? new Kalmora.SoundSystem.Synth.SoundCache(root)
            : null;

    /// <summary>The first fault of the lists of tools, special-cell kinds and effect kinds; null when there is none.</summary>
    public static string? ListProblem() =>
        DevTools.Problem(DevTools.All)
        ?? Kalmora.Content.SpecialCellKinds.Problem(Kalmora.Content.SpecialCellKinds.All, Kalmora.Content.ScenarioContent.OwnStepKinds)
        ?? Kalmora.Content.EffectKinds.Problem(Kalmora.Content.EffectKinds.All)
        ?? Kalmora.EffectSystem.EffectUseAttribute.Problem();
}
