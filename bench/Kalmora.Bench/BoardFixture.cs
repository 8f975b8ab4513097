using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Content;
using Kalmora.LevelSystem;
using Kalmora.Platform;

namespace Kalmora.Bench;

/// <summary>
/// The game scene with a long line: the shipped spiral route with its cell size shrunk so that
/// the wanted number of cells fits over 70 % of the path, one endless part at a steady speed, and
/// a scripted player who keeps merging so that gaps close and combos follow. After the opening
/// rush and a while of play, pools and lists have grown and a frame is a steady frame of play.
/// </summary>
internal sealed class BoardFixture
{
    public const float Delta = 1f / 60f;
    public const float HeldProgress = 0.7f;
    public const float Speed = 60f;
    private const int WarmUpFrames = 4000;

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

    /// <param name="beforeBuild">Runs on the new scene before the game is built (a backend's audio or shaders).</param>
    public BoardFixture(int cells, Action<Scene>? beforeBuild = null)
    {
        WantedCells = cells;
        string content = ContentDirectory.Find(CellContent.FileName, AppContext.BaseDirectory, Environment.CurrentDirectory)
            ?? throw new InvalidOperationException("no content folder found above " + Environment.CurrentDirectory);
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
        var loaded = GameSceneContent.Load(content);
        var levels = new LevelDatabase([part], 0);

        Scene = new Scene(new SilentLog(), new SeededRandom(5));
        beforeBuild?.Invoke(Scene);
        Game = GameScene.Build(Scene, new GameSceneContent(loaded.Cells, levels, loaded.Effects, loaded.Sounds), new MemorySettingsStore(), 0);
        // The line never finishes: the scripted player keeps it in play for as long as the benchmark runs.
        Game.CellManager.CompletionConditions += static () => false;
        Scene.Load();
        player = new ScriptedPlayer(Scene, Game, CellSize);
        for (int i = 0; i < WarmUpFrames; i++) Step();
    }

    public void Step() => Scene.Step(Delta, player.Next());

    /// <summary>Cells on the board, merges by drag and points scored so far (printed once, for the report).</summary>
    public string Describe() =>
        $"{WantedCells} cells wanted: {Game.CellManager.Info.Cells.Count} on the board, {Game.DragCounter.AllDrags} moves, score {Game.Score}";
}
