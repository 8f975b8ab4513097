/*
 * Checks the text and caption that show how many moves are left in a part. The tests set the limit
 * and the moves made on the fixture's DragCounter, step a frame so that the indicator picks them
 * up, and read the result from the widgets.
 */
namespace Kalmora.Tests.Hud;

public sealed class MovesIndicatorTests
{
    /// <summary>
    /// With a limit the text is the limit less the moves made, held at zero: 10 and 14 give "0",
    /// not "-4". A limit of 0 means none, which empties the text and hides the caption.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "", false)]
    [InlineData(0, 7, "", false)]
    [InlineData(10, 0, "10", true)]
    [InlineData(10, 3, "7", true)]
    [InlineData(10, 10, "0", true)]
    [InlineData(10, 14, "0", true)]
    public void The_counter_shows_the_moves_left_and_nothing_in_a_part_without_a_limit(int limit, int made, string shown, bool captioned)
    {
        var f = new HudFixture();
        f.Counter.MaxDrags = limit;
        f.Counter.AllDrags = made;
        f.Step();

        Assert.Equal(shown, f.Widgets.MovesText.Value);
        Assert.Equal(captioned, f.Widgets.MovesIndicator.Caption!.ActiveSelf);
    }

    [Fact]
    public void The_counter_follows_the_moves_through_a_part_and_clears_when_the_next_part_has_no_limit()
    {
        var f = new HudFixture();
        f.Counter.MaxDrags = 5;
        f.Step();
        var seen = new List<string>();
        for (int move = 1; move <= 5; move++)
        {
            f.Counter.AllDrags = move;
            f.Step();
            seen.Add(f.Widgets.MovesText.Value);
        }
        Assert.Equal(["4", "3", "2", "1", "0"], seen);

        // All five moves are spent here, so five extra ones bring the text from "0" back to "5".
        f.Counter.AddExtraMoves(5);
        f.Step();
        Assert.Equal("5", f.Widgets.MovesText.Value);

        f.Counter.MaxDrags = 0;
        f.Counter.ResetValues();
        f.Step();
        Assert.Equal("", f.Widgets.MovesText.Value);
        Assert.False(f.Widgets.MovesIndicator.Caption!.ActiveSelf);
    }

    [Fact]
    public void Frames_in_which_the_moves_do_not_change_allocate_nothing_and_keep_the_same_text()
    {
        var f = new HudFixture();
        f.Counter.MaxDrags = 30;
        f.Counter.AllDrags = 12;
        // Lets the text for 30 - 12 = 18 be made before allocations are measured.
        f.Step(10);
        var text = f.Widgets.MovesText.Value;

        long allocated = AllocationProbe.Fewest(() => f.Step(70));

        Assert.Equal(0, allocated);
        // Compares the reference, so an equal string built anew would fail.
        Assert.Same(text, f.Widgets.MovesText.Value);
        f.Counter.AllDrags = 13;
        f.Step();
        Assert.Equal("17", f.Widgets.MovesText.Value);
    }
}
