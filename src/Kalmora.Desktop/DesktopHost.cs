using System.Diagnostics;
using System.Numerics;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Raylib_cs;

namespace Kalmora.Desktop;

/// <summary>
/// Runs the game in a desktop window: opens the window and audio, composes the scene, then each
/// frame reads the mouse and the clock, steps the scene and draws it letterboxed.
/// </summary>
internal sealed class DesktopHost : IWindowHost
{
    public const string Title = "Kalmora";

    private readonly HostOptions options;
    private readonly ILog log;
    private readonly LogTail tail = new();
    private readonly FrameStats stats = new();
    private bool paused;
    private bool fullscreen;
    private bool fullscreenAsked;
    private ISettingsStore? keptSettings;
    private bool beenInFront;
    private bool wasAway;
    private WindowGeometry windowed;
    private int monkeySeed;
    private string? dataDir;

    // The game is recorded as it is played, or a recorded one is played again.
    private Kalmora.Replays.ReplayRecorder? recorder;
    private Kalmora.Replays.ReplayPlayback? playback;

    // The game scene takes the back key; the demos and previews have none.
    private GameScene? game;
    private Kalmora.Autoplay.IPlayer? autoplayer;
    private Kalmora.Autoplay.HealthChecks? checks;
    private Kalmora.Autoplay.PlayerInput input;

    /// <summary>The game's content, read before the window opens; read here when not given.</summary>
    public GameSceneContent? GameContent { get; init; }

    /// <summary>The content folder, found before the window opens; null when there is none.</summary>
    public string? ContentDir { get; init; }

    public DesktopHost(HostOptions options, ILog log)
    {
        this.options = options;
        // The last lines of the log go into a bug report.
        this.log = new TeeLog(log, tail);
    }

