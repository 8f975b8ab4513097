/*
 * Checks the commands that change which cells a MoveController holds or how it treats them:
 * removing, swapping, freezing, clearing, looking up and changing state. A cell can be in one of
 * three places, the waiting queue, the route's containers or the finished list, and several tests
 * start from Board, which fills all three. Removed cells go through a queue that
 * GetRemovedCellsNonAlloc drains into the caller's list, so tests read that list to see what was
 * handed over. Steps are run where the outcome shows only once the line is processed.
 */
using System.Numerics;
using Kalmora.CellSystem;
using static Kalmora.Tests.Board.MoveFixture;

namespace Kalmora.Tests.Board;

public sealed class MoveCommandTests
{
    public enum Holding
    {
        Waiting,
        Finished,
        OnRoute,
    }

    // A first segment shorter than a cell, so a line that has only just come in is already clear of it.
    private static readonly Vector2[] ShortEntry = [new(0f, 0.5f), new(0.01f, 0.5f), new(0.5f, 0.5f), new(1f, 0.5f)];

    /// <summary>
    /// Three cells on the route (ranks 0 to 2), the tail just in; one cell waiting (rank 5), which
    /// finds no room while the line stands; one finished cell (rank 6).
    /// </summary>
    private static (MoveFixture Fixture, List<Cell> Line, Cell Waiting, Cell Finished) Board()
    {
        var f = new MoveFixture(ShortEntry);
        var line = f.BuildLine(3);
        var waiting = f.NewCell(5);
        // None shuts the entry, so AddCell leaves the cell in the queue. NoForward afterwards
        // keeps the line standing, so the tail never clears enough room for it.
        f.Controller.MoveState = MoveType.None;
        f.Controller.AddCell(waiting);
        f.Controller.MoveState = MoveType.NoForward;
        var finished = f.NewCell(6);
        // Put straight into the list, so the cell counts as finished without having run the route.
        f.Controller.FinishedCells.Add(finished);
        return (f, line, waiting, finished);
    }

    /// <summary>
    /// The destroy flag matters only for a cell on the route: with false it is taken off but not
    /// queued. Waiting and finished cells are queued with either value.
    /// </summary>
    [Theory]
    [InlineData(Holding.Waiting, false, true)]
    [InlineData(Holding.Waiting, true, true)]
    [InlineData(Holding.Finished, false, true)]
    [InlineData(Holding.Finished, true, true)]
    [InlineData(Holding.OnRoute, false, false)]
    [InlineData(Holding.OnRoute, true, true)]
    public void RemoveCellTakesTheCellOffAndQueuesItForThePoolByWhereItWas(Holding holding, bool destroy, bool queued)
    {
        var (f, line, waiting, finished) = Board();
        var cell = holding switch
        {
            Holding.Waiting => waiting,
            Holding.Finished => finished,
            _ => line[1],
        };
        int deactivated = 0;
        // Subscribed after the board is built, so it counts just what RemoveCell raises, which
        // must be nothing.
        f.Controller.OnDeactivatedCell += (_, _) => deactivated++;

        Assert.True(f.Controller.RemoveCell(cell, destroy));
        // The first call has already let go of the cell, so a repeat finds nothing and must not
        // queue it twice.
        Assert.False(f.Controller.RemoveCell(cell, destroy));

        // The list starts with an unrelated cell to show that the call appends to it and does not
        // clear it first.
        var removed = new List<Cell> { line[0] };
        f.Controller.GetRemovedCellsNonAlloc(removed);
        Assert.Equal(queued ? [line[0], cell] : [line[0]], removed);
        // The previous call emptied the queue, so this one must add nothing and the count stays
        // the same.
        f.Controller.GetRemovedCellsNonAlloc(removed);
        Assert.Equal(queued ? 2 : 1, removed.Count);

        Assert.Equal(0, deactivated);
        Assert.DoesNotContain(cell, f.Controller.WaitingCells);
        Assert.DoesNotContain(cell, f.Controller.FinishedCells);
        Assert.DoesNotContain(cell, f.Controller.Containers.Select(c => c.Cell));
        Assert.False(f.Controller.TryGetContainer(cell, out _, out _));
        // Containers holds just the route's three cells, so removing a waiting or finished one
        // leaves the count at 3.
        Assert.Equal(holding == Holding.OnRoute ? 2 : 3, f.Controller.Containers.Count);
    }

