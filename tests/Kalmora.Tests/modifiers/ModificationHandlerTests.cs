/*
 * Checks the two searches of IModificationHandler for a simple cell: one picks at random, the
 * other takes the lowest value of a given function. Both must pass over cells owned by a
 * controller, the dragged cell and the placeholder standing in for it. Each test fills the
 * fixture's Info and the controllers' Owned lists, then calls a search. ScriptedIndexRandom
 * supplies the draws and records the ranges asked for, which reveals how many candidates were left
 * at each draw.
 */
using Kalmora.CellSystem;
using Kalmora.ModifySystem;
using Kalmora.Platform;

namespace Kalmora.Tests.Modifiers;

public sealed class ModificationHandlerTests
{
    /// <summary>
    /// Two controllers of different kinds let a test spread ownership. Without a random source the
    /// fixture falls back to a seeded one.
    /// </summary>
    private static ModifierFixture Fixture(IRandomSource? random = null) =>
        new(null, random, ("owner", typeof(PlainController)), ("other", typeof(WildController)));

    /// <summary>
    /// The fixture's constructor has already loaded and stepped the scene when the handler is read
    /// here.
    /// </summary>
    private static IModificationHandler Handler(ModifierFixture fixture) => fixture.Controllers[0].ModificationHandler;

    private static EmptyCell Placeholder() => new Node("placeholder").AddComponent<EmptyCell>();

    private static readonly Func<Cell, float> ByRank = cell => cell.Rank;

    [Fact]
    public void The_random_search_draws_again_without_an_owned_pick_and_never_offers_the_drag_placeholder()
    {
        // The candidates are a, owned and c. The first draw, 1 of 3, hits the owned cell, which is
        // dropped; the second, 1 of 2, then gives c.
        var random = new ScriptedIndexRandom(1, 1);
        var fixture = Fixture(random);
        var line = fixture.Line("a", "owned", "c");
        fixture.Get<PlainController>("owner").Owned.Add(line[1]);
        // The dragged cell is out of the line; its placeholder stands in its place.
        fixture.Info.Cells.Insert(2, Placeholder());
        fixture.Info.DragableCell = ModifierFixture.NewCell("dragged");

        Assert.True(Handler(fixture).TryGetRandomSimpleCell(fixture.Info, out var picked));

        Assert.Same(line[2], picked);
        Assert.Equal([(0, 3), (0, 2)], random.Asked);
    }

    [Fact]
    public void The_random_search_leaves_out_the_dragged_cell()
    {
        // The dragged cell is removed before the draw, not rejected after it: the range is 2 from
        // the start, and index 1 of a and c is c.
        var random = new ScriptedIndexRandom(1);
        var fixture = Fixture(random);
        var line = fixture.Line("a", "dragged", "c");
        fixture.Info.DragableCell = line[1];

        Assert.True(Handler(fixture).TryGetRandomSimpleCell(fixture.Info, out var picked));

        Assert.Same(line[2], picked);
        Assert.Equal([(0, 2)], random.Asked);
    }

    [Fact]
    public void The_random_search_fails_when_every_candidate_is_owned()
    {
        // Draws a, then c from b and c, then b alone. Each is owned, so the range shrinks from 3
        // to 1 and the search ends instead of looping.
        var random = new ScriptedIndexRandom(0, 1, 0);
        var fixture = Fixture(random);
        var line = fixture.Line("a", "b", "c");
        fixture.Get<PlainController>("owner").Owned.AddRange([line[0], line[2]]);
        // Ownership by the second controller counts too, although the handler comes from the
        // first.
        fixture.Get<WildController>("other").Owned.Add(line[1]);

        Assert.False(Handler(fixture).TryGetRandomSimpleCell(fixture.Info, out var picked));

        Assert.Null(picked);
        Assert.Equal([(0, 3), (0, 2), (0, 1)], random.Asked);
    }

    [Fact]
    public void Both_searches_fail_on_an_empty_board_without_drawing()
    {
        // With an empty script a draw would throw on the empty queue.
        var random = new ScriptedIndexRandom();
        var fixture = Fixture(random);

        Assert.False(Handler(fixture).TryGetRandomSimpleCell(fixture.Info, out var picked));
        Assert.Null(picked);
        Assert.False(Handler(fixture).TryGetSuitableSimpleCell(fixture.Info, ByRank, out var suitable));
        Assert.Null(suitable);
        Assert.Empty(random.Asked);
    }

    public static TheoryData<bool> DraggedInLine => new() { true, false };

    /// <summary>The board's only free cell is the dragged one: in the line itself, or stood in for by its placeholder.</summary>
    [Theory]
    [MemberData(nameof(DraggedInLine))]
    public void Both_searches_fail_when_the_only_free_cell_is_being_dragged(bool draggedInLine)
    {
        var fixture = Fixture();
        var owned = fixture.Line("owned")[0];
        fixture.Get<PlainController>("owner").Owned.Add(owned);
        var dragged = ModifierFixture.NewCell("dragged");
        // In both cases the board holds two cells, one owned and one that must not be offered, so
        // nothing is left to pick.
        fixture.Info.Cells.Add(draggedInLine ? dragged : Placeholder());
        fixture.Info.DragableCell = dragged;
        var handler = Handler(fixture);

        Assert.False(handler.TryGetRandomSimpleCell(fixture.Info, out var picked));
        Assert.Null(picked);
        Assert.False(handler.TryGetSuitableSimpleCell(fixture.Info, ByRank, out var suitable));
        Assert.Null(suitable);
    }

    [Fact]
    public void The_suitable_search_takes_the_smallest_value_among_free_cells_the_first_of_equals()
    {
        var fixture = Fixture();
        // Ranks 0 and -1 are below the expected 1, so either cell would win if ownership or
        // dragging were ignored.
        var owned = ModifierFixture.NewCell("owned zero", 0);
        var dragged = ModifierFixture.NewCell("dragged", -1);
        var placeholder = Placeholder();
        placeholder.Rank = Cell.EmptyRank;
        fixture.Info.Cells.AddRange([
            ModifierFixture.NewCell("two", 2), placeholder, owned, dragged,
            ModifierFixture.NewCell("first one", 1), ModifierFixture.NewCell("second one", 1)]);
        fixture.Get<WildController>("other").Owned.Add(owned);
        fixture.Info.DragableCell = dragged;

        Assert.True(Handler(fixture).TryGetSuitableSimpleCell(fixture.Info, ByRank, out var found));

        // Two free cells share rank 1, so the name tells them apart: a later equal value must not
        // replace the earlier find.
        Assert.Equal("first one", found.Node.Name);
    }
}
