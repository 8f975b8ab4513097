using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.LevelSystem.VictoryConditionSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.RuleSystem;
using Kalmora.SoundSystem;
using Kalmora.VibrationSystem;

namespace Kalmora;

/// <summary>
/// The game's screens over the board, laid out for the portrait canvas: the menu, the level map,
/// the statistics card, the level card, the goal card, the game screen (the interface over the board), the pause card, the second-chance
/// card, the failure card and the victory card, with the screen manager that switches them (the
/// menu first). Every button clicks and gives a pop of vibration. The back key presses the back
/// button of the screen on top.
/// </summary>
public sealed partial class GameScreens
{
    private const string CardName = "Card";

    private readonly List<ButtonClickSound> clickSounds = new();
    private readonly List<VibratedButton> vibratedButtons = new();
    private readonly List<Button> buttons = new();
    private readonly Context context;

    private GameScreens(Context context) => this.context = context;

    /// <summary>What the screens are wired to.</summary>
    public sealed record Context(
        LevelManager LevelManager,
        GameManager GameManager,
        VictoryConditionManager VictoryManager,
        SoundManager SoundManager,
        VibrationManager VibrationManager,
        CellDatabase CellDatabase,
        CellPalette CellPalette,
        LevelGenerator LevelGenerator,
        ScoreKeeper ScoreKeeper,
        LevelRecords Records,
        ISettingsStore Settings)
    {
        /// <summary>How the editor's cells are drawn; the default generator's when not given.</summary>
        public CellGeneratorInfo? CellInfo { get; init; }
    }

    public PanelManager PanelManager { get; private set; } = null!;
    public MenuPanel Menu { get; private set; } = null!;
    public LevelPanel Level { get; private set; } = null!;
    public TargetPanel Target { get; private set; } = null!;
    public GamePanel Game { get; private set; } = null!;
    public PausePanel Pause { get; private set; } = null!;
    public PreFailPanel PreFail { get; private set; } = null!;
    public FailPanel Fail { get; private set; } = null!;
    public VictoryPanel Victory { get; private set; } = null!;
    public MapPanel Map { get; private set; } = null!;
    public StatsPanel Stats { get; private set; } = null!;
    public SettingsPanel Settings { get; private set; } = null!;

    /// <summary>The level editor, over the menu.</summary>
    public Editor.EditorPanel Editor { get; private set; } = null!;

    /// <summary>Reduced motion and the text size: kept, and applied to the scene and the screens.</summary>
    public DisplaySettings Display { get; private set; } = null!;

    /// <summary>The goal shown in the top bar of the game screen, with the level's caption.</summary>
    public GoalRow GameGoal { get; private set; } = null!;

    /// <summary>The goals shown on the goal card before play, one part a line.</summary>
    public GoalList TargetGoal { get; private set; } = null!;

    /// <summary>Every button of the screens.</summary>
    public IReadOnlyList<Button> Buttons => buttons;

    public ButtonSoundManager ButtonSounds { get; private set; } = null!;
    public VibratedButtonManager ButtonVibration { get; private set; } = null!;
    public MusicManager Music { get; private set; } = null!;

    /// <summary>
    /// Builds the screens under the canvas (in drawing order, over what is already there) and the
    /// screen manager on a node of its own, which must come after the canvas so that the screens
    /// are created first. The goal displays become the victory manager's progress indicators.
    /// </summary>
    public static GameScreens Build(Scene scene, Node canvas, Context context)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(context);
        var screens = new GameScreens(context);
        var layer = canvas.CreateChild("Screens");
        layer.Stretch();

        // Drawing order: the cards of a game over the game screen, the menu over them all (it fades in
        // over the pause card on the way back), the level card over the menu.
        screens.Game = screens.BuildGame(layer);
        screens.Target = screens.BuildTarget(layer);
        screens.Pause = screens.BuildPause(layer);
        screens.PreFail = screens.BuildPreFail(layer);
        screens.Fail = screens.BuildFail(layer);
        screens.Victory = screens.BuildVictory(layer);
        screens.Menu = screens.BuildMenu(layer);
        screens.Map = screens.BuildMap(layer);
        screens.Stats = screens.BuildStats(layer);
        screens.Editor = screens.BuildEditor(scene, layer, canvas);
        screens.Level = screens.BuildLevel(layer);
        screens.Settings = screens.BuildSettings(layer);
        screens.Map.LevelPanel = screens.Level;
        // The goals are drawn by the screens' own goal rows and lists, each part in a place of its own.
        context.VictoryManager.ProgressIndicators = [];