    public int Run()
    {
        // A replay keeps nothing in the data folder; its file is read, and refused, before the window opens.
        Kalmora.Replays.Replay? replay = null;
        if (options.ReplayPath is { } replayPath && (replay = Kalmora.Replays.ReplayRun.Read(replayPath, log)) == null) return Kalmora.Replays.ReplayRun.ExitUnreadable;
        dataDir = replay == null ? DataPaths.Resolve(options.DataDir, Environment.GetEnvironmentVariable) : null;
        // The game's settings are read before the window opens: they hold the window's last size and place.
        ISettingsStore? settings = options.Tool != null || replay != null ? null
            : dataDir != null ? new JsonSettingsStore(DataPaths.SettingsFile(dataDir), log) : new MemorySettingsStore();
        var kept = settings != null && !options.WindowGiven ? WindowMemory.Read(settings) : null;
        keptSettings = settings;
        if (!OpenWindow(kept))
        {
            log.Error("cannot open a window (no display found). Run it on a desktop, or under a virtual screen such as 'xvfb-run -a'.");
            return Program.ExitFailure;
        }

        bool audio = false;
        try
        {
            audio = OpenAudio();
            log.Info(dataDir != null ? $"data folder: {dataDir}" : "data folder: none; everything is kept in memory");
            var contentDir = ContentDir;
            if (contentDir == null) log.Warning(ContentDirectory.NotFound(AppContext.BaseDirectory, Environment.CurrentDirectory));
            else log.Info($"content folder: {contentDir}");

            using var text = TextRenderer.Load(contentDir, log);
            using var shaders = ShaderLibrary.Load(contentDir, log);
            using var renderer = new NodeRenderer(text, shaders);
            // The seed is known even when not given, so that the game can be recorded.
            int seed = replay?.Start.Seed ?? options.Seed ?? Environment.TickCount;
            var scene = new Scene(replay != null && !options.Verbose ? new Kalmora.Replays.ErrorsOnlyLog(log) : log, new SeededRandom(seed));
            // Without a device (already reported above) sounds still run their course, unheard.
            using IAudioDevice audioDevice = audio ? new RaylibAudioDevice(scene.Clock) : new SilentAudioDevice(scene.Clock);
            scene.Audio = audioDevice;
            scene.Shaders.Registry = shaders;
            if (options.Tool is { } tool) tool.Build(scene, options.ToolStart(contentDir, dataDir));
            else if (replay != null)
            {
                game = Kalmora.Replays.ReplayRun.Compose(replay, scene, GameContent ?? GameSceneContent.Load(contentDir));
                playback = new Kalmora.Replays.ReplayPlayback(replay, scene, game);
                log.Info($"replay: {options.ReplayPath}, {replay.Frames} frames recorded by {replay.Start.Version}");
            }
            else
            {
                var stored = Kalmora.Replays.ReplayStart.SettingsOf(settings!);
                var day = options.PlayDay(() => DateTime.UtcNow);
                game = GameScene.Build(scene, GameContent ?? GameSceneContent.Load(contentDir), settings!, options.Level, dataDir, noDataFolder: dataDir == null, day: day);
                game.Window = this;
                var start = new Kalmora.Replays.ReplayStart(GameVersion.Line, seed, options.Level, game.Services.AdsConfiguration, stored) { Day = day, Editor = options.Editor };
                recorder = new Kalmora.Replays.ReplayRecorder(scene, game, start, dataDir != null ? Kalmora.Autoplay.HeadlessRun.NewReplayFile(dataDir, log) : null, log);
            }
            if (game != null && options.Autoplay)
            {
                int playerSeed = options.Seed ?? Environment.TickCount;
                autoplayer = Kalmora.Autoplay.AutoplayStyles.Create(options.Style, game, scene, options.LoseRate, playerSeed, window: true);
                if (autoplayer is Kalmora.Autoplay.Autoplayer daily)
                {
                    daily.PlaysDaily = options.Daily;
                    daily.PlaysPack = options.YourLevels;
                }
                if (options.Style == Kalmora.Autoplay.AutoplayStyle.Monkey)
                {
                    checks = new Kalmora.Autoplay.HealthChecks(game, scene, dataDir != null ? DataPaths.SettingsFile(dataDir) : null);
                    monkeySeed = playerSeed;
                }
            }
            scene.Load();
            if (options.Editor) game?.OpenEditor();
            int code = Loop(scene, renderer, new StatsOverlay(text) { Visible = options.ShowStats });
            // A game closed in its middle keeps its figures in the statistics, as one left for the menu does.
            if (code == Program.ExitOk && playback == null) game?.GameManager.Closing();
            recorder?.Write();
            return code;
        }
        finally
        {
            // The autoplayer's runs (the monkey resizes at random) leave the player's window as it was.
            if (settings != null && !options.Autoplay) KeepWindow(settings);
            if (audio) Raylib.CloseAudioDevice();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Opens the window at the size asked for, or as the last run left it: on a monitor that exists, full screen when it was.</summary>
    private bool OpenWindow(WindowGeometry? kept)
    {
        if (!DisplayProbe.TryOpen(out var probe)) return false;
        using (probe)
        {
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint | ConfigFlags.HighDpiWindow);
            // Opening a window without a display makes the graphics library report several lines; the
            // player gets one clear line from us instead.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            var (width, height) = WindowMemory.RaisedToLeast(kept?.Width ?? options.WindowWidth, kept?.Height ?? options.WindowHeight);
            Raylib.InitWindow(width, height, Title);
        }
        if (!Raylib.IsWindowReady()) return false;
        // Sharp on a high-density screen: the window is as large as asked in its own units, drawn in the screen's pixels.
        WindowUnits.SetMinSize(WindowMemory.MinWidth, WindowMemory.MinHeight);
        if (kept is { } last)
        {
            var fitted = WindowMemory.Fit(last, WindowUnits.Monitors());
            WindowUnits.SetSize(fitted.Width, fitted.Height);
            WindowUnits.SetPosition(fitted.X, fitted.Y);
            if (fitted.Fullscreen) ToggleFullscreen();
        }
        AppIcon.SetOnWindow();
        log.Info($"window: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, drawn at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} pixels (density {WindowUnits.Density:0.##})");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        // Mirrored nodes and pie slices may wind either way; nothing in 2D needs culling.
        Rlgl.DisableBackfaceCulling();
        return true;
    }

    private bool OpenAudio()
    {
        AlsaMessages.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return true;
        log.Warning("no audio device; running silent");
        return false;
    }

    private int Loop(Scene scene, NodeRenderer renderer, StatsOverlay overlay)
    {
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        double updateMs = 0.0, drawMs = 0.0;
        int frame = 0;
        string? screenshot = options.ScreenshotPath;
        var audio = scene.Audio;

        while (true)
        {
            bool closing = Raylib.WindowShouldClose();
            // A screenshot wanted at the end is taken of one more frame, drawn without a step.
            if (closing && screenshot == null) break;

            if (frame > 0)
            {
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                if (stats.AddFrame(Raylib.GetFrameTime(), updateMs, drawMs, allocated - allocatedBefore, GC.CollectionCount(0)))
                    overlay.Refresh(stats);
                allocatedBefore = allocated;
            }
            frame++;
            bool last = closing || frame == options.Frames;

            input = autoplayer != null && !closing ? autoplayer.NextInput() : default;
            // A resize the autoplayer asks for shows from the next frame, as a player's drag of the border.
            if (input.Resize)
            {
                var (width, height) = WindowMemory.RaisedToLeast(input.ResizeWidth, input.ResizeHeight);
                WindowUnits.SetSize(width, height);
                log.Info($"autoplay: window resized to {width}x{height}");
            }
            else if (playback == null) KeepLeastSize();
            if (input.ToggleFullscreen) log.Info("autoplay: F11");
            HandleKeys(overlay);

            long stepStart = Stopwatch.GetTimestamp();
            if (playback != null && !closing)
            {
                // The recorded frame, in a window of the recorded size; the window's own mouse and keys play no part.
                if (playback.TryNext(out var recorded))
                {
                    if (recorded.ScreenSize != new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight())) WindowUnits.SetSize((int)recorded.ScreenSize.X, (int)recorded.ScreenSize.Y);
                    playback.Play(recorded);
                }
                last |= playback.Done;
            }
            else if (!closing && Step(scene, frame) is { } failed) return failed;
            audio.Update();
            long drawStart = Stopwatch.GetTimestamp();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Palette.Bars);
            var viewport = scene.Camera.Viewport;
            Raylib.DrawRectangleRec(new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height), Palette.GameArea);
            scene.BeginDraw();
            renderer.Draw(scene);
            scene.EndDraw();
            overlay.Draw(stats, viewport, scene.Camera.Scale);
            Rlgl.DrawRenderBatchActive();
            long drawEnd = Stopwatch.GetTimestamp();

