/*
 * Checks how DragCounter counts moves against a limit and when it reports that they have run out.
 * xUnit builds a new instance for each test case, so the counter and the tally of OnDragsAreOver
 * start fresh. Tests set MaxDrags, spend moves through Move, then compare the counter's state with
 * the number of events raised.
 */
using Kalmora.CellSystem;

namespace Kalmora.Tests.Board;

public sealed class DragCounterTests
{
    private readonly DragCounter counter = new();
    private int overEvents;

    public DragCounterTests() => counter.OnDragsAreOver += () => overEvents++;

    private void Move(int times)
    {
        // Moves are spent one by one, so the counter passes through each value. With a limit of 5
        // and 7 moves, the event comes once and the moves past the limit add no second one.
        for (int i = 0; i < times; i++) counter.AllDrags = counter.AllDrags + 1;
    }

    [Theory]
    [InlineData(5, 4, false, 1)]
    [InlineData(5, 5, true, 0)]
    [InlineData(5, 7, true, 0)]
    [InlineData(1, 1, true, 0)]
    [InlineData(0, 12, false, 0)]
    [InlineData(-3, 2, false, 0)]
    public void The_limit_is_applied_as_the_moves_are_counted(int maxDrags, int moves, bool over, int remaining)
    {
        counter.MaxDrags = maxDrags;

        Move(moves);

        Assert.Equal(over, counter.DragsAreOver);
        Assert.Equal(remaining, counter.RemainingDrags);
        Assert.Equal(over ? 1 : 0, overEvents);
        Assert.Equal(maxDrags > 0, counter.IsValidated);
        Assert.Equal(moves, counter.AllDrags);
    }

    [Fact]
    public void Five_extra_moves_after_the_limit_leave_exactly_five()
    {
        counter.MaxDrags = 5;
        Move(6);

        // The overshoot is forgiven: 6 moves against a limit of 5 still leave 5 afterwards, not 4.
        counter.AddExtraMoves(5);

        Assert.False(counter.DragsAreOver);
        Assert.Equal(5, counter.RemainingDrags);
        Move(4);
        Assert.Equal(1, overEvents);
        Move(1);
        Assert.True(counter.DragsAreOver);
        Assert.Equal(2, overEvents);
    }

    [Fact]
    public void Extra_moves_before_the_limit_add_to_the_moves_left()
    {
        counter.MaxDrags = 5;
        Move(3);

        counter.AddExtraMoves(3);

        // 5 - 3 = 2 moves were left and 3 are added, which makes 5. The used count restarts at 0.
        Assert.Equal(5, counter.RemainingDrags);
        Assert.Equal(0, counter.AllDrags);
        Assert.Equal(0, overEvents);
    }

    [Fact]
    public void A_lowered_limit_ends_the_moves_at_once_and_a_reset_reopens_them()
    {
        counter.MaxDrags = 10;
        Move(4);
        counter.SimpleDrags = 3;

        // The 4 moves already used meet the new limit, so the assignment itself raises the event,
        // with no further move.
        counter.MaxDrags = 4;
        Assert.True(counter.DragsAreOver);
        Assert.Equal(1, overEvents);

        counter.ResetValues();

        Assert.False(counter.DragsAreOver);
        Assert.Equal(0, counter.AllDrags);
        Assert.Equal(0, counter.SimpleDrags);
        // The lowered limit of 4 survives the reset; only the counts go back to 0.
        Assert.Equal(4, counter.RemainingDrags);
        Move(4);
        Assert.Equal(2, overEvents);
    }

    [Fact]
    public void The_counter_is_read_through_its_board_view()
    {
        IDragCounter view = counter;
        counter.MaxDrags = 2;
        Move(2);
        counter.SimpleDrags = 1;

        Assert.Equal(2, view.AllDrags);
        Assert.Equal(1, view.SimpleDrags);
        Assert.True(view.DragsAreOver);
    }
}
