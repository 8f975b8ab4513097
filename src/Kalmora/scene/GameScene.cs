using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.EffectSystem;
using Kalmora.LevelSystem;
using Kalmora.LevelSystem.VictoryConditionSystem;
using Kalmora.ModifySystem;
using Kalmora.ModifySystem.Universal;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.PoolSystem;
using Kalmora.RuleSystem;
using Kalmora.SoundSystem;
using Kalmora.SpecialCells;
using Kalmora.UI;
using Kalmora.VibrationSystem;

namespace Kalmora;

/// <summary>
/// The game's one real scene: a canvas with the board (the route strip), the layer the dragged cell
/// is drawn on, the merge effects and the floating scores, the game's screens over it, and every
/// component wired to the others. The game starts at the menu; the game manager drives the rest.
/// The screens are composed in <see cref="GameScreens"/>.
/// </summary>
public sealed class GameScene
{
    /// <summary>Height of the band above the board that holds the game screen's pause button and goal, in canvas units.</summary>
    public const float HudBand = 220f;

    /// <summary>Space between the routes of a level's parts, in canvas units: a neighbouring part's rings and glow stay off the screen.</summary>
    public const float RouteGap = 120f;

    /// <summary>Side of a rank goal's picture at the top of the screen, in canvas units.</summary>
    public const float GoalPictureSide = 64f;

    /// <summary>Share of the line's speed at the start of a slow motion.</summary>
    public const float SlowMotionFactor = 0.25f;

    /// <summary>Seconds of game time a slow motion takes to ease back to full speed.</summary>
    public const float SlowMotionSeconds = 6f;

    /// <summary>Merges are tested when the dragged cell is dropped.</summary>
    public const bool ManualMergeCondition = true;

    /// <summary>The pop of a merge result: up to 1.25 of its size at a third of the animation, then back.</summary>
    public static AnimationCurve CreateScaleCurve() => new(
        new Keyframe(0f, 1f, 0f, 2.4f),
        new Keyframe(0.3f, 1.25f, 0f, 0f),
        new Keyframe(0.7f, 0.96f, 0f, 0f),
        new Keyframe(1f, 1f, 0f, 0f));

    private static readonly Color BackgroundColor = Color.FromRgb(0x1F2A36);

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

    /// <summary>The player's records: every level's best figures and the totals of every game.</summary>
    public LevelRecords Records { get; private init; } = null!;
    public LevelGenerator LevelGenerator { get; private init; } = null!;
    public CellSpeedController SpeedController { get; private init; } = null!;
    public ModifierManager ModifierManager { get; private init; } = null!;

    /// <summary>Makes the wild cell on request (the HUD's button calls its Create).</summary>
    public UniversalModifierController UniversalController { get; private init; } = null!;
    public DragCounter DragCounter { get; private init; } = null!;
    public VisibleController VisibleController { get; private init; } = null!;
    public CellManager CellManager { get; private init; } = null!;
    public EffectManager EffectManager { get; private init; } = null!;
    public ScoreIndicator ScoreIndicator { get; private init; } = null!;
    public SoundManager SoundManager { get; private init; } = null!;

    /// <summary>The warning as the head nears the finish.</summary>
    public DangerWarning DangerWarning { get; private init; } = null!;
    public VibrationManager VibrationManager { get; private init; } = null!;

    /// <summary>The colour-blind switch: its Enabled is what a settings screen reads and writes.</summary>
    public ColourBlindMode ColourBlind { get; private init; } = null!;
    public VictoryConditionManager VictoryManager { get; private init; } = null!;
    public ScoreVictoryConditionController ScoreVictory { get; private init; } = null!;
    public RankVictoryConditionController RankVictory { get; private init; } = null!;

    /// <summary>The goal of the level's parts, shown in the top bar.</summary>
    public GoalRow GoalRow => Screens.GameGoal;

    /// <summary>Follows each game for the result cards and writes the records.</summary>
    public GameResults Results => GameManager.Results;

    /// <summary>Runs the game from the menu to its result.</summary>
    public GameManager GameManager { get; private init; } = null!;

    /// <summary>The screens and their manager.</summary>
    public GameScreens Screens { get; private init; } = null!;