    // The head is the cell at index 0 and the tail the last one: the ends of the line, where a
    // lookup that skips the first or the last place would go wrong.
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void EachCommandFindsTheCellAtEitherEndOfTheLine(int at)
    {
        var (f, line, _, _) = Board();
        var cell = line[at];

        Assert.True(f.Controller.TryGetContainer(cell, out var container, out int index));
        Assert.Equal(at, index);
        Assert.Same(cell, container.Cell);

        // Freezing shows whether the right cell was found: had another been frozen, the running
        // line would draw this one away from (100, 300) within the two steps.
        f.Controller.SetMovable(cell, false);
        cell.Node.Position = new Vector3(100f, 300f, 0f);
        f.Controller.MoveState = MoveType.Forward;
        f.Step(2);
        Assert.Equal(new Vector2(100f, 300f), Drawn(cell));

        Assert.True(f.Controller.RemoveCell(cell, destroy: true));
        Assert.False(f.Controller.TryGetContainer(cell, out _, out _));
        // The rest must keep their order: removing index 0 leaves the former cells 1 and 2,
        // removing index 2 leaves 0 and 1.
        Assert.Equal(line.Where((_, i) => i != at), f.Controller.Containers.Select(c => c.Cell));
        var removed = new List<Cell>();
        f.Controller.GetRemovedCellsNonAlloc(removed);
        Assert.Equal([cell], removed);
    }

    [Fact]
    public void TheStateChangeIsToldOnceForEachNewStateAndNotForTheSameOneAgain()
    {
        var f = new MoveFixture(Straight(9));
        var states = new List<MoveType>();
        // The state is read from the controller inside the handler, so the new value must be
        // stored before the event is raised.
        f.Controller.OnChangeState += controller => states.Add(controller.MoveState);

        // The controller is already in Forward, so this tells nothing. Of the four assignments
        // just the second and the fourth change the state.
        f.Controller.MoveState = MoveType.Forward;
        f.Controller.MoveState = MoveType.NoForward;
        f.Controller.MoveState = MoveType.NoForward;
        f.Controller.MoveState = MoveType.Forward;

        Assert.Equal([MoveType.NoForward, MoveType.Forward], states);
    }

    [Fact]
    public void RemoveCellOfACellTheControllerDoesNotHoldAnswersFalse()
    {
        var (f, _, _, _) = Board();
        var stranger = f.NewCell();

        Assert.False(f.Controller.RemoveCell(stranger, destroy: true));

        var removed = new List<Cell>();
        f.Controller.GetRemovedCellsNonAlloc(removed);
        Assert.Empty(removed);
    }

    [Fact]
    public void TheLastCellRankIsTheLastWaitingCellsElseTheTailsElseMinusOne()
    {
        var f = new MoveFixture(Straight(9));
        Assert.Equal(-1, f.Controller.GetLastCellRank());
        var line = f.BuildLine(3);
        Assert.Equal(2, f.Controller.GetLastCellRank());

        // With the entry shut both cells stay queued, so the rank comes from the last one waiting,
        // 9, and not from the tail's 2.
        f.Controller.MoveState = MoveType.None;
        f.Controller.AddCell(f.NewCell(7));
        f.Controller.AddCell(f.NewCell(9));
        Assert.Equal(9, f.Controller.GetLastCellRank());

        f.Controller.ClearAll();
        Assert.Equal(-1, f.Controller.GetLastCellRank());
        Assert.Equal(3, line.Count);
    }

    [Fact]
    public void SetCellOfACellWaitingAtTheStartPutsTheNewCellInTheQueueInItsPlaceHidden()
    {
        var f = new MoveFixture(Straight(9));
        var line = f.BuildLine(3);
        // Three more than the route has room for at once: the last ones wait at the start.
        var waiting = f.NewCell(7);
        f.Controller.AddCell(waiting);
        Assert.Contains(waiting, f.Controller.WaitingCells);
        var swapped = f.NewCell(4);
        // Switched on beforehand, so that finding it inactive later proves SetCell hid it.
        swapped.Node.SetActive(true);

        Assert.True(f.Controller.SetCell(waiting, swapped));

        Assert.DoesNotContain(waiting, f.Controller.WaitingCells);
        // The replaced cell was the last one added, so its place is the end of the queue.
        Assert.Equal(f.Controller.WaitingCells.Count - 1, IndexIn(f.Controller.WaitingCells, swapped));
        Assert.False(swapped.Node.ActiveSelf);
        Assert.False(f.Controller.SetCell(waiting, f.NewCell()));
    }

    /// <summary>
    /// Compares by reference, so it finds this very cell, and gives -1 when the cell is not in the
    /// list.
    /// </summary>
    private static int IndexIn(IReadOnlyList<Cell> cells, Cell cell)
    {
        for (int i = 0; i < cells.Count; i++)
            if (ReferenceEquals(cells[i], cell)) return i;
        return -1;
    }

