/*
 * Checks how one manager passes the board's hooks on to a list of modifier controllers. Each test
 * builds a ModifierFixture from (name, type) pairs whose order is the priority, calls the manager,
 * and compares the result with the strings the controllers wrote to the shared fixture.Log.
 * Building the fixture already writes "clear" lines, so tests of a later call empty the log first,
 * while tests of the start read it as it is. A controller's answers are set through Get, by name,
 * before the call under test.
 */
using Kalmora.CellSystem;
using Kalmora.ModifySystem;
using Kalmora.Tests.Board;

namespace Kalmora.Tests.Modifiers;

public sealed class ModifierManagerTests
{
    // One controller of each capability mix, in this priority order.
    private static readonly (string, Type)[] Mixed =
    [
        ("plain", typeof(PlainController)),
        ("spawner", typeof(SpawnMergeController)),
        ("creator", typeof(CreateValidateController)),
        ("wild", typeof(WildController)),
        ("texter", typeof(TextCreateController)),
        ("merger", typeof(MergeController)),
    ];

    /// <summary>
    /// Each row pairs a hook with the full log expected from Mixed. Controllers without the
    /// capability are missing from a row, so "begin" lists four of the six and "update" lists six.
    /// In the texts d is the dragged cell and c the target: "d-&gt;c" for validating, "c&lt;-d" for
    /// merging.
    /// </summary>
    public static TheoryData<string, string[]> Hooks => new()
    {
        { "begin", ["spawner begin c", "creator begin c", "wild begin c", "texter begin c"] },
        { "end", ["spawner end c", "creator end c", "wild end c", "texter end c"] },
        { "generate", ["spawner spawn", "wild spawn"] },
        { "validate", ["creator validate d->c", "wild validate d->c"] },
        { "merge", ["spawner merge c<-d", "merger merge c<-d"] },
        { "update", ["plain update", "spawner update", "creator update", "wild update", "texter update", "merger update"] },
    };

    [Theory]
    [MemberData(nameof(Hooks))]
    public void Each_board_hook_reaches_the_controllers_of_its_capability_in_priority_order(string hook, string[] expected)
    {
        var fixture = new ModifierFixture(Mixed);
        // Drops the "clear" lines written while the fixture was built; with them left in, the
        // exact comparison at the end would fail.
        fixture.Log.Clear();
        var c = ModifierFixture.NewCell("c");
        var d = ModifierFixture.NewCell("d");

        switch (hook)
        {
            case "begin": fixture.Manager.BeginProcessing(c); break;
            case "end": fixture.Manager.EndProcessing(c); break;
            // No SpawnCell is set, so both spawners decline and the manager has to ask the second
            // one too. A success would end the search after one line.
            case "generate": Assert.False(fixture.Manager.TryGenerate(fixture.Info, out _)); break;
            // The validators agree unless told otherwise, so the asking runs through both. The
            // dragged cell is the first argument here, but the last cell argument of the merge
            // call below.
            case "validate": Assert.True(fixture.Manager.ValidateDragMerge(d, c)); break;
            // Both merge controllers decline by default, which is why the call returns false and
            // both appear in the log.
            case "merge": Assert.False(fixture.Manager.TryChangeMergeProcess(fixture.Info, c, d, out _, out _)); break;
            case "update": fixture.Manager.UpdateProcessing(fixture.Info); break;
        }

        Assert.Equal(expected, fixture.Log);
    }

    [Fact]
    public void Every_controller_gets_the_one_handler_which_lists_them_all_in_order()
    {
        var fixture = new ModifierFixture(Mixed);
        var handler = fixture.Controllers[0].ModificationHandler;

        // Compared by reference: one handler instance is shared, not an equal copy for each
        // controller.
        Assert.All(fixture.Controllers, controller => Assert.Same(handler, controller.ModificationHandler));
        var listed = Assert.IsType<ModifierManager.ModificationHandler>(handler).Modifiers;
        // The comparison covers order as well as content, so the handler's list must keep the
        // priority order in which the fixture names the controllers.
        Assert.Equal(fixture.Controllers.Cast<IModifier>(), listed);
    }