    public PanelManager PanelManager => Screens.PanelManager;
    public MenuPanel MenuPanel => Screens.Menu;
    public LevelPanel LevelPanel => Screens.Level;
    public TargetPanel TargetPanel => Screens.Target;
    public GamePanel GamePanel => Screens.Game;
    public PausePanel PausePanel => Screens.Pause;
    public PreFailPanel PreFailPanel => Screens.PreFail;
    public FailPanel FailPanel => Screens.Fail;
    public VictoryPanel VictoryPanel => Screens.Victory;
    public MapPanel MapPanel => Screens.Map;
    public SettingsPanel SettingsPanel => Screens.Settings;
    public Editor.EditorPanel EditorPanel => Screens.Editor;

    /// <summary>The window the game runs in, for the settings card's full-screen switch; none headless.</summary>
    public IWindowHost? Window
    {
        get => Screens.Settings.Window;
        set => Screens.Settings.Window = value;
    }

    /// <summary>The ads, the analytics and the social start-up.</summary>
    public GameSceneServices Services { get; private init; } = null!;

    /// <summary>The game screen's widgets: moves, settings and the two cooldown buttons.</summary>
    internal GameSceneWidgets Widgets { get; private init; } = null!;

    /// <summary>The level's and the part's score and the moves made: what the goal, the autoplayer and the result screens read.</summary>
    public ScoreKeeper ScoreKeeper { get; private init; } = null!;

    /// <summary>Points scored in the current level part.</summary>
    public int Score => ScoreKeeper.PartScore;

    /// <summary>
    /// The back key (Esc on the desktop): closes an advertisement on the screen early, or else
    /// presses the back button of the screen on top. True when it did something.
    /// </summary>
    public bool Back() => Services.CloseShownAd() || Screens.Back();

    /// <summary>
    /// The game's keys of one frame: M mutes the music and sounds (or turns them on again) and says
    /// so for a moment; the others go to the screens (see <see cref="GameScreens.Press"/>), except
    /// while an ad's video is on the screen, which takes none of them. True when a key did something.
    /// </summary>
    public bool Press(GameKeys keys)
    {
        bool did = false;
        if ((keys & GameKeys.Reload) != 0)
        {
            ReloadContent();
            did = true;
        }
        if ((keys & GameKeys.Mute) != 0)
        {
            Screens.Notice.Show(Widgets.Settings.ToggleMute() ? GameScreens.MutedNotice : GameScreens.UnmutedNotice);
            did = true;
        }
        keys &= ~(GameKeys.Mute | GameKeys.Reload);
        if (keys == GameKeys.None || Services.AdService.IsShowing) return did;
        return Screens.Press(keys) || did;
    }

    /// <summary>Reads the content again (F5): good content replaces the level list and the stars where no level is in play; see <see cref="Kalmora.ContentReload"/>.</summary>
    public ContentReload ContentReload { get; private set; } = null!;

    /// <summary>
    /// Reads and checks the content folder again, as F5 does: a bad file's line stays on the screen
    /// until a reload succeeds and the content in play is kept. Returns that line, or null when the
    /// content was good. On the game's thread only (a file watcher sets a flag and calls this on the next frame).
    /// </summary>
    public string? ReloadContent() => ContentReload.Reload();

    /// <summary>The level editor over the menu (--editor): asked for once the scene has loaded.</summary>
    public void OpenEditor() => PanelManager.TryShow(PanelType.Editor, PanelTransitionType.Override);

    /// <summary>The mouse wheel: scroll the level map, while it is on top, by a number of levels (positive towards the level reached).</summary>
    public bool Scroll(float levels) => Screens.Scroll(levels);

    /// <summary>
    /// Composes the scene from checked content; the caller loads the scene afterwards. A level given
    /// is stored as the level reached (saved at once); the menu shows the stored level and its play
    /// button plays it. The analytics files go to the data folder (when none is given, a folder of
    /// this scene in a folder of this process under the system's temporary folder). Ad numbers given
    /// (a replay's) stand in for the data folder's ads.json and the environment.
    /// </summary>
    public static GameScene Build(Scene scene, GameSceneContent content, ISettingsStore settings, int? level, string? dataDir = null, bool noDataFolder = false,
        AdsConfiguration? ads = null, DateOnly? day = null)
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
        var danger = board.CreateChild("Danger");
        danger.Stretch();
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
        var colourBlind = systems.AddComponent<ColourBlindMode>();
        colourBlind.SettingsStore = settings;
        colourBlind.Look = look;
        // Before the first cell is made, so every face is handed out as the stored switch says.
        colourBlind.Apply();
        var generator = systems.AddComponent<CellGenerator>();
        generator.CellCanvas = canvas;
        generator.CellContainer = cells;
        generator.CellDatabase = look.CreateDatabase();
        generator.Info = content.Cells.GeneratorInfo;
        generator.PoolManager = pool;

