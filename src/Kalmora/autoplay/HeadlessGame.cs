using Kalmora.Platform;

namespace Kalmora.Autoplay;

/// <summary>
/// The real game scene without a window: silent audio, the canvas seen through a phone-sized
/// screen, stepped with a fixed frame delta as fast as the machine allows and played by the
/// autoplayer. The same scene the window shows, so what it proves holds for the game.
/// </summary>
public sealed class HeadlessGame
{
    /// <summary>Game time of one frame: the window's 60 frames a second.</summary>
    public const float FrameDelta = 1f / 60f;

    private HeadlessGame(Scene scene, GameScene game)
    {
        Scene = scene;
        Game = game;
        Player = new Autoplayer(game, scene);
    }

    public Scene Scene { get; }
    public GameScene Game { get; }
    public Autoplayer Player { get; }

    /// <summary>Frames stepped so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Composes and loads the game scene; a level given becomes the stored level.</summary>
    public static HeadlessGame Create(GameSceneContent content, ISettingsStore settings, string dataDir, int seed, int? level, ILog log)
    {
        var scene = new Scene(log, new SeededRandom(seed));
        SceneAudio.Use(scene, new SilentAudioDevice(scene.Clock));
        scene.Camera.SetScreenSize(new System.Numerics.Vector2(HostOptions.DefaultWindowWidth, HostOptions.DefaultWindowHeight));
        var game = GameScene.Build(scene, content, settings, level, dataDir);
        scene.Load();
        return new HeadlessGame(scene, game);
    }

    /// <summary>One frame, with the autoplayer's pointer.</summary>
    public void Step()
    {
        Scene.Step(FrameDelta, Player.Next());
        SceneAudio.Device(Scene).Update();
        Frames++;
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
