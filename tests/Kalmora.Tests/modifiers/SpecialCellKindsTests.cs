/*
 * Checks the list of special-cell kinds against the game built from it. Reflection finds the
 * controller types that exist, and these are compared with the ones GameScene builds, so a type
 * that was written but not listed fails here. The gallery is held to the same list.
 * SpecialCellKinds.Problem returns null for a sound list and otherwise one line naming the kind
 * and its fault; it is tried on the shipped list and on small lists broken in one place.
 */
using Kalmora.Content;
using Kalmora.ModifySystem;
using Kalmora.ModifySystem.Blocked;
using Kalmora.ModifySystem.Chain;
using Kalmora.Platform;
using Kalmora.ScenarioSystem;
using Kalmora.SpecialCells;
using Kalmora.Tests.Board;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Modifiers;

public sealed class SpecialCellKindsTests
{
    /// <summary>
    /// Taken from the game's assembly at run time, so a new controller class is covered without a
    /// change to these tests.
    /// </summary>
    private static readonly Type[] GameTypes = typeof(SpecialCellKinds).Assembly.GetTypes();

    [Fact]
    public void The_shipped_list_is_sound()
    {
        Assert.Null(SpecialCellKinds.Problem(SpecialCellKinds.All, ScenarioContent.OwnStepKinds));
    }

    [Fact]
    public void The_game_scene_builds_a_controller_for_every_special_cell_the_game_has_blocked_before_chained()
    {
        var scene = TestScene.Create();
        var game = GameScene.Build(scene, GameSceneContent.Load(CellFixture.ShippedContentDirectory), new MemorySettingsStore(), 0);

        var built = game.ModifierManager.Controllers.Select(c => c.GetType()).ToList();
        // Abstract bases are left out because they cannot be built themselves.
        var existing = GameTypes.Where(t => t.IsSubclassOf(typeof(LevelModifierController)) && !t.IsAbstract);

        // Both sides are sorted by name because reflection order says nothing about build order.
        // Duplicates stay in, so a controller built twice fails as well as a missing one.
        Assert.Equal(existing.OrderBy(t => t.Name), built.OrderBy(t => t.Name));
        Assert.Equal(SpecialCellKinds.All.Count, built.Count);
        // IndexOf gives -1 for a missing type, which would pass as "before"; the comparison above
        // has already shown that both are there.
        Assert.True(built.IndexOf(typeof(BlockedUntilEventModifierController)) < built.IndexOf(typeof(ChainLevelModifierController)));
    }

    [Fact]
    public void The_tutorial_has_a_controller_for_every_step_the_game_has()
    {
        var scene = TestScene.Create();
        GameScene.Build(scene, GameSceneContent.Load(CellFixture.ShippedContentDirectory), new MemorySettingsStore(), 0);

        var built = scene.Root.GetComponentInChildren<ScenarioStepManager>()!.Controllers.Select(c => c.GetType());
        var existing = GameTypes.Where(t => t.IsSubclassOf(typeof(ScenarioStepController)) && !t.IsAbstract);

        Assert.Equal(existing.OrderBy(t => t.Name), built.OrderBy(t => t.Name));
    }

    [Fact]
    public void The_gallery_shows_one_sample_of_every_kind()
    {
        var scene = TestScene.Create();
        var gallery = CellGalleryScene.Build(scene, CellFixture.ShippedContentDirectory);

        Assert.Equal(SpecialCellKinds.All.Count, gallery.Specials.Count);
        // Samples are told apart by class name and rank together, so two kinds may share a cell
        // class only if their samples differ in rank.
        Assert.Equal(SpecialCellKinds.All.Count, gallery.Specials.Select(c => c.GetType().Name + c.Rank).Distinct().Count());
    }

    /// <summary>
    /// The first column must match an arm of the switch in the test below. "section read two ways"
    /// has no arm of its own and falls to the default one, as a misspelt name would.
    /// </summary>
    public static TheoryData<string, string> BrokenLists => new()
    {
        { "no look", "special-cell kind bomb has no look reader" },
        { "no controller", "special-cell kind bomb has no controller" },
        { "no gallery sample", "special-cell kind bomb has no gallery sample" },
        { "twice", "special-cell kind bomb is listed twice" },
        { "modifier of another kind", "special-cell kind copy: its level modifier \"bomb\" has no reader or writer, or its kind or type is another kind's too" },
        { "modifier type of another kind", "special-cell kind copy: its level modifier \"copy\" has no reader or writer, or its kind or type is another kind's too" },
        { "modifier without a writer", "special-cell kind bomb: its level modifier \"bomb\" has no reader or writer, or its kind or type is another kind's too" },
        { "step of the tutorial's own", "special-cell kind bomb: its tutorial step \"setCells\" has no reader or controller, or is another step's kind too" },
        { "same priority", "special-cell kind copy: another kind has priority 0" },
        { "same gallery place", "special-cell kind copy: another kind has gallery place 3" },
        { "section read two ways", "special-cell kind copy: look section \"bomb\" is read by another kind with another reader" },
    };

    [Theory]
    [MemberData(nameof(BrokenLists))]
    public void A_kind_with_a_missing_or_clashing_piece_is_named_in_one_line(string fault, string line)
    {
        // The expected lines rely on the first shipped kind being the bomb, with priority 0 and
        // gallery place 3. Reordering the shipped list means changing those rows.
        var bomb = SpecialCellKinds.All[0];
        // A second kind that should not clash with the bomb: no modifier, no step, and 99 for
        // priority and gallery place. Each arm that uses it puts one clash back.
        var copy = bomb with { Name = "copy", Modifier = null, Step = null, Priority = 99, Gallery = bomb.Gallery with { Place = 99 } };
        // The null! values get past the compiler's null checks to stand for a forgotten piece. For
        // "modifier type of another kind" the modifier is renamed to "copy" but keeps the bomb's
        // type, so the type alone clashes.
        IReadOnlyList<SpecialCellKind> kinds = fault switch
        {
            "no look" => [bomb with { Look = null! }],
            "no controller" => [bomb with { AddController = null! }],
            "no gallery sample" => [bomb with { Gallery = null! }],
            "twice" => [bomb, bomb],
            "modifier of another kind" => [bomb, copy with { Modifier = bomb.Modifier }],
            "modifier type of another kind" => [bomb, copy with { Modifier = bomb.Modifier! with { Kind = "copy" } }],
            "modifier without a writer" => [bomb with { Modifier = bomb.Modifier! with { Write = null! } }],
            "step of the tutorial's own" => [bomb with { Step = bomb.Step! with { Kind = ScenarioContent.SetCellsKind } }],
            "same priority" => [bomb, copy with { Priority = bomb.Priority }],
            "same gallery place" => [bomb, copy with { Gallery = bomb.Gallery }],
            _ => [bomb, copy with { Look = LookReader.Of(bomb.Look.Section, node => new object()) }],
        };

        Assert.Equal(line, SpecialCellKinds.Problem(kinds, ScenarioContent.OwnStepKinds));
    }

    [Fact]
    public void A_look_no_kind_reads_is_a_fault_of_the_list()
    {
        // String serves as a look type that no kind's reader yields; the message shows its short
        // type name.
        var error = Assert.Throws<InvalidOperationException>(() => CellFixture.Shipped.Looks.Get<string>());
        Assert.Equal("no special-cell kind reads a look of type String", error.Message);
    }
}
