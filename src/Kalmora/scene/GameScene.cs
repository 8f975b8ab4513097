using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.EffectSystem;
using Kalmora.LevelSystem;
using Kalmora.LevelSystem.VictoryConditionSystem;
using Kalmora.ModifySystem;
using Kalmora.Platform;
using Kalmora.PoolSystem;
using Kalmora.SoundSystem;
using Kalmora.UI;
using Kalmora.VibrationSystem;

namespace Kalmora;

/// <summary>
/// The game's one real scene: a canvas with the board (the route strip), the layer the dragged cell
/// is drawn on, the merge effects and the floating scores, and every component of the board wired
/// to the others. Until the game's screens exist, the stored level is played at once: built when
/// the scene starts, running as soon as its route strip has settled, with the score and the moves
/// in two plain texts at the top.
/// </summary>
public sealed class GameScene
{
    /// <summary>Height of the band above the board that holds the score and the moves, in canvas units.</summary>
    public const float HudBand = 220f;

    /// <summary>Side of a rank goal's picture at the top of the screen, in canvas units.</summary>
    public const float GoalPictureSide = 64f;

    /// <summary>Merges are tested when the dragged cell is dropped.</summary>
    public const bool ManualMergeCondition = true;

    /// <summary>The pop of a merge result: up to 1.25 of its size at a third of the animation, then back.</summary>
    public static AnimationCurve CreateScaleCurve() => new(
        new Keyframe(0f, 1f, 0f, 2.4f),
        new Keyframe(0.3f, 1.25f, 0f, 0f),
        new Keyframe(0.7f, 0.96f, 0f, 0f),
        new Keyframe(1f, 1f, 0f, 0f));

    private static readonly Color BackgroundColor = Color.FromRgb(0x1F2A36);
    private static readonly Color TextColor = Color.FromRgb(0xF4EBDD);

    private GameScene() { }

    public Canvas Canvas { get; private init; } = null!;

    /// <summary>The board area under the texts; the route container fills it and the vibration shakes it.</summary>
    public Node Board { get; private init; } = null!;

    public Node RouteContainer { get; private init; } = null!;

    /// <summary>The layer above the board that holds the dragged cell.</summary>
    public Node DragArea { get; private init; } = null!;

    public PoolManager Pool { get; private init; } = null!;
    public CellGenerator CellGenerator { get; private init; } = null!;
    public LevelManager LevelManager { get; private init; } = null!;
    public LevelGenerator LevelGenerator { get; private init; } = null!;
    public CellSpeedController SpeedController { get; private init; } = null!;
    public ModifierManager ModifierManager { get; private init; } = null!;
    public DragCounter DragCounter { get; private init; } = null!;
    public VisibleController VisibleController { get; private init; } = null!;
    public CellManager CellManager { get; private init; } = null!;
    public EffectManager EffectManager { get; private init; } = null!;
    public ScoreIndicator ScoreIndicator { get; private init; } = null!;
    public SoundManager SoundManager { get; private init; } = null!;
    public VibrationManager VibrationManager { get; private init; } = null!;
    public VictoryConditionManager VictoryManager { get; private init; } = null!;
    public ScoreVictoryConditionController ScoreVictory { get; private init; } = null!;
    public RankVictoryConditionController RankVictory { get; private init; } = null!;

    /// <summary>The goal of the level's parts, shown at the top of the screen.</summary>
    public ProgressIndicator ProgressIndicator { get; private init; } = null!;

    /// <summary>Points scored in the current level part.</summary>
    public int Score => hud.Score;

    public Text ScoreText => hud.ScoreText;

    public Text MovesText => hud.MovesText;

    private GameSceneHud hud = null!;

    /// <summary>
    /// Composes the scene from checked content; the caller loads the scene afterwards. A level given
    /// is stored as the level reached (saved at once); the stored level is played.
    /// </summary>
    public static GameScene Build(Scene scene, GameSceneContent content, ISettingsStore settings, int? level)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(settings);

        var canvas = Canvas.Create(scene, "Canvas");
        var root = canvas.Node;
        var background = root.CreateChild("Background");
        background.Stretch();
        var backdrop = background.AddComponent<Image>();
        backdrop.Color = BackgroundColor;
        backdrop.RaycastTarget = false;

        var board = root.CreateChild("Board");
        board.Stretch();
        board.SizeDelta = new Vector2(0f, -HudBand);
        board.AnchoredPosition = new Vector2(0f, -HudBand * 0.5f);
        var routes = board.CreateChild("Routes");
        routes.Stretch();
        var cells = board.CreateChild("Cells");
        cells.Stretch();
        var shake = board.AddComponent<VibrationShake>();

        var effects = root.CreateChild("Effects");
        effects.Stretch();
        var dragArea = root.CreateChild("DragArea");
        dragArea.Stretch();
        var scores = root.CreateChild("Scores");
        scores.Stretch();

