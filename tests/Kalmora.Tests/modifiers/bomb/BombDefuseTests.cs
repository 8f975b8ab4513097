/*
 * Checks what happens when the player or the combo rule meets a bomb on the board. A test places a
 * bomb by index and rank, sets the ranks of ordinary cells, then drags or waits, and reads the
 * scores, the line of cells and the controller's lists. A matching drop removes both cells and
 * ends the countdown, while any other meeting tested here leaves the bomb where it was.
 */
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.ModifySystem.Bomb;
using Kalmora.Tests.Board;

namespace Kalmora.Tests.Modifiers.Bombs;

public sealed class BombDefuseTests
{
    [Theory]
    [InlineData(3, 16)]
    [InlineData(0, 2)]
    [InlineData(4, 32)]
    public void A_cell_of_its_rank_dropped_on_a_bomb_defuses_it_both_go_and_the_bombs_value_is_scored(int rank, int score)
    {
        // The score is the bomb's value, two to the power of rank + 1, counted once: rank 3 gives
        // 16, not the 32 of an ordinary merge.
        var b = new BombBoard();
        var bomb = b.Place(4, rank);
        var cell = b.F.SetRank(8, rank);
        int count = b.Cells.Count;

        b.F.Drag(cell, bomb);

        Assert.Equal([score], b.F.Scores);
        Assert.Equal(1, b.F.DragMerges);
        Assert.DoesNotContain(bomb, b.Cells);
        Assert.DoesNotContain(cell, b.Cells);
        Assert.Equal(count - 2, b.Cells.Count);
        // No cell takes the bomb's place, so nothing is reported as a merge result.
        Assert.Empty(b.F.Results);
        Assert.Empty(b.Controller.BombContainers);
        Assert.Empty(b.Controller.BombCells);
        Assert.Equal(1, b.F.Game.DragCounter.AllDrags);
        Assert.Equal(0, b.F.Game.DragCounter.SimpleDrags);

        // Long past its time nothing goes off.
        b.F.StepSeconds(8f);
        Assert.Equal(count - 2, b.Cells.Count);
        Assert.Equal([score], b.F.Scores);
    }

    [Fact]
    public void A_bomb_cannot_be_picked_up()
    {
        var b = new BombBoard();
        var bomb = b.Place(4, 1);
        var start = bomb.Node.Position;

        b.F.Press(start);
        b.F.MoveTo(start + new Vector3(0f, -80f, 0f));
        b.F.MoveTo(new Vector3(0f, -350f, 0f));

        // The pointer has moved well away by now, so a cell that could be dragged would have been
        // taken up.
        Assert.False(b.Info.TryDragableCell(out _));
        Assert.Equal(start, bomb.Node.Position);
        b.F.Release(new Vector3(0f, -350f, 0f));
    }

    [Fact]
    public void A_cell_of_another_rank_dropped_on_a_bomb_goes_back_to_its_place()
    {
        var b = new BombBoard();
        var bomb = b.Place(4, 3);
        var cell = b.F.SetRank(8, 2);

        b.F.Drag(cell, bomb);
        b.F.Step(30);

        Assert.Equal(0, b.F.DragMerges);
        Assert.Equal(4, b.IndexOf(bomb));
        Assert.Equal(8, b.IndexOf(cell));
        // The refused drop must not stop the countdown either.
        Assert.Single(b.Controller.BombContainers);
    }

    [Fact]
    public void A_bomb_takes_no_part_in_a_combo_with_equal_neighbours()
    {
        // Thirty seconds keep the bomb from going off during the 2 s wait, so a change in the line
        // could come from a combo alone.
        var b = new BombBoard(new BombLevelModifier { Probability = 0f, BombTime = 30f, BombRadius = 1 });
        b.F.SetRank(5, 2);
        var bomb = b.Place(6, 2);
        b.F.SetRank(7, 2);

        b.F.StepSeconds(2f);

        Assert.Empty(b.F.Scores);
        Assert.Equal(6, b.IndexOf(bomb));
        Assert.Equal(2, b.Cells[5].Rank);
        Assert.Equal(2, b.Cells[7].Rank);
    }
}