    [Fact]
    public void A_controller_that_no_manager_lists_has_no_handler()
    {
        var controller = new PlainController();
        // HasModificationHandler can be read at any time, but reading ModificationHandler before a
        // manager has listed the controller throws. Code that may run that early has to ask first.
        Assert.False(controller.HasModificationHandler);
        Assert.Throws<InvalidOperationException>(() => controller.ModificationHandler);
    }

    [Fact]
    public void A_cell_is_special_when_any_controller_owns_it()
    {
        var fixture = new ModifierFixture(Mixed);
        var owned = ModifierFixture.NewCell("owned");
        var plain = ModifierFixture.NewCell("plain cell");
        // The merger stands last in Mixed, so a true answer shows that the search goes on past the
        // controllers that do not own the cell.
        fixture.Get<MergeController>("merger").Owned.Add(owned);

        Assert.True(fixture.Manager.IsModifiedBlock(owned));
        Assert.False(fixture.Manager.IsModifiedBlock(plain));
    }

    [Fact]
    public void The_current_part_is_applied_on_start_each_asset_to_the_first_controller_that_takes_it()
    {
        var first = new AlphaModifier("first");
        var later = new AlphaModifier("later");
        var gamma = new GammaModifier("gamma");
        // The two alpha assets are set apart by a stray one and a gamma one, so the log shows
        // whether assets are handled in list order or grouped by controller.
        var part = new FakeLevelSetting { Modifiers = [first, new StrayModifier(), gamma, later] };
        var fixture = new ModifierFixture(part, null,
            ("plain", typeof(PlainController)), ("spawner", typeof(SpawnMergeController)), ("creator", typeof(CreateValidateController)));

        var plain = fixture.Get<PlainController>("plain");
        var spawner = fixture.Get<SpawnMergeController>("spawner");
        var creator = fixture.Get<CreateValidateController>("creator");
        // Cleared first, then the assets in list order; the stray one is ignored.
        Assert.Equal(["plain clear", "spawner clear", "creator clear", "plain processing", "creator processing", "plain processing"], fixture.Log);
        // The second alpha asset also goes to plain: having one asset does not make a controller
        // pass the next one on. Both are kept in Processed, while LastModifier holds the later.
        Assert.Equal([first, later], plain.Processed);
        Assert.Same(later, plain.LastModifier);
        Assert.True(plain.HasModifier);
        Assert.Empty(spawner.Processed);
        // The spawner was cleared but given no asset, and clearing alone leaves HasModifier false.
        Assert.False(spawner.HasModifier);
        Assert.Null(spawner.LastModifier);
        Assert.Equal([gamma], creator.Processed);
    }

    [Fact]
    public void A_new_part_clears_every_controller_before_its_own_assets_and_a_removed_part_clears_them()
    {
        // The old part gives plain an asset, so there is state that the next part must wipe.
        var fixture = new ModifierFixture(new FakeLevelSetting { Modifiers = [new AlphaModifier("old")] }, null,
            ("plain", typeof(PlainController)), ("creator", typeof(CreateValidateController)));
        var plain = fixture.Get<PlainController>("plain");
        var creator = fixture.Get<CreateValidateController>("creator");
        Assert.True(plain.HasModifier);
        fixture.Log.Clear();

        var gamma = new GammaModifier("new");
        // The manager is not called directly: it hears of the new part through the generator it
        // subscribes to.
        fixture.Generator.Generate(new FakeLevelSetting { Modifiers = [gamma] });

        // Both clears come before the first processing. Plain gets nothing from the new part, so
        // without its clear it would go on acting on the old asset.
        Assert.Equal(["plain clear", "creator clear", "creator processing"], fixture.Log);
        Assert.False(plain.HasModifier);
        Assert.Null(plain.LastModifier);
        Assert.Same(gamma, creator.LastModifier);

        fixture.Log.Clear();
        // Removing the part brings the clears alone, with no processing after them.
        fixture.Generator.Remove();
        Assert.Equal(["plain clear", "creator clear"], fixture.Log);
        Assert.False(creator.HasModifier);
    }