        var systems = scene.CreateNode("Screen manager");
        var manager = systems.AddComponent<PanelManager>();
        manager.StartPanelType = PanelType.Menu;
        manager.AllPanels = [screens.Menu, screens.Game, screens.Level, screens.Target, screens.Pause, screens.PreFail, screens.Fail, screens.Victory, screens.Map, screens.Stats, screens.Settings, screens.Editor];
        screens.PanelManager = manager;
        screens.NameKeys();
        screens.Focus = BuildFocus(layer, manager);
        screens.Notice = BuildNotice(layer);

        var display = systems.AddComponent<DisplaySettings>();
        display.SettingsStore = context.Settings;
        // The cards grow with the text size as a whole; the menu and the map grow thing by thing
        // (the top bar in play too, once its widgets are built: see ScaleTopBar).
        Panel[] scaled = [screens.Level, screens.Target, screens.Pause, screens.PreFail, screens.Fail, screens.Victory, screens.Stats, screens.Settings];
        var nodes = new Node[scaled.Length];
        var limits = new float[scaled.Length];
        for (int i = 0; i < scaled.Length; i++)
        {
            nodes[i] = scaled[i].Node;
            limits[i] = FitScale(CardOf(scaled[i].Node).SizeDelta);
        }
        display.SetScaledScreens(nodes, limits);
        display.AddScaled(MenuItems(screens.Menu.Node));
        display.AddScaled(screens.MapItems(screens.Map));
        screens.Display = display;
        screens.Settings.Display = display;

        var sounds = systems.AddComponent<ButtonSoundManager>();
        sounds.SoundManager = context.SoundManager;
        sounds.Entities = screens.clickSounds.ToArray();
        screens.ButtonSounds = sounds;
        var vibration = systems.AddComponent<VibratedButtonManager>();
        vibration.VibrationManager = context.VibrationManager;
        vibration.Entities = screens.vibratedButtons.ToArray();
        screens.ButtonVibration = vibration;
        var music = systems.AddComponent<MusicManager>();
        music.SoundManager = context.SoundManager;
        screens.Music = music;

        context.GameManager.PanelManager = manager;
        context.GameManager.MenuPanel = screens.Menu;
        screens.Editor.PanelManager = manager;
        screens.Editor.Menu = screens.Menu;
        return screens;
    }

    /// <summary>
    /// Buttons added to the screens after they were built (the widgets of the game screen) click and
    /// vibrate like the others; call before the scene loads.
    /// </summary>
    public void AddButtons(IReadOnlyList<Button> added)
    {
        ArgumentNullException.ThrowIfNull(added);
        for (int i = 0; i < added.Count; i++)
        {
            var node = added[i].Node;
            clickSounds.Add(node.GetComponent<ButtonClickSound>() ?? node.AddComponent<ButtonClickSound>());
            vibratedButtons.Add(node.GetComponent<VibratedButton>() ?? node.AddComponent<VibratedButton>());
            buttons.Add(added[i]);
        }
        ButtonSounds.Entities = clickSounds.ToArray();
        ButtonVibration.Entities = vibratedButtons.ToArray();
    }

    /// <summary>
    /// The mouse wheel and the arrow keys: scroll the level map by a number of levels (positive
    /// towards the level reached) while it is on top. True when the map took it.
    /// </summary>
    public bool Scroll(float levels)
    {
        var open = PanelManager.OpenedPanels;
        if (open.Count == 0 || open[^1] != Map || Map.State != PanelState.Shown || Map.Path == null) return false;
        Map.Path.ScrollBy(levels);
        return true;
    }

    /// <summary>
    /// The back key: presses the back button of the screen on top once it is fully shown (the level
    /// card's close, the goal card's close, the game screen's pause, the pause card's play, the
    /// second-chance card's exit, the victory card's continue, the level map's and the statistics
    /// card's close; see <see cref="NameKeys"/>). The menu has none. True when a button was pressed.
    /// </summary>
    public bool Back()
    {
        var open = PanelManager.OpenedPanels;
        if (open.Count == 0) return false;
        var top = open[^1];
        if (top.State != PanelState.Shown) return false;
        var button = top.Keys.Back;
        if (button == null || !button.CanInteract) return false;
        button.OnClick.Invoke();
        return true;
    }
}