        var levelManager = systems.AddComponent<LevelManager>();
        levelManager.SettingsStore = settings;
        if (level is int chosen) levelManager.CurrentLevel = chosen;
        var records = systems.AddComponent<LevelRecords>();
        records.SettingsStore = settings;

        var levelGenerator = systems.AddComponent<LevelGenerator>();
        levelGenerator.LevelDatabase = content.Levels;
        levelGenerator.RouteContainer = routes;
        levelGenerator.RouteGap = RouteGap;
        levelGenerator.MainCanvas = canvas;

        var speed = systems.AddComponent<CellSpeedController>();
        speed.LevelGenerator = levelGenerator;
        // The slow-motion button's effect: the line drops to this share of its speed and eases back over the time.
        speed.SlowMotionFactor = SlowMotionFactor;
        speed.EffectTime = SlowMotionSeconds;
        speed.EffectCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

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
        soundManager.Mixer = scene.Audio.Mixer;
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
        indicator.CellManager = cellManager;
        cellManager.SoundManager = soundManager;
        cellManager.VibrationManager = vibration;
        cellManager.VisibleController = visible;

        modifiers.Controllers = GameSceneModifiers.Create(systems, new SpecialCellWiring(canvas, pool, generator, cellManager, levelGenerator, effectManager, soundManager, content.Cells.Palette, content.Cells.Looks));
        var universalController = GameSceneModifiers.Find<UniversalModifierController>(modifiers.Controllers)!;

        var scoreKeeper = systems.AddComponent<ScoreKeeper>();
        scoreKeeper.CellManager = cellManager;
        scoreKeeper.LevelGenerator = levelGenerator;

        var scoreVictory = systems.AddComponent<ScoreVictoryConditionController>();
        scoreVictory.ScoreKeeper = scoreKeeper;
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

        var gameManager = systems.AddComponent<GameManager>();
        gameManager.CellManager = cellManager;
        gameManager.Day = day ?? DailyLevel.DefaultDay;
        gameManager.CellGenerator = generator;
        gameManager.DragCounter = dragCounter;
        gameManager.ScoreKeeper = scoreKeeper;
        var results = systems.AddComponent<GameResults>();
        results.Records = records;
        results.ScoreKeeper = scoreKeeper;
        results.CellManager = cellManager;
        results.LevelGenerator = levelGenerator;
        results.Stars = content.Stars;
        gameManager.Results = results;
        gameManager.EffectManager = effectManager;
        gameManager.LevelGenerator = levelGenerator;
        gameManager.LevelManager = levelManager;
        gameManager.VictoryConditionManager = victory;
        GameSceneTutorial.Create(scene, new GameSceneTutorialParts(board, dragArea, pool, cellManager, generator, speed, modifiers, levelManager, levelGenerator, gameManager, content.Scenarios, settings));

        // The screens come after the board's layers, so they are drawn over it.
        var screens = GameScreens.Build(scene, root, new GameScreens.Context(
            levelManager, gameManager, victory, soundManager, vibration, generator.CellDatabase, content.Cells.Palette, levelGenerator, scoreKeeper, records, settings)
        {
            CellInfo = content.Cells.GeneratorInfo,
        });
        var curtain = board.AddComponent<BoardCurtain>();
        curtain.Board = board.AddComponent<CanvasGroup>();
        curtain.Victory = screens.Victory;
        curtain.Menu = screens.Menu;
        var widgets = GameSceneWidgets.Build(screens.Game.Node, soundManager, vibration, speed, dragCounter, universalController);
        screens.AddButtons(widgets.Buttons);
        screens.ScaleTopBar(widgets.MovesText, widgets.SettingsArea);
        screens.Settings.Gear = widgets.Settings;
        screens.Settings.ColourBlind = colourBlind;