            bool saved = !last || screenshot == null || ScreenCapture.SavePng(screenshot);
            Raylib.EndDrawing();

            if (frame == 1)
                log.Info($"first frame drawn: {GC.GetTotalAllocatedBytes() / 1048576.0:F1} MiB allocated since start; " +
                    $"collections gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}");
            updateMs = Stopwatch.GetElapsedTime(stepStart, drawStart).TotalMilliseconds;
            drawMs = Stopwatch.GetElapsedTime(drawStart, drawEnd).TotalMilliseconds;

            if (!saved)
            {
                log.Error($"could not save the screenshot to '{Path.GetFullPath(screenshot!)}'");
                return Program.ExitFailure;
            }
            if (last) break;
        }

        if (playback != null) return Kalmora.Replays.ReplayRun.Report(playback, Console.Out);
        if (options.Frames != null)
            log.Info($"{frame} frames; {stats.FramesPerSecond:F1} fps; update {stats.UpdateMilliseconds:F2} ms, draw {stats.DrawMilliseconds:F2} ms; " +
                $"last frame allocated {stats.LastFrameBytes} B (peak {stats.PeakFrameBytes} B over the last {FrameStats.RefreshSeconds} s); gen0 collections {stats.Gen0Collections}");
        return Program.ExitOk;
    }

    /// <summary>
    /// One frame of play: the window's input (or the autoplayer's) taped, then run. A fault the game
    /// does not handle ends the run with a bug report; the monkey also stops at the first check that
    /// fails, as it does headless. Null to go on, else the exit code.
    /// </summary>
    private int? Step(Scene scene, int frame)
    {
        var window = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // Esc is the game's back button: it never quits (see SetExitKey). The autoplayer's back goes the same way.
        var scripted = ScriptedKey.On(options.Keys, frame, out bool scriptedBack);
        bool back = Raylib.IsKeyPressed(KeyboardKey.Escape) || input.Back || scriptedBack;
        bool focusLost = InBackground();
        // The wheel scrolls the level map a level a notch; the arrow and page keys go with the other keys.
        float scroll = Raylib.GetMouseWheelMove();
        var step = new Kalmora.Replays.FrameInput(options.FixedStep ? HostOptions.FixedStepSeconds : Raylib.GetFrameTime(), ReadPointer(scene, frame), window, back, focusLost, scroll,
            ReadKeys() | scripted | input.Keys);
        string? broken;
        try
        {
            recorder?.Record(step);
            step.Apply(scene, game, ref paused);
            broken = checks?.Check();
        }
        catch (Exception e) when (recorder != null)
        {
            broken = Kalmora.Autoplay.HeadlessRun.Describe(e);
            Kalmora.Autoplay.HeadlessRun.TellBugReport(recorder.WriteBugReport(dataDir, e, tail.Lines(), DateTime.UtcNow), broken, frame, log);
            // The report's line names the fault; the monkey's own line follows for the runs that look for it.
            if (checks == null) return Program.ExitFailure;
        }
        recorder?.AfterFrame();
        if (broken == null) return null;
        log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, Kalmora.Autoplay.HeadlessRun.BrokenLine, monkeySeed, frame, broken));
        return Program.ExitFailure;
    }

    private void HandleKeys(StatsOverlay overlay)
    {
        // The autoplayer's keys go the same way as the keyboard's; a replay's window takes neither.
        if ((Raylib.IsKeyPressed(KeyboardKey.F11) && playback == null) || input.ToggleFullscreen) ToggleFullscreen();
        if (fullscreenAsked)
        {
            // The settings card's switch: applied here, between frames, and kept at once.
            fullscreenAsked = false;
            ToggleFullscreen();
            if (keptSettings != null && !options.Autoplay)
            {
                KeepWindow(keptSettings);
                keptSettings.Save();
            }
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) overlay.Visible = !overlay.Visible;
    }

    /// <summary>The game's keys this frame: the arrows and page keys as they go down and repeat, the others as they go down.</summary>
    private static GameKeys ReadKeys()
    {
        var keys = GameKeys.None;
        if (Steps(KeyboardKey.Up)) keys |= GameKeys.Up;
        if (Steps(KeyboardKey.Down)) keys |= GameKeys.Down;
        if (Steps(KeyboardKey.Left)) keys |= GameKeys.Left;
        if (Steps(KeyboardKey.Right)) keys |= GameKeys.Right;
        if (Steps(KeyboardKey.PageUp)) keys |= GameKeys.PageUp;
        if (Steps(KeyboardKey.PageDown)) keys |= GameKeys.PageDown;
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) keys |= GameKeys.Confirm;
        if (Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsKeyPressed(KeyboardKey.P)) keys |= GameKeys.Pause;
        if (Raylib.IsKeyPressed(KeyboardKey.M)) keys |= GameKeys.Mute;
        if (Raylib.IsKeyPressed(KeyboardKey.F5)) keys |= GameKeys.Reload;
        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (control && Steps(KeyboardKey.Z)) keys |= shift ? GameKeys.Redo : GameKeys.Undo;
        if (control && Steps(KeyboardKey.Y)) keys |= GameKeys.Redo;
        if (Raylib.IsKeyPressed(KeyboardKey.Delete) || Raylib.IsKeyPressed(KeyboardKey.Backspace)) keys |= GameKeys.Delete;
        return keys;
    }

    /// <summary>True on the frame a key goes down and on each of its repeats while held.</summary>
    private static bool Steps(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);

    /// <summary>
    /// A minimised or unfocused window counts as the game being in the background, once the window
    /// has been in front: a window that opens without the focus (a virtual screen has no window
    /// manager to give it) is not a player who left.
    /// </summary>
    private bool InBackground()
    {
        bool front = !Raylib.IsWindowMinimized() && Raylib.IsWindowFocused();
        beenInFront |= front;
        bool away = beenInFront && !front;
        if (away != wasAway) log.Info(away ? "window: in the background" : "window: in front");
        wasAway = away;
        return away;
    }

    /// <summary>The window fills the screen, or will from the next frame.</summary>
    public bool Fullscreen => fullscreen != fullscreenAsked;

    /// <summary>The settings card's full-screen switch: the change comes at the start of the next frame.</summary>
    public void SetFullscreen(bool on)
    {
        if (on != Fullscreen) fullscreenAsked = !fullscreenAsked;
    }

    /// <summary>Full screen on or off; the window's size and place before full screen are what the next start restores.</summary>
    private void ToggleFullscreen()
    {
        if (!fullscreen) windowed = CurrentWindow();
        Raylib.ToggleBorderlessWindowed();
        fullscreen = !fullscreen;
    }

    /// <summary>
    /// A window made smaller than the least size (a desktop that takes no size limits, or none at
    /// all) is set back to it, where a cell's value stays readable.
    /// </summary>
    private void KeepLeastSize()
    {
        if (fullscreen || Raylib.IsWindowMinimized()) return;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var least = WindowMemory.RaisedToLeast(width, height);
        if (least != (width, height)) WindowUnits.SetSize(least.Width, least.Height);
    }

    private static WindowGeometry CurrentWindow()
    {
        var position = WindowUnits.Position;
        return new WindowGeometry((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    private void KeepWindow(ISettingsStore settings)
    {
        if (!Raylib.IsWindowReady()) return;
        var window = fullscreen ? windowed : CurrentWindow();
        WindowMemory.Write(settings, window with { Fullscreen = fullscreen });
    }

    /// <summary>The autoplayer's pointer with --autoplay; else the mouse, unless a scripted click of the command line covers this frame.</summary>
    private PointerState ReadPointer(Scene scene, int frame) =>
        autoplayer != null ? input.Pointer :
        ScriptedClick.TryGetState(options.Clicks, frame, scene.Camera, out var scripted) ? scripted : PointerReader.Read();

}
