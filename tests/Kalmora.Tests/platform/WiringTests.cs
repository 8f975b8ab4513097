/*
 * Checks that a scene with an unset Required field refuses to load and throws a WiringException
 * whose Missing list holds lines of the form "node path: Component.field is not set". Small scenes
 * built from the private components Needs and NeedsMore pin the rule itself. The later tests build
 * the game scene through CellManagerFixture, handing it an action that clears references, and
 * expect its constructor to throw. A clone instantiated after the load does not throw: its gap
 * goes to the log instead.
 */
using Kalmora.CellSystem;
using Kalmora.Platform;
using Kalmora.Tests.Board;

namespace Kalmora.Tests.Platform;

/// <summary>Required references: a scene with one unset does not load and names it; a clone made later tells it once.</summary>
public sealed class WiringTests
{
    private class Needs : Component
    {
        /// <summary>
        /// The null! only quiets the compiler: the field is null until a test sets Target. Expected
        /// messages spell the field name, so renaming it breaks them.
        /// </summary>
        [Authored, Required] private Node target = null!;
        [Authored] private Node? optional;

        /// <summary>
        /// Tells a refused load (0) from one that ran creation (1).
        /// </summary>
        public int Created { get; private set; }
        public Node Target { get => target; set => target = value; }
        public Node? Optional { get => optional; set => optional = value; }

        protected internal override void OnCreated() => Created++;
    }

    private sealed class NeedsMore : Needs
    {
        /// <summary>
        /// Comes on top of the inherited target, so a NeedsMore has two references to fill.
        /// </summary>
        [Authored, Required] private Component other = null!;

        public Component Other { get => other; set => other = value; }
    }

    [Fact]
    public void A_scene_with_required_references_unset_does_not_load_and_names_node_component_and_field_of_each()
    {
        var scene = TestScene.Create();
        var board = scene.CreateNode("Board");
        var active = board.CreateChild("Active").AddComponent<Needs>();
        var hidden = board.CreateChild("Hidden");
        // Switched off before the load, so the test shows that inactive nodes are checked too.
        hidden.SetActive(false);
        var inherited = hidden.AddComponent<NeedsMore>();
        // Fills the inherited reference, leaving Other as this component's one gap.
        inherited.Target = board;

        var fault = Assert.Throws<WiringException>(scene.Load);

        Assert.Equal(["Board/Active: Needs.target is not set", "Board/Hidden: NeedsMore.other is not set"], fault.Missing);
        Assert.Contains("Board/Active: Needs.target is not set", fault.Message);
        Assert.False(scene.IsLoaded);
        // The node is active, yet OnCreated has not run: the check comes before creation.
        Assert.Equal(0, active.Created);
    }

    [Fact]
    public void Once_every_required_reference_is_set_the_scene_loads_with_the_optional_ones_left_unset()
    {
        var scene = TestScene.Create();
        var board = scene.CreateNode("Board");
        var needs = board.AddComponent<NeedsMore>();
        needs.Target = board;
        // A component may refer to itself; the reference just has to be set.
        needs.Other = needs;

        scene.Load();

        Assert.True(scene.IsLoaded);
        Assert.Equal(1, needs.Created);
        Assert.Null(needs.Optional);
    }

    [Fact]
    public void A_clone_made_after_the_load_that_lacks_a_required_reference_is_told_in_one_error_line_once()
    {
        var scene = TestScene.Create(out var log);
        // Loads the scene while it is still empty, so the clones below arrive after the load-time
        // check.
        scene.Load();
        var prototype = new Node("Probe");
        prototype.AddComponent<Needs>();

        scene.Instantiate(prototype);
        // Has the same gap as the first clone and must add no second line to the log.
        scene.Instantiate(prototype);

        Assert.Equal(["error: wiring: Probe: Needs.target is not set"], log.Lines);
    }

    [Fact]
    public void The_game_scene_with_a_reference_unset_does_not_load_and_names_it()
    {
        var fault = Assert.Throws<WiringException>(() => new CellManagerFixture(
            CellManagerFixture.Levels(new Kalmora.LevelSystem.SingleLevelSetting { Route = CellManagerFixture.Zigzag("only") }),
            game =>
            {
                // Cleared in the opposite order to the one expected below, so the list does not
                // follow the order of clearing.
                game.GameManager.MenuPanel = null!;
                game.CellManager.SoundManager = null!;
            }));

        Assert.Equal(["Systems: CellManager.soundManager is not set", "Systems: GameManager.menuPanel is not set"], fault.Missing);
    }

    /// <summary>
    /// Pairs the expected line with the action that causes it. A row clears a single reference,
    /// because the test compares the whole list with that one line.
    /// </summary>
    public static TheoryData<string, Action<GameScene>> UnsetScreenAndGoalReferences => new()
    {
        { "Canvas/Screens/PausePanel: PausePanel.menuButton is not set", game => game.Screens.Pause.MenuButton = null! },
        { "Canvas/Screens/MapPanel: MapPanel.levelPanel is not set", game => game.Screens.Map.LevelPanel = null! },
        { "Canvas/Screens/GamePanel/Goal: GoalRow.ScoreKeeper is not set", game => game.Screens.GameGoal.ScoreKeeper = null! },
        { "Systems: RankVictoryConditionController.cellGenerator is not set", game => game.RankVictory.CellGenerator = null! },
        { "Systems: EffectManager.defaultUiContainer is not set", game => game.EffectManager.DefaultUiContainer = null! },
    };

    [Theory]
    [MemberData(nameof(UnsetScreenAndGoalReferences))]
    public void The_game_scene_without_a_screens_goals_or_effects_reference_does_not_load_and_names_it_in_one_line(string line, Action<GameScene> unset)
    {
        var fault = Assert.Throws<WiringException>(() => new CellManagerFixture(
            CellManagerFixture.Levels(new Kalmora.LevelSystem.SingleLevelSetting { Route = CellManagerFixture.Zigzag("only") }), unset));

        Assert.Equal([line], fault.Missing);
    }
}
