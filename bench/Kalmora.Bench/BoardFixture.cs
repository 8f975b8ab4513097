using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Content;
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.RuleSystem;

namespace Kalmora.Bench;

/// <summary>
/// The game scene with a long line: the shipped spiral route with its cell size shrunk so that
/// the wanted number of cells fits over 70 % of the path, one endless part at a steady speed, and
/// a scripted player who keeps merging so that gaps close and combos follow. The game is started
/// the way a player starts it (the menu's play button, the level card's play button, the goal card
/// gone by itself); after the opening rush and a while of play, pools and lists have grown and a
/// frame is a steady frame of play. The fixture checks that it is (<see cref="PlayCheck"/>) and
/// throws when it is not, so that a benchmark never measures the menu.
/// </summary>
internal sealed class BoardFixture
{
    public const float Delta = 1f / 60f;
    public const float HeldProgress = 0.7f;
    public const float Speed = 60f;
    public const int WarmUpFrames = 4000;

    /// <summary>Frames the fixture waits for a screen or for play to begin before it gives up.</summary>
    private const int MaxWaitFrames = 3000;

    private static readonly Lazy<(string Directory, GameSceneContent Content)> shipped = new(LoadContent);

    private sealed class SilentLog : ILog
    {
        public void Info(string message) { }
        public void Warning(string message) { }
        public void Error(string message) { }
    }

    private readonly ScriptedPlayer player;

    public Scene Scene { get; }
    public GameScene Game { get; }
    public int WantedCells { get; }
    public float CellSize { get; }

    /// <summary>Moves made by the scripted player when the fixture was ready.</summary>
    public int MovesAtStart { get; }

    /// <param name="cells">Cells the board should hold during play.</param>
    /// <param name="beforeBuild">Runs on the new scene before the game is built (a backend's audio or shaders).</param>
    /// <param name="startGame">False leaves the game at its menu (only to show that the check catches it).</param>
    /// <param name="warmUpFrames">Frames of play before the fixture is ready.</param>
    public BoardFixture(int cells, Action<Scene>? beforeBuild = null, bool startGame = true, int warmUpFrames = WarmUpFrames)
    {
        WantedCells = cells;
        var (content, loaded) = shipped.Value;
        var definition = RouteContent.Read(ContentFile.Load(content, "routes/spiral.json"));
        // Cell size for the cells one spacing apart over HeldProgress of the path (ContainerScale 0.875 on 1080 x 1920).
        float length = 0f;
        for (int i = 1; i < definition.Points.Length; i++)
        {
            var d = (definition.Points[i] - definition.Points[i - 1]) * new Vector2(1080f, 1440f);
            length += d.Length();
        }
        CellSize = HeldProgress * length / (cells * MoveController.SpawnFactor * 0.875f);
        var route = RouteContent.Build(definition with { CellSize = CellSize, StartRange = HeldProgress });
        var part = new SingleLevelSetting { Route = route, BaseSpeed = Speed, MaxSpeed = Speed, MaxSpeedMoves = 10 };
        var levels = new LevelDatabase([part], 0);

        Scene = new Scene(new SilentLog(), new SeededRandom(5));
        beforeBuild?.Invoke(Scene);
        Game = GameScene.Build(Scene, new GameSceneContent(loaded.Cells, levels, loaded.Effects, loaded.Sounds), new MemorySettingsStore(), 0);
        // The line never finishes: the scripted player keeps it in play for as long as the benchmark runs.
        // Added before the game manager's own condition, which would otherwise open the second-chance card.
        Game.CellManager.CompletionConditions += static () => false;
        Scene.Load();
        player = new ScriptedPlayer(Scene, Game, CellSize);
        if (startGame) PlayFromMenu();
        int movesBefore = Game.DragCounter.AllDrags;
        for (int i = 0; i < warmUpFrames; i++) Step();
        PlayCheck.ThrowIfNotPlaying(Game, WantedCells, movesBefore, "after the warm-up");
        MovesAtStart = Game.DragCounter.AllDrags;
    }

    public void Step() => Scene.Step(Delta, player.Next());

    /// <summary>Throws unless the board is still in play with its cells, and, when asked, moves were made since the fixture was ready.</summary>
    public void CheckStillPlaying(bool movesWanted)
    {
        PlayCheck.ThrowIfNotPlaying(Game, WantedCells, movesWanted ? MovesAtStart : null, "after the measurement");
    }

    /// <summary>Cells on the board, merges by drag and points scored so far (printed once, for the report).</summary>
    public string Describe() =>
        $"{WantedCells} cells wanted: {PlayCheck.CellsOnBoard(Game)} on the board, game state {Game.GameManager.CurrentState}, " +
        $"{Game.DragCounter.AllDrags} moves ({Game.DragCounter.AllDrags - MovesAtStart} since the warm-up), score {Game.Score}";

    /// <summary>The menu's play button, the level card's play button, then frames until the goal card has gone and the line runs.</summary>
    private void PlayFromMenu()
    {
        WaitFor(() => IsOnly(PanelType.Menu), "the menu");
        Click(Game.MenuPanel.StartButton);
        WaitFor(() => Top() == PanelType.Level, "the level card");
        Click(Game.LevelPanel.PlayButton);
        WaitFor(() => Game.GameManager.CurrentState == GameState.GameProcess && Scene.Clock.TimeScale == 1f && IsOnly(PanelType.Game), "play to begin");
    }

    private void Click(Button? button)
    {
        if (button == null) throw new InvalidOperationException("the game scene has no button to start the game with");
        var screen = Scene.Camera.WorldToScreenPoint(button.Node.Position);
        var at = new Vector2(screen.X, screen.Y);
        Scene.Step(Delta, new PointerState(at, true, true, false));
        Scene.Step(Delta, new PointerState(at, false, false, true));
    }

    private void WaitFor(Func<bool> condition, string what)
    {
        for (int i = 0; i < MaxWaitFrames; i++)
        {
            if (condition()) return;
            Scene.Step(Delta, PointerState.Up(Scene.Pointer.LastState.Position));
        }
        throw new InvalidOperationException(
            $"the board fixture waited {MaxWaitFrames} frames for {what}; game state {Game.GameManager.CurrentState}, open screens: {PlayCheck.OpenScreens(Game)}");
    }

    /// <summary>The screen on top once every open screen is fully shown; None while any is still changing.</summary>
    private PanelType Top()
    {
        var open = Game.PanelManager.OpenedPanels;
        for (int i = 0; i < open.Count; i++)
            if (open[i].State != PanelState.Shown) return PanelType.None;
        return open.Count > 0 ? open[^1].PanelType : PanelType.None;
    }

    private bool IsOnly(PanelType type) => Top() == type && Game.PanelManager.OpenedPanels.Count == 1;

    private static (string, GameSceneContent) LoadContent()
    {
        string content = ContentDirectory.Find(CellContent.FileName, AppContext.BaseDirectory, Environment.CurrentDirectory)
            ?? throw new InvalidOperationException("no content folder found above " + Environment.CurrentDirectory);
        return (content, GameSceneContent.Load(content));
    }
}
