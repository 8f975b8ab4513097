using System.Numerics;
using Kalmora.Platform;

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

    private HeadlessGame(Scene scene, GameScene game, IPlayer player)
    {
        Scene = scene;
        Game = game;
        Player = player;
    }

    public Scene Scene { get; }
    public GameScene Game { get; }
    public IPlayer Player { get; }

    /// <summary>Frames stepped so far, the one under way included: a frame that throws is counted.</summary>
    public long Frames { get; private set; }

    /// <summary>Composes and loads the game scene; a level given becomes the stored level.</summary>
    public static HeadlessGame Create(GameSceneContent content, ISettingsStore settings, string? dataDir, int seed, int? level, ILog log,
        AutoplayStyle style = AutoplayStyle.Default, float loseRate = 0f)
    {
        var scene = new Scene(log, new SeededRandom(seed));
        scene.Audio = new SilentAudioDevice(scene.Clock);
        scene.Shaders.Registry = new UnseenShaders();
        scene.Camera.SetScreenSize(new Vector2(HostOptions.DefaultWindowWidth, HostOptions.DefaultWindowHeight));
        var game = GameScene.Build(scene, content, settings, level, dataDir, noDataFolder: dataDir == null);
        scene.Load();
        var player = AutoplayStyles.Create(style, game, scene, loseRate, seed, window: false);
        return new HeadlessGame(scene, game, player);
    }

    /// <summary>One frame with the player's input: Esc is the game's back key, a resize changes the screen the canvas is seen through.</summary>
    public void Step()
    {
        Frames++;
        var input = Player.NextInput();
        if (input.Resize) Scene.Camera.SetScreenSize(new Vector2(input.ResizeWidth, input.ResizeHeight));
        if (input.Back) Game.Back();
        Scene.Step(FrameDelta, input.Pointer);
        Scene.Audio.Update();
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