    [Fact]
    public void Without_a_current_part_every_controller_starts_cleared_and_a_destroyed_manager_stops_listening()
    {
        var fixture = new ModifierFixture(("plain", typeof(PlainController)), ("wild", typeof(WildController)));
        // Clearing does not depend on there being a part, so controllers start from the same state
        // either way.
        Assert.Equal(["plain clear", "wild clear"], fixture.Log);
        Assert.True(fixture.Generator.HasSubscribers);

        fixture.Scene.Destroy(fixture.Manager.Node);
        // One frame of 1/64 second runs between the destroy and the check, so unsubscribing need
        // not happen inside Destroy itself.
        fixture.Scene.Step(1f / 64f);

        Assert.False(fixture.Generator.HasSubscribers);
    }

    /// <summary>
    /// The columns are: first spawns, second spawns, the winner's name (null for none) and the
    /// whole log. In the last row both could spawn, but the first succeeds, so the second is not
    /// even asked.
    /// </summary>
    public static TheoryData<bool, bool, string?, string[]> SpawnRolls => new()
    {
        { false, false, null, ["first spawn", "second spawn"] },
        { false, true, "second", ["first spawn", "second spawn", "second begin second made"] },
        { true, true, "first", ["first spawn", "first begin first made"] },
    };

    [Theory]
    [MemberData(nameof(SpawnRolls))]
    public void The_first_spawn_that_succeeds_wins_and_only_it_begins_the_cell(bool firstSpawns, bool secondSpawns, string? winner, string[] expected)
    {
        var fixture = new ModifierFixture(("first", typeof(SpawnMergeController)), ("second", typeof(SpawnMergeController)));
        var first = fixture.Get<SpawnMergeController>("first");
        var second = fixture.Get<SpawnMergeController>("second");
        // A controller whose SpawnCell stays null declines to spawn.
        if (firstSpawns) first.SpawnCell = ModifierFixture.NewCell("first made");
        if (secondSpawns) second.SpawnCell = ModifierFixture.NewCell("second made");
        fixture.Log.Clear();

        bool spawned = fixture.Manager.TryGenerate(fixture.Info, out var cell);

        Assert.Equal(winner != null, spawned);
        // With no winner the out cell must be null, and the null-conditional access turns that
        // into a null name to match.
        Assert.Equal(winner == null ? null : winner + " made", cell?.Node.Name);
        Assert.Equal(expected, fixture.Log);
    }

    /// <summary>
    /// The three answers belong to controllers a, b and c, asked in that order. In the second row b
    /// refuses, so c is not asked although it would agree. A line such as "c validate d-&gt;c"
    /// starts with the controller c and ends with the cell c.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true, new[] { "a validate d->c", "b validate d->c", "c validate d->c" })]
    [InlineData(true, false, true, false, new[] { "a validate d->c", "b validate d->c" })]
    [InlineData(false, true, true, false, new[] { "a validate d->c" })]
    public void One_veto_refuses_the_merge_and_ends_the_asking(bool a, bool b, bool c, bool allowed, string[] expected)
    {
        var fixture = new ModifierFixture(("a", typeof(WildController)), ("b", typeof(CreateValidateController)), ("c", typeof(WildController)));
        fixture.Get<WildController>("a").ValidateAnswer = a;
        fixture.Get<CreateValidateController>("b").ValidateAnswer = b;
        fixture.Get<WildController>("c").ValidateAnswer = c;
        fixture.Log.Clear();

        Assert.Equal(allowed, fixture.Manager.ValidateDragMerge(ModifierFixture.NewCell("d"), ModifierFixture.NewCell("c")));
        Assert.Equal(expected, fixture.Log);
    }

    [Fact]
    public void Without_validators_every_merge_is_allowed()
    {
        var fixture = new ModifierFixture(("plain", typeof(PlainController)), ("merger", typeof(MergeController)));
        // Neither controller can validate, and an empty round of asking counts as consent.
        Assert.True(fixture.Manager.ValidateDragMerge(ModifierFixture.NewCell("d"), ModifierFixture.NewCell("c")));
    }

