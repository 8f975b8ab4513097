/*
 * Runs the shipped tutorial through the complete game scene, frame by frame, with pointer input in
 * place of a player. Each Launch builds a new scene and a new settings store over the test's
 * temporary folder, so what one launch saves is what the next one finds. A test creates a Launch,
 * calls Play to get from the menu to a running line, steps until the hint is up and completes it
 * with Drag. The outcome is read from the settings, where a finished lesson has the value 1.
 */
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;
using Kalmora.RuleSystem;
using Kalmora.ScenarioSystem;
using Kalmora.Tests.Board;
using Kalmora.Tests.Platform;
using Kalmora.TutorialSystem;

namespace Kalmora.Tests.Tutorial;

/// <summary>The shipped tutorial as a new player meets it: the whole game scene from the shipped content, on a settings file that outlives a launch.</summary>
public sealed class TutorialSceneTests : IDisposable
{
    private const float Frame = CellManagerFixture.Frame;

    /// <summary>
    /// Loaded on first use and shared by all launches, so a scene that changed it would affect the
    /// tests after it.
    /// </summary>
    private static readonly Lazy<GameSceneContent> content = new(() => GameSceneContent.Load(CellFixture.ShippedContentDirectory));

    /// <summary>
    /// xUnit creates the class anew for each test case, so each case starts with an empty folder
    /// and no lesson stored.
    /// </summary>
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("kalmora-tutorial-");

    public void Dispose() => folder.Delete(recursive: true);

    /// <summary>One launch of the game: its own scene, the settings file read afresh.</summary>
    private sealed class Launch
    {
        /// <summary>
        /// The order matters: the store must exist before Build takes it, Load follows once the
        /// scene is built, and one frame runs before the tests look at the tutorial. The fixed seed
        /// makes generated cells repeatable.
        /// </summary>
        public Launch(string folder, int? level = null)
        {
            Log = new TestLog();
            Store = new JsonSettingsStore(Path.Combine(folder, "settings.json"), Log);
            Scene = new Scene(Log, new SeededRandom(1));
            Game = GameScene.Build(Scene, content.Value, Store, level, folder);
            Scene.Load();
            Step();
            Tutorial = Scene.Root.GetComponentInChildren<ScenarioManager>()!;
            Hint = Scene.Root.GetComponentInChildren<VisualDragScenarioStepController>()!;
        }

