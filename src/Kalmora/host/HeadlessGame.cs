using System.Numerics;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.Replays;

namespace Kalmora.Autoplay;

/// <summary>
/// The real game scene without a window: silent audio, the canvas seen through a phone-sized
/// screen, stepped with a fixed frame delta as fast as the machine allows and played by the
/// autoplayer (or the monkey). The same scene the window shows, so what it proves holds for the game.
/// </summary>
public sealed class HeadlessGame
{
    /// <summary>Game time of one frame: the window's 60 frames a second.</summary>
    public const float FrameDelta = 1f / 60f;

    private bool focusLost;

    private HeadlessGame(Scene scene, GameScene game, IPlayer player, ReplayStart start)
    {
        Scene = scene;
        Game = game;
        Player = player;
        Start = start;
    }

    public Scene Scene { get; }
    public GameScene Game { get; }
    public IPlayer Player { get; }

    /// <summary>What the game started from, as a replay of it needs.</summary>
    public ReplayStart Start { get; }

    /// <summary>Tapes every frame from when it is set; null records nothing.</summary>
    public ReplayRecorder? Recorder { get; private set; }

    /// <summary>Frames stepped so far, the one under way included: a frame that throws is counted.</summary>
    public long Frames { get; private set; }

    /// <summary>Composes and loads the game scene; a level given becomes the stored level.</summary>
    public static HeadlessGame Create(GameSceneContent content, ISettingsStore settings, string? dataDir, int seed, int? level, ILog log,
        AutoplayStyle style = AutoplayStyle.Default, float loseRate = 0f, DateOnly? day = null, bool daily = false)
    {
        var stored = ReplayStart.SettingsOf(settings);
        var scene = CreateScene(seed, log);
        var playDay = day ?? LevelSystem.DailyLevel.DefaultDay;
        var game = GameScene.Build(scene, content, settings, level, dataDir, noDataFolder: dataDir == null, day: playDay);
        scene.Load();
        var player = AutoplayStyles.Create(style, game, scene, loseRate, seed, window: false);
        if (player is Autoplayer autoplayer) autoplayer.PlaysDaily = daily;
        return new HeadlessGame(scene, game, player, new ReplayStart(GameVersion.Line, seed, level, game.Services.AdsConfiguration, stored) { Day = playDay });
    }

    /// <summary>The scene a headless game runs in: silent, seen through a phone-sized screen.</summary>
    internal static Scene CreateScene(int seed, ILog log)
    {
        var scene = new Scene(log, new SeededRandom(seed));
        scene.Audio = new SilentAudioDevice(scene.Clock);
        scene.Shaders.Registry = new UnseenShaders();
        scene.Camera.SetScreenSize(new Vector2(HostOptions.DefaultWindowWidth, HostOptions.DefaultWindowHeight));
        return scene;
    }

    /// <summary>Records the game from the next frame on (from its start when called before the first), into the file when one is given.</summary>
    public ReplayRecorder Record(string? path, ILog log, int capacity = InputTape.DefaultCapacity, Func<long>? timestamp = null) =>
        Recorder = new ReplayRecorder(Scene, Game, Start, path, log, capacity, timestamp);

    /// <summary>
    /// One frame with the player's input: Esc is the game's back key, a resize changes the screen the
    /// canvas is seen through; keys given are pressed in the same frame, as a person at the keyboard would.
    /// </summary>
    public void Step(GameKeys keys = GameKeys.None)
    {
        Frames++;
        var input = Player.NextInput();
        var screen = input.Resize ? new Vector2(input.ResizeWidth, input.ResizeHeight) : Scene.Camera.ScreenSize;
        var frame = new FrameInput(FrameDelta, input.Pointer, screen, input.Back, FocusLost: false, Keys: keys | input.Keys);
        Recorder?.Record(frame);
        frame.Apply(Scene, Game, ref focusLost);
        Scene.Audio.Update();
        Recorder?.AfterFrame();
    }

    /// <summary>Steps until the condition holds or the frames run out; true when it held.</summary>
    public bool RunUntil(Func<bool> done, long maxFrames)
    {
        ArgumentNullException.ThrowIfNull(done);
        for (long i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }
}
