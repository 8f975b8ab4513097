using System.Diagnostics;
using System.Numerics;
using Kalmora.Platform;
using Raylib_cs;

namespace Kalmora.Desktop;

/// <summary>
/// Runs the game in a desktop window: opens the window and audio, composes the scene, then each
/// frame reads the mouse and the clock, steps the scene and draws it letterboxed.
/// </summary>
internal sealed class DesktopHost
{
    public const string Title = "Kalmora";

    private readonly HostOptions options;
    private readonly ILog log;
    private readonly FrameStats stats = new();
    private bool paused;
    private int monkeySeed;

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
        this.log = log;
    }

    public int Run()
    {
        var dataDir = DataPaths.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
        if (!OpenWindow())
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
            IRandomSource random = options.Seed is int seed ? new SeededRandom(seed) : new SeededRandom();
            var scene = new Scene(log, random);
            // Without a device (already reported above) sounds still run their course, unheard.
            using IAudioDevice audioDevice = audio ? new RaylibAudioDevice(scene.Clock) : new SilentAudioDevice(scene.Clock);
            scene.Audio = audioDevice;
            scene.Shaders.Registry = shaders;
            if (options.Tool is { } tool) tool.Build(scene, options.ToolStart(contentDir, dataDir));
            else
            {
                ISettingsStore settings = dataDir != null ? new JsonSettingsStore(DataPaths.SettingsFile(dataDir), log) : new MemorySettingsStore();
                game = GameScene.Build(scene, GameContent ?? GameSceneContent.Load(contentDir), settings, options.Level, dataDir, noDataFolder: dataDir == null);
            }
            if (game != null && options.Autoplay)
            {
                int playerSeed = options.Seed ?? Environment.TickCount;
                autoplayer = Kalmora.Autoplay.AutoplayStyles.Create(options.Style, game, scene, options.LoseRate, playerSeed, window: true);
                if (options.Style == Kalmora.Autoplay.AutoplayStyle.Monkey)
                {
                    checks = new Kalmora.Autoplay.HealthChecks(game, scene, dataDir != null ? DataPaths.SettingsFile(dataDir) : null);
                    monkeySeed = playerSeed;
                }
            }
            scene.Load();
            return Loop(scene, renderer, new StatsOverlay(text) { Visible = options.ShowStats });
        }
        finally
        {
            if (audio) Raylib.CloseAudioDevice();
            Raylib.CloseWindow();
        }
    }

    private bool OpenWindow()
    {
        if (!DisplayProbe.TryOpen(out var probe)) return false;
        using (probe)
        {
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
            // Opening a window without a display makes the graphics library report several lines; the
            // player gets one clear line from us instead.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.InitWindow(options.WindowWidth, options.WindowHeight, Title);
        }
        if (!Raylib.IsWindowReady()) return false;
        AppIcon.SetOnWindow();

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

            TrackPause(scene);
            scene.Camera.SetScreenSize(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            input = autoplayer != null && !closing ? autoplayer.NextInput() : default;
            // A resize the autoplayer asks for shows from the next frame, as a player's drag of the border.
            if (input.Resize)
            {
                Raylib.SetWindowSize(input.ResizeWidth, input.ResizeHeight);
                log.Info($"autoplay: window resized to {input.ResizeWidth}x{input.ResizeHeight}");
            }
            if (input.ToggleFullscreen) log.Info("autoplay: F11");
            HandleKeys(overlay);

            long stepStart = Stopwatch.GetTimestamp();
            if (!closing && checks != null)
            {
                // The monkey stops the game at the first thing broken, as it does headless.
                string? broken;
                try
                {
                    scene.Step(options.FixedStep ? HostOptions.FixedStepSeconds : Raylib.GetFrameTime(), ReadPointer(scene, frame));
                    broken = checks.Check();
                }
                catch (Exception e)
                {
                    broken = Kalmora.Autoplay.HeadlessRun.Describe(e);
                }
                if (broken != null)
                {
                    log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, Kalmora.Autoplay.HeadlessRun.BrokenLine, monkeySeed, frame, broken));
                    return Program.ExitFailure;
                }
            }
            else if (!closing) scene.Step(options.FixedStep ? HostOptions.FixedStepSeconds : Raylib.GetFrameTime(), ReadPointer(scene, frame));
            audio.Update();
            long drawStart = Stopwatch.GetTimestamp();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Palette.Bars);
            var viewport = scene.Camera.Viewport;
            Raylib.DrawRectangleRec(new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height), Palette.GameArea);
            renderer.Draw(scene);
            overlay.Draw(stats);
            Rlgl.DrawRenderBatchActive();
            long drawEnd = Stopwatch.GetTimestamp();

            bool saved = !last || screenshot == null || ScreenCapture.SavePng(screenshot);
            Raylib.EndDrawing();

            updateMs = Stopwatch.GetElapsedTime(stepStart, drawStart).TotalMilliseconds;
            drawMs = Stopwatch.GetElapsedTime(drawStart, drawEnd).TotalMilliseconds;

            if (!saved)
            {
                log.Error($"could not save the screenshot to '{Path.GetFullPath(screenshot!)}'");
                return Program.ExitFailure;
            }
            if (last) break;
        }

        if (options.Frames != null)
            log.Info($"{frame} frames; {stats.FramesPerSecond:F1} fps; update {stats.UpdateMilliseconds:F2} ms, draw {stats.DrawMilliseconds:F2} ms; " +
                $"last frame allocated {stats.LastFrameBytes} B (peak {stats.PeakFrameBytes} B over the last {FrameStats.RefreshSeconds} s); gen0 collections {stats.Gen0Collections}");
        return Program.ExitOk;
    }

    private void HandleKeys(StatsOverlay overlay)
    {
        // The autoplayer's keys go the same way as the keyboard's.
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || input.ToggleFullscreen) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) overlay.Visible = !overlay.Visible;
        // Esc is the game's back button: it never quits (see SetExitKey).
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) || input.Back) game?.Back();
        // The wheel and the arrow keys scroll the level map: a notch or an arrow is one level, a page key five.
        float scroll = Raylib.GetMouseWheelMove() + Steps(KeyboardKey.Up) - Steps(KeyboardKey.Down)
            + 5f * (Steps(KeyboardKey.PageUp) - Steps(KeyboardKey.PageDown));
        if (scroll != 0f) game?.Scroll(scroll);
    }

    /// <summary>1 on the frame a key goes down and on each of its repeats while held, else 0.</summary>
    private static float Steps(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key) ? 1f : 0f;

    /// <summary>The autoplayer's pointer with --autoplay; else the mouse, unless a scripted click of the command line covers this frame.</summary>
    private PointerState ReadPointer(Scene scene, int frame) =>
        autoplayer != null ? input.Pointer :
        ScriptedClick.TryGetState(options.Clicks, frame, scene.Camera, out var scripted) ? scripted : PointerReader.Read();

    /// <summary>A minimised or unfocused window counts as the game being in the background.</summary>
    private void TrackPause(Scene scene)
    {
        bool now = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
        if (now == paused) return;
        paused = now;
        scene.NotifyApplicationPaused(now);
    }
}