    [Fact]
    public void The_first_merge_modifier_that_takes_the_merge_gives_its_result_and_score()
    {
        // The taker is of another type than its two neighbours, so the order must come from the
        // list and not from the type. "later" would take the merge as well, but must not be
        // reached.
        var fixture = new ModifierFixture(("declines", typeof(MergeController)), ("takes", typeof(SpawnMergeController)), ("later", typeof(MergeController)));
        var takes = fixture.Get<SpawnMergeController>("takes");
        var result = ModifierFixture.NewCell("result");
        takes.MergeAnswer = true;
        takes.MergeResult = result;
        takes.MergeScore = 64;
        fixture.Get<MergeController>("later").MergeAnswer = true;
        fixture.Log.Clear();

        Assert.True(fixture.Manager.TryChangeMergeProcess(fixture.Info, ModifierFixture.NewCell("c"), ModifierFixture.NewCell("d"), out var cell, out int score));
        Assert.Same(result, cell);
        Assert.Equal(64, score);
        Assert.Equal(["declines merge c<-d", "takes merge c<-d"], fixture.Log);

        // A taken merge may leave no result: the target is removed instead of replaced.
        takes.MergeResult = null;
        Assert.True(fixture.Manager.TryChangeMergeProcess(fixture.Info, ModifierFixture.NewCell("c"), ModifierFixture.NewCell("d"), out cell, out score));
        // Callers must go by the returned true to know that the merge was taken, as the cell may
        // be null even then. The score still counts.
        Assert.Null(cell);
        Assert.Equal(64, score);
    }

    [Fact]
    public void A_merge_nobody_takes_has_no_result_and_no_score()
    {
        var fixture = new ModifierFixture(("declines", typeof(MergeController)));
        // When nobody takes the merge, the out values are reset to null and 0, so nothing of a
        // declining controller leaks out.
        Assert.False(fixture.Manager.TryChangeMergeProcess(fixture.Info, ModifierFixture.NewCell("c"), ModifierFixture.NewCell("d"), out var cell, out int score));
        Assert.Null(cell);
        Assert.Equal(0, score);
    }

    [Fact]
    public void A_creation_request_goes_to_the_first_creator_of_that_cell_and_parameter_type_that_succeeds()
    {
        // Four steps of the search in one list: texter has the wrong parameter type, declines
        // matches but refuses, creator succeeds, and later would succeed but comes too late.
        var fixture = new ModifierFixture(
            ("texter", typeof(TextCreateController)), ("declines", typeof(CreateValidateController)),
            ("creator", typeof(CreateValidateController)), ("later", typeof(CreateValidateController)));
        fixture.Get<CreateValidateController>("declines").CreateAnswer = false;
        var creator = fixture.Get<CreateValidateController>("creator");
        fixture.Log.Clear();

        Assert.True(fixture.Manager.TryCreate<MarkedCell, int>(fixture.Info, 7, out var made));

        Assert.Equal("made by creator", made.Node.Name);
        Assert.Equal(7, made.Param);
        // The creator owns the cell as soon as it is made, which is what makes IsModifiedBlock
        // true below without the cell being on the board.
        Assert.Contains(made, creator.Owned);
        // The string creator is skipped and nothing begins the cell's processing.
        Assert.Equal(["declines create int 7", "creator create int 7"], fixture.Log);
        Assert.True(fixture.Manager.IsModifiedBlock(made));

        // The same cell type with a string parameter finds the texter that the int request passed
        // over.
        Assert.True(fixture.Manager.TryCreate<MarkedCell, string>(fixture.Info, "x", out var text));
        Assert.Equal("made by texter", text.Node.Name);
    }

    [Fact]
    public void A_creation_request_no_creator_can_serve_fails_with_no_cell()
    {
        var fixture = new ModifierFixture(("declines", typeof(CreateValidateController)), ("texter", typeof(TextCreateController)));
        fixture.Get<CreateValidateController>("declines").CreateAnswer = false;

        // The int creator matches but refuses, and the string creator does not match, so the
        // search ends with a null cell.
        Assert.False(fixture.Manager.TryCreate<MarkedCell, int>(fixture.Info, 1, out var declined));
        Assert.Null(declined);
        // Creators are matched on the exact cell and parameter types.
        Assert.False(fixture.Manager.TryCreate<Cell, string>(fixture.Info, "x", out var other));
        Assert.Null(other);
        Assert.False(fixture.Manager.TryCreate<MarkedCell, long>(fixture.Info, 1L, out _));
    }
}