        public TestLog Log { get; }
        public JsonSettingsStore Store { get; }
        public Scene Scene { get; }
        public GameScene Game { get; }
        public ScenarioManager Tutorial { get; }
        public VisualDragScenarioStepController Hint { get; }
        public IReadOnlyList<Cell> Cells => Game.CellManager.Info.Cells;

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) Scene.Step(Frame);
        }

        /// <summary>
        /// The condition is tested before each frame, so one that already holds costs none. The
        /// limit turns a hint that does not come into a failure instead of an endless loop.
        /// </summary>
        public void StepUntil(Func<bool> condition, int maxFrames)
        {
            for (int i = 0; i < maxFrames && !condition(); i++) Step();
            Assert.True(condition(), $"the condition did not hold within {maxFrames} frames");
        }

        /// <summary>Plays the first level from the menu until the line runs.</summary>
        public void Play()
        {
            Game.GameManager.StartGame();
            // The state alone is not enough: the time scale must be 1 as well, so that the frames
            // counted afterwards run at normal speed.
            StepUntil(() => Game.GameManager.CurrentState == GameState.GameProcess && Scene.Clock.TimeScale == 1f, 20 * 64);
        }

        /// <summary>
        /// Takes ten frames: a press, eight moves and a release. The start is kept in a variable so
        /// that the path does not shift while the cell is moving; the target's position is read
        /// again for each move. Dividing by 8f avoids integer division, which would give 0 until
        /// the last move.
        /// </summary>
        public void Drag(Cell from, Cell onto)
        {
            var start = from.Node.Position;
            Pointer(start, down: true, pressed: true);
            for (int i = 1; i <= 8; i++) Pointer(Vector3.Lerp(start, onto.Node.Position, i / 8f), down: true, pressed: false);
            Pointer(onto.Node.Position, down: false, pressed: false);
        }

        /// <summary>
        /// Pointer input is in screen coordinates, so the world point goes through the camera
        /// first. Pressed is true in the first frame of a drag only, and the last argument is true
        /// when the pointer is let go.
        /// </summary>
        private void Pointer(Vector3 world, bool down, bool pressed)
        {
            var screen = Scene.Camera.WorldToScreenPoint(world);
            Scene.Step(Frame, new PointerState(new Vector2(screen.X, screen.Y), down, pressed, !down));
        }

        public bool IsDue(string key) => Tutorial.ActualScenarios.Any(s => s.TutorialKey == key);
    }

    [Fact]
    public void A_new_player_is_shown_the_first_drag_makes_it_and_the_next_launch_does_not_show_it_again()
    {
        var first = new Launch(folder.FullName);
        Assert.True(first.IsDue("FirstMerge"));
        first.Play();

        // The scripted 2, 4, 2 come in first; the hint waits for them, then holds the line still.
        first.StepUntil(() => first.Hint.ActivatedScenarioStep != null && !first.Hint.ShowEffect, 10 * 64);
        // These are ranks, not the numbers on the cells: rank 0 is a 2 and rank 1 is a 4.
        Assert.Equal([0, 1, 0], first.Cells.Take(3).Select(c => c.Rank));
        var drag = first.Hint.CurrentDragCell!;
        var target = first.Hint.CurrentTargetCell!;
        Assert.Same(first.Cells[2], drag);
        Assert.Same(first.Cells[0], target);
        // With no current line the result is None, which fails too. The line stays in its Forward
        // state during the hint, so only the positions compared below show that it stands still.
        Assert.Equal(MoveType.Forward, first.Game.CellManager.TryCurrentMoveControllers(out var line) ? line.MoveState : MoveType.None);
        var head = target.Node.Position;
        first.Step(64);
        Assert.Equal(head, target.Node.Position);
        Assert.Equal("Drag the 2 onto the other 2", first.Hint.BlackScreen!.Node.GetComponentInChildren<Text>()!.Value);

        first.Drag(drag, target);

        Assert.Null(first.Hint.ActivatedScenarioStep);
        // A second store on the same file proves that the value reached the disk and not just the
        // first store's memory.
        Assert.Equal(1, new JsonSettingsStore(first.Store.FilePath, first.Log).GetInt("TutorialCompletedFirstMerge", 0));
        // The 4 made lands beside the scripted 4, and the two merge by themselves (and perhaps on); the line moves on.
        first.Step(64);
        Assert.True(first.Cells[0].Rank >= 2, $"the head is rank {first.Cells[0].Rank}");
        Assert.NotEqual(head, first.Cells[0].Node.Position);

        var next = new Launch(folder.FullName);
        Assert.False(next.IsDue("FirstMerge"));
        Assert.True(next.IsDue("Combo"));
        // Combo is due but belongs to level 1, and this launch asks for no level, so no hint may
        // appear during play.
        next.Play();
        for (int i = 0; i < 6 * 64; i++)
        {
            next.Step();
            Assert.Null(next.Hint.ActivatedScenarioStep);
        }
        Assert.True(next.Game.CellManager.CanDragProcess);
    }

    /// <summary>
    /// Each case starts directly on its level with nothing stored, so a later lesson is due even
    /// though the earlier ones were not played.
    /// </summary>
    [Theory]
    [InlineData("Combo", 1)]
    [InlineData("MoveLimit", 6)]
    [InlineData("BlockedCell", 18)]
    [InlineData("ChainCell", 23)]
    [InlineData("Bomb", 28)]
    public void Each_later_lesson_shows_its_hint_on_its_scripted_cells_on_its_level_and_is_stored_once_the_drag_is_made(string key, int level)
    {
        var launch = new Launch(folder.FullName, level);
        Assert.True(launch.IsDue(key));
        // Relies on the hint being the scenario's last step, and is fetched before the drag
        // because that completes the lesson.
        var hint = (VisualDragScenarioStep)launch.Tutorial.ActualScenarios.Single(s => s.TutorialKey == key).Steps[^1];
        launch.Play();

        launch.StepUntil(() => launch.Hint.ActivatedScenarioStep != null && !launch.Hint.ShowEffect, 10 * 64);

        Assert.Same(hint, launch.Hint.ActivatedScenarioStep);
        Assert.Same(launch.Cells[hint.DragIndex], launch.Hint.CurrentDragCell);
        Assert.Same(launch.Cells[hint.TargetIndex], launch.Hint.CurrentTargetCell);
        int merges = 0;
        // Subscribed just before the drag, so earlier merges are not counted.
        launch.Game.CellManager.OnDragMerge += (_, _) => merges++;
        launch.Drag(launch.Hint.CurrentDragCell!, launch.Hint.CurrentTargetCell!);
        Assert.Equal(1, merges);
        Assert.Null(launch.Hint.ActivatedScenarioStep);
        Assert.Equal(1, launch.Store.GetInt(ScenarioActualizer.SupportKey + key, 0));
    }
    [Fact]
    public void A_lesson_whose_drag_can_no_longer_be_made_is_not_stored_and_comes_again_in_the_next_game_and_the_next_launch()
    {
        var first = new Launch(folder.FullName);
        first.Play();
        // The scripted 2, 4, 2 come in; before the hint shows, the last 2 becomes something else.
        first.StepUntil(() => first.Cells.Count >= 3, 10 * 64);
        Assert.Equal([0, 1, 0], first.Cells.Take(3).Select(c => c.Rank));
        first.Game.CellManager.SwapCell(first.Cells[2], first.Game.CellGenerator.Generate(first.Game.CellManager.Info.CurrentRoute!.CellSize, 6));

        // Enough frames for the hint to have come; dragging must still be allowed, so a lesson
        // that is given up does not lock the board.
        first.Step(3 * 64);
        Assert.Null(first.Hint.ActivatedScenarioStep);
        Assert.True(first.Game.CellManager.CanDragProcess);
        Assert.False(first.Store.HasKey("TutorialCompletedFirstMerge"));
        Assert.True(new Launch(folder.FullName).IsDue("FirstMerge"));

        // The next game of the level, from the menu, brings the scripted cells and the hint again.
        first.Game.GameManager.SetMenu();
        first.Step(2 * 64);
        first.Play();
        first.StepUntil(() => first.Hint.ActivatedScenarioStep != null && !first.Hint.ShowEffect, 10 * 64);
        Assert.Equal([0, 1, 0], first.Cells.Take(3).Select(c => c.Rank));
        Assert.Same(first.Cells[2], first.Hint.CurrentDragCell);
        first.Drag(first.Hint.CurrentDragCell!, first.Hint.CurrentTargetCell!);
        // The earlier failure does not stop the same launch from completing the lesson, and only
        // now is it stored.
        Assert.Equal(1, first.Store.GetInt("TutorialCompletedFirstMerge", 0));
    }
}