        var systems = scene.CreateNode("Systems");
        var pool = scene.CreateNode("Pool").AddComponent<PoolManager>();

        var look = CellLook.Create(content.Cells.Palette);
        var generator = systems.AddComponent<CellGenerator>();
        generator.CellCanvas = canvas;
        generator.CellContainer = cells;
        generator.CellDatabase = look.CreateDatabase();
        generator.Info = content.Cells.GeneratorInfo;
        generator.PoolManager = pool;

        var levelManager = systems.AddComponent<LevelManager>();
        levelManager.SettingsStore = settings;
        if (level is int chosen) levelManager.CurrentLevel = chosen;

        var levelGenerator = systems.AddComponent<LevelGenerator>();
        levelGenerator.LevelDatabase = content.Levels;
        levelGenerator.RouteContainer = routes;
        levelGenerator.MainCanvas = canvas;

        var speed = systems.AddComponent<CellSpeedController>();
        speed.LevelGenerator = levelGenerator;

        var modifiers = systems.AddComponent<ModifierManager>();
        modifiers.LevelGenerator = levelGenerator;

        var dragCounter = systems.AddComponent<DragCounter>();
        var visible = systems.AddComponent<VisibleController>();
        visible.Canvas = canvas;

        var effectManager = systems.AddComponent<EffectManager>();
        effectManager.EffectDatabase = content.Effects.Database;
        effectManager.PoolManager = pool;
        effectManager.DefaultUiContainer = effects;

        var indicator = systems.AddComponent<ScoreIndicator>();
        indicator.EffectManager = effectManager;
        indicator.ScoreArea = scores;

        var soundNode = scene.CreateNode("Sound");
        var soundManager = soundNode.AddComponent<SoundManager>();
        soundManager.Mixer = SceneAudio.Device(scene).Mixer;
        soundManager.PoolManager = pool;
        soundManager.DatabaseManager = content.Sounds;
        soundManager.UiSoundEmitter = soundNode.CreateChild("UI Sound").AddComponent<AudioEmitter>();
        soundManager.Settings = settings;

        var vibration = systems.AddComponent<VibrationManager>();
        vibration.SettingsStore = settings;
        vibration.Platform = new ShakeVibrationPlatform(shake);

        var cellManager = systems.AddComponent<CellManager>();
        cellManager.ManualMergeCondition = ManualMergeCondition;
        cellManager.ScaleCurve = CreateScaleCurve();
        cellManager.DragArea = dragArea;
        cellManager.DragCounter = dragCounter;
        cellManager.SpeedController = speed;
        cellManager.CellGenerator = generator;
        cellManager.EffectManager = effectManager;
        cellManager.LevelGenerator = levelGenerator;
        cellManager.ModifierManager = modifiers;
        cellManager.ScoreIndicator = indicator;
        cellManager.SoundManager = soundManager;
        cellManager.VibrationManager = vibration;
        cellManager.VisibleController = visible;

        modifiers.Controllers = GameSceneModifiers.Create(systems, new GameSceneBoard(canvas, pool, generator, cellManager, levelGenerator, effectManager, soundManager));

        var scoreVictory = systems.AddComponent<ScoreVictoryConditionController>();
        scoreVictory.CellManager = cellManager;
        var rankVictory = systems.AddComponent<RankVictoryConditionController>();
        content.Effects.RankFinish.Apply(rankVictory);
        rankVictory.FinishCellPrototype = generator.CellDatabase.SimpleCell;
        rankVictory.CellContainerPrototype = RankFinishLook.CreatePicturePrototype(GoalPictureSide);
        rankVictory.CellDatabase = generator.CellDatabase;
        rankVictory.CellManager = cellManager;
        rankVictory.CellGenerator = generator;
        rankVictory.EffectManager = effectManager;
        rankVictory.LevelGenerator = levelGenerator;
        rankVictory.SoundManager = soundManager;
        var victory = systems.AddComponent<VictoryConditionManager>();
        victory.Controllers = [scoreVictory, rankVictory];

        var hud = root.AddComponent<GameSceneHud>();
        hud.Setup(root, HudBand, TextColor, cellManager, dragCounter, levelManager, levelGenerator, victory);

        return new GameScene
        {
            Canvas = canvas,
            Board = board,
            RouteContainer = routes,
            DragArea = dragArea,
            Pool = pool,
            CellGenerator = generator,
            LevelManager = levelManager,
            LevelGenerator = levelGenerator,
            SpeedController = speed,
            ModifierManager = modifiers,
            DragCounter = dragCounter,
            VisibleController = visible,
            CellManager = cellManager,
            EffectManager = effectManager,
            ScoreIndicator = indicator,
            SoundManager = soundManager,
            VibrationManager = vibration,
            VictoryManager = victory,
            ScoreVictory = scoreVictory,
            RankVictory = rankVictory,
            ProgressIndicator = victory.ProgressIndicators[0],
            hud = hud,
        };
    }
}