    [Fact]
    public void SetCellPutsTheNewCellInTheOldOnesPlaceAndTheLineCarriesIt()
    {
        var f = new MoveFixture(Straight(9));
        var line = f.BuildLine(3);
        var swapped = f.NewCell(4);
        swapped.Node.SetActive(true);
        // Taken before the swap: the new cell must appear exactly here, and the old one must still
        // be here after the line has moved on.
        var drawnBefore = Drawn(line[1]);

        Assert.True(f.Controller.SetCell(line[1], swapped));

        Assert.Equal(drawnBefore, Drawn(swapped));
        Assert.True(f.Controller.TryGetContainer(swapped, out var container, out int index));
        Assert.Equal(1, index);
        Assert.Same(swapped, container.Cell);
        Assert.False(f.Controller.TryGetContainer(line[1], out var none, out int noIndex));
        Assert.Null(none);
        Assert.Equal(-1, noIndex);
        Assert.False(f.Controller.SetCell(line[1], f.NewCell()));

        f.Step(4);
        AssertNear(f.Place(1), Drawn(swapped));
        Assert.Equal(drawnBefore, Drawn(line[1]));
        // The place has advanced by four frames of travel from where the old cell stood, so the
        // swap neither restarted nor delayed it.
        Assert.Equal(drawnBefore.X + 4f * PerFrame(128f), f.Place(1).X, 1e-3f);
    }

    [Fact]
    public void ACellThatIsNotMovableIsLeftAloneAndEasesBackOntoItsPlaceOverHalfASecondWhenReleased()
    {
        var f = new MoveFixture(Straight(9));
        var line = f.BuildLine(3);
        var cell = line[1];

        f.Controller.SetMovable(cell, false);
        cell.Node.Position = new Vector3(100f, 300f, 0f);
        f.Step(10);
        Assert.Equal(new Vector2(100f, 300f), Drawn(cell));
        // The cell's place keeps to the route at height 0 while the cell itself is held at height
        // 300, so the two are tracked apart.
        Assert.Equal(0f, f.Place(1).Y);

        // The line stands while the cell eases back, so every frame brings it nearer.
        f.Controller.MoveState = MoveType.NoForward;
        f.Controller.SetMovable(cell, true);
        float last = Vector2.Distance(Drawn(cell), f.Place(1));
        // The loop covers all but the last frame of the transition. During it the distance must
        // shrink each frame without reaching 0, and the single step after it must land the cell on
        // its place.
        int frames = (int)(MoveController.CellContainer.MoveTransitionTime / Frame);
        for (int i = 1; i < frames; i++)
        {
            f.Step();
            float distance = Vector2.Distance(Drawn(cell), f.Place(1));
            Assert.True(distance > 0f && distance < last, $"frame {i}: {distance} after {last}");
            last = distance;
        }
        f.Step();
        AssertNear(f.Place(1), Drawn(cell));
        // Once the easing is over the cell must follow its moving place exactly, with no lag left.
        f.Controller.MoveState = MoveType.Forward;
        f.Step(3);
        AssertNear(f.Place(1), Drawn(cell));
    }

    [Fact]
    public void ClearAllQueuesEveryCellDeactivatedAndKeepsTheState()
    {
        var (f, line, waiting, finished) = Board();
        // Opens a hole so that ClearAll is called in the middle of a counter movement. The queue
        // is then drained, which keeps this cell out of the list checked below, and one step lets
        // the controller notice the hole.
        Assert.True(f.Controller.RemoveCell(line[1], destroy: true));
        var removedBefore = new List<Cell>();
        f.Controller.GetRemovedCellsNonAlloc(removedBefore);
        f.Step();
        Assert.True(f.Controller.HasCounterMovement);

        f.Controller.ClearAll();

        var removed = new List<Cell>();
        f.Controller.GetRemovedCellsNonAlloc(removed);
        // The order is fixed: waiting cells first, then finished ones, then the route from head to
        // tail.
        Assert.Equal([waiting, finished, line[0], line[2]], removed);
        Assert.All(removed, cell => Assert.False(cell.Node.ActiveSelf));
        Assert.Empty(f.Controller.Containers);
        Assert.True(f.Controller.WaitingCellsIsOver);
        Assert.Empty(f.Controller.FinishedCells);
        Assert.False(f.Controller.HasCounterMovement);
        Assert.Equal(MoveType.NoForward, f.Controller.MoveState);

        // The cleared controller takes new cells again.
        f.Controller.MoveState = MoveType.Forward;
        var fresh = f.NewCell();
        f.Controller.AddCell(fresh);
        // An empty route takes a cell as soon as it is added, so no step is needed.
        Assert.Same(fresh, f.Controller.Containers[0].Cell);
        Assert.Equal(f.Route.GetPoint(0), f.Place(0));
    }
}