        var focusPause = systems.AddComponent<FocusPause>();
        focusPause.Panels = screens.PanelManager;
        focusPause.GamePanel = screens.Game;
        focusPause.Sound = soundManager;

        var warning = systems.AddComponent<DangerWarning>();
        warning.CellManager = cellManager;
        warning.GameManager = gameManager;
        warning.Panels = screens.PanelManager;
        warning.GamePanel = screens.Game;
        warning.Sound = soundManager;
        warning.GlowLayer = danger;
        warning.GlowSprite = content.Effects.Sprites["glow"];
        warning.Look = content.Effects.Danger;

        string? dataFolder = noDataFolder ? null : dataDir ?? DefaultDataDir();
        var services = GameSceneServices.Build(scene, settings, dataFolder, scene.Random, scene.Log, ads: ads);
        gameManager.AdsController = services.AdsController;
        gameManager.MetricsManager = services.MetricsManager;
        gameManager.AttributionStatisticManager = services.AttributionStatisticManager;

#if KALMORA_FAULT_INJECTION
        InjectedFault.Plant(systems, dragCounter);
#endif
        var game = new GameScene
        {
            Canvas = canvas,
            Board = board,
            RouteContainer = routes,
            DragArea = dragArea,
            Pool = pool,
            CellGenerator = generator,
            LevelManager = levelManager,
            Records = records,
            LevelGenerator = levelGenerator,
            SpeedController = speed,
            ModifierManager = modifiers,
            UniversalController = universalController,
            DragCounter = dragCounter,
            VisibleController = visible,
            CellManager = cellManager,
            EffectManager = effectManager,
            ScoreIndicator = indicator,
            SoundManager = soundManager,
            VibrationManager = vibration,
            ColourBlind = colourBlind,
            VictoryManager = victory,
            ScoreVictory = scoreVictory,
            RankVictory = rankVictory,
            GameManager = gameManager,
            Screens = screens,
            Services = services,
            Widgets = widgets,
            ScoreKeeper = scoreKeeper,
            DangerWarning = warning,
        };
        if (dataFolder != null) gameManager.Pack = LoadPack(dataFolder, content.Levels, content.Directory, scene.Log);
        game.ContentReload = ContentReload.Build(game, content.Directory, dataFolder);
        if (dataFolder != null)
        {
            // The editor saves in the player's own content folder (without a data folder, in memory for
            // the run), and watches it to read the content again, with the player's levels, when it changes.
            var store = new Content.User.UserContent(dataFolder, ShippedRouteNames(content.Levels));
            screens.Editor.Store = new Editor.UserContentEditorStore(store);
            if (content.Directory != null)
            {
                var watch = systems.AddComponent<Editor.EditorFolderWatch>();
                watch.Folder = store.Folder;
                watch.Reload = game.ReloadContent;
                screens.Editor.FolderWatch = watch;
            }
        }
        return game;
    }

    /// <summary>The names of the routes the shipped levels play on, which a route of the player's may not take.</summary>
    private static IReadOnlyList<string> ShippedRouteNames(LevelDatabase levels)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var level in levels.Levels)
            foreach (var part in level.LevelSettings)
                if (part is SingleLevelSetting single && single.Route != null) names.Add(single.Route.Node.Name);
        return [.. names];
    }

    /// <summary>The player's own levels of the data folder; each file left out is logged with its line, as the map shows it.</summary>
    internal static LevelPack LoadPack(string dataFolder, LevelDatabase shipped, string? contentDirectory, ILog? log)
    {
        var pack = Content.User.UserPack.Load(dataFolder, shipped, contentDirectory);
        if (pack.Count > 0) log?.Info($"your levels: {pack.Count} read from {Content.User.UserContent.FolderName}");
        foreach (var fault in pack.Faults) log?.Warning("your levels: " + fault);
        return pack;
    }

    private static int scenesWithoutDataDir;

    /// <summary>A folder of its own for a scene built without a data folder (tests, tools), under one folder of this process.</summary>
    private static string DefaultDataDir()
    {
        int number = Interlocked.Increment(ref scenesWithoutDataDir);
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        return Path.Combine(Path.GetTempPath(), "kalmora-" + Environment.ProcessId.ToString(culture), "scene-" + number.ToString(culture));
    }
}
