using Kalmora.Autoplay;
using Kalmora.CellSystem;
using Kalmora.Tests.Board;

namespace Kalmora.Tests.Autoplay;

/// <summary>The autoplayer's hand on the board: it finds a pair and merges it through the real pointer, as a player would.</summary>
public sealed class BoardDriverTests
{
    private static CellManagerFixture StandingLine()
    {
        var f = new CellManagerFixture(CellManagerFixture.Levels(CellManagerFixture.StandingPart(CellManagerFixture.Zigzag())));
        f.QueueBlockers(30);
        f.Settle();
        // Ranks 4 to 23 in turn: equal cells only twenty places apart, further than any pair the planner looks at.
        for (int i = 0; i < f.Cells.Count; i++) f.SetRank(i, 4 + i % 20);
        return f;
    }

    private static void Play(CellManagerFixture f, BoardDriver driver, int frames)
    {
        for (int i = 0; i < frames; i++) f.Scene.Step(CellManagerFixture.Frame, driver.Next(true));
    }

    [Fact]
    public void The_only_equal_pair_is_merged_by_dragging_the_cell_nearer_the_head_onto_the_other()
    {
        var f = StandingLine();
        var head = f.SetRank(1, 2);
        var tail = f.SetRank(4, 2);
        var driver = new BoardDriver(f.Manager, f.Scene.Camera);

        Play(f, driver, 40);

        Assert.Equal(1, f.DragMerges);
        Assert.DoesNotContain(head, f.Cells);
        Assert.DoesNotContain(tail, f.Cells);
        Assert.Contains(f.Cells, cell => cell.Rank == 3);
        Assert.Equal([16], f.Scores);
    }

    [Fact]
    public void With_no_equal_pair_on_the_board_the_pointer_stays_up_and_nothing_is_dragged()
    {
        var f = StandingLine();
        var driver = new BoardDriver(f.Manager, f.Scene.Camera);

        for (int i = 0; i < 30; i++)
        {
            var pointer = driver.Next(true);
            Assert.False(pointer.IsDown);
            f.Scene.Step(CellManagerFixture.Frame, pointer);
        }

        Assert.Equal(0, driver.Drags);
        Assert.Equal(0, f.DragMerges);
    }

    [Fact]
    public void Told_to_stop_in_the_middle_of_a_drag_it_lets_go_and_merges_nothing()
    {
        var f = StandingLine();
        f.SetRank(1, 2);
        f.SetRank(4, 2);
        var driver = new BoardDriver(f.Manager, f.Scene.Camera);
        Play(f, driver, 3);
        Assert.True(driver.Busy);

        var release = driver.Next(false);
        f.Scene.Step(CellManagerFixture.Frame, release);
        for (int i = 0; i < 20; i++) f.Scene.Step(CellManagerFixture.Frame, driver.Next(false));

        Assert.True(release.ReleasedThisFrame);
        Assert.False(driver.Busy);
        Assert.Equal(0, f.DragMerges);
    }

    [Fact]
    public void The_planner_prefers_the_closer_pair_and_leaves_cells_it_cannot_drag_or_reach()
    {
        var f = StandingLine();
        f.SetRank(0, 1);
        f.SetRank(3, 1);
        var near = f.SetRank(4, 2);
        var nearPartner = f.SetRank(6, 2);
        var planner = new MergePlanner();

        Assert.True(planner.TryPick(f.Cells, _ => true, out var from, out var onto));
        // The pair at 0 and 3 is nearer the head but has two cells between; the one at 4 and 6 only one.
        Assert.Same(near, from);
        Assert.Same(nearPartner, onto);

        // When the cell nearer the head may not be dragged, the one behind it is dragged onto it.
        near.CanDrag = false;
        Assert.True(planner.TryPick(f.Cells, _ => true, out from, out onto));
        Assert.Same(nearPartner, from);
        Assert.Same(near, onto);

        // Equal cells the board does not let the player drag are left alone.
        nearPartner.CanDrag = false;
        Assert.True(planner.TryPick(f.Cells, _ => true, out from, out _));
        Assert.Equal(1, from!.Rank);
        Assert.False(planner.TryPick(f.Cells, cell => cell.Rank != 1, out _, out _));
    }
}
