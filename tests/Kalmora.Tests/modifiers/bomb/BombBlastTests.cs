/*
 * Lets bombs count down on a settled line and checks which cells the blast takes, which effects it
 * makes and what becomes of other bombs and of a held cell. The tests note the line and the last
 * effect id beforehand, step until a bomb has left the line and compare. Effects are found by ids
 * above the noted one and only while they still show, so those checks must come soon after the
 * blast.
 */
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.EffectSystem;
using Kalmora.ModifySystem.Bomb;
using Kalmora.Tests.Board;

namespace Kalmora.Tests.Modifiers.Bombs;

public sealed class BombBlastTests
{
    /// <summary>Where the bomb stands (from the head, or from the tail when negative), its radius, and the positions it takes with it.</summary>
    public static TheoryData<int, int, int[]> Blasts => new()
    {
        { 6, 2, [4, 5, 6, 7, 8] },
        { 6, 1, [5, 6, 7] },
        { 6, 0, [6] },
        { 0, 2, [0, 1, 2] },
        { 1, 2, [0, 1, 2, 3] },
        { -1, 2, [-3, -2, -1] },
        { -2, 2, [-4, -3, -2, -1] },
    };

    [Theory]
    [MemberData(nameof(Blasts))]
    public void A_blast_takes_the_cells_within_its_radius_on_each_side_that_exist_and_scores_nothing(int at, int radius, int[] taken)
    {
        var b = new BombBoard(new BombLevelModifier { Probability = 0f, BombTime = 3f, BombRadius = radius });
        int n = b.Cells.Count;
        // Negative positions count from the tail: in a line of 12, -2 is index 10, and radius 2
        // takes 8 to 11 because index 12 does not exist.
        int index = at >= 0 ? at : n + at;
        var bomb = b.Place(index, 2);
        // A copy, because the blast changes the line itself and the positions in the data refer to
        // the line before it.
        var before = b.Cells.ToList();
        var expected = new HashSet<Cell>(ReferenceEqualityComparer.Instance);
        foreach (int t in taken) expected.Add(before[t >= 0 ? t : n + t]);
        int lastId = b.F.Game.EffectManager.LastEffectId;

        b.F.StepUntil(() => b.IndexOf(bomb) < 0, 1000);

        foreach (var cell in before)
        {
            bool gone = !b.Cells.Contains(cell);
            // Checks both directions: the cells in reach are gone and the others are still in the
            // line.
            Assert.Equal(expected.Contains(cell), gone);
            if (gone) Assert.False(cell.Node.ActiveSelf);
        }
        Assert.Equal(n - taken.Length, b.Cells.Count);
        Assert.Empty(b.F.Scores);
        Assert.Equal(0, b.F.Game.DragCounter.AllDrags);
        // A burst on every neighbour, one (bigger) on the bomb, and the explosion over it.
        Assert.Equal(taken.Length, b.BlowsAfter(lastId).Count);
        Assert.Single(b.EffectsAfter(lastId), e => e.Node.Name == "Explosion");
    }

    [Fact]
    public void Each_neighbour_bursts_in_its_ranks_frames_at_its_place_and_the_bomb_in_its_own_bigger_burst()
    {
        var b = new BombBoard(new BombLevelModifier { Probability = 0f, BombTime = 2f, BombRadius = 1 });
        var bomb = b.Place(6, 2);
        var before = b.Cells[5];
        var after = b.Cells[7];
        // Places, like the neighbours, are noted before the blast, while the cells still stand in
        // the line.
        var places = new[] { before.Node.Position, after.Node.Position, bomb.Node.Position };
        int lastId = b.F.Game.EffectManager.LastEffectId;

        b.F.StepUntil(() => b.IndexOf(bomb) < 0, 1000);

        var blows = b.BlowsAfter(lastId);
        Assert.Equal(3, blows.Count);
        float size = CellManagerFixture.CellSize;
        var database = b.F.Generator.CellDatabase;
        // In list order: the cell before, the cell after, then the bomb.
        Assert.Same(database.GetDataWithRank(before.Rank).Frame[0].Sprite, blows[0].CurrentFrames[0].Sprite);
        Assert.Same(database.GetDataWithRank(after.Rank).Frame[0].Sprite, blows[1].CurrentFrames[0].Sprite);
        Assert.Same(b.Controller.BombEffectFrames[0].Sprite, blows[2].CurrentFrames[0].Sprite);
        Assert.Equal(size, blows[0].Node.Size.X, 0.01f);
        // The neighbours' bursts are one cell wide; the bomb's is that width times the
        // controller's factor.
        Assert.Equal(size * b.Controller.BombEffectFactor, blows[2].Node.Size.X, 0.01f);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(places[i].X, blows[i].Node.Position.X, 0.5f);
            Assert.Equal(places[i].Y, blows[i].Node.Position.Y, 0.5f);
        }
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(2f)]
    public void A_bomb_blown_away_by_another_does_not_go_off_and_its_countdown_goes_in_the_same_frame(float secondTime)
    {
        var b = new BombBoard(new BombLevelModifier { Probability = 0f, BombTime = 2f, BombRadius = 1 });
        var first = b.Place(6, 1);
        // With 4 seconds the first bomb goes off well before the second is due; with 2 both are
        // due together, and still just one may explode.
        var second = b.Place(7, 2, bombTime: secondTime);
        int count = b.Cells.Count;
        int lastId = b.F.Game.EffectManager.LastEffectId;

        // Stops as soon as either bomb is gone, so the next check fails unless both left within
        // the same step.
        b.F.StepUntil(() => b.IndexOf(first) < 0 || b.IndexOf(second) < 0, 1000);

        Assert.True(b.IndexOf(first) < 0 && b.IndexOf(second) < 0);
        Assert.Empty(b.Controller.BombContainers);
        Assert.Empty(b.Controller.BombCells);
        // One blast of radius 1 with the other bomb among its neighbours: three cells, one explosion.
        Assert.Equal(count - 3, b.Cells.Count);
        Assert.Single(b.EffectsAfter(lastId), e => e.Node.Name == "Explosion");
        // The first blast comes at about 2 seconds, so 3 more pass the second bomb's own 4; a
        // countdown left behind would have fired by then.
        b.F.StepSeconds(3f);
        Assert.Equal(count - 3, b.Cells.Count);
    }

    [Fact]
    public void A_cell_held_by_the_player_next_to_the_bomb_goes_with_the_blast_and_the_drag_ends()
    {
        var b = new BombBoard(new BombLevelModifier { Probability = 0f, BombTime = 1f, BombRadius = 1 });
        var bomb = b.Place(6, 1);
        var held = b.Cells[7];
        var start = held.Node.Position;
        b.F.Press(start);
        b.F.MoveTo(start + new Vector3(0f, -60f, 0f));
        b.F.MoveTo(new Vector3(0f, -350f, 0f));
        // Makes sure the drag has really begun; otherwise cell 7 would go as an ordinary neighbour
        // and the test would prove nothing about held cells.
        Assert.True(b.Info.TryDragableCell(out var dragged) && ReferenceEquals(dragged, held));
        int count = b.Cells.Count;
        int lastId = b.F.Game.EffectManager.LastEffectId;

        // Each move to the same spot also runs a frame, so the bomb counts down while the cell
        // stays held; the limit of 200 ends the loop if the bomb does not go off.
        for (int i = 0; i < 200 && b.IndexOf(bomb) >= 0; i++) b.F.MoveTo(new Vector3(0f, -350f, 0f));
        b.F.Release(new Vector3(0f, -350f, 0f));
        b.F.Step(2);

        Assert.True(b.IndexOf(bomb) < 0);
        Assert.False(b.Info.TryDragableCell(out _));
        // The release came after the blast, and it must not put the held cell back into the line.
        Assert.DoesNotContain(held, b.Cells);
        Assert.False(held.Node.ActiveSelf);
        Assert.DoesNotContain(b.Cells, c => c is EmptyCell);
        // The three are the bomb, its other neighbour and the held cell, whose place the
        // placeholder kept.
        Assert.Equal(count - 3, b.Cells.Count);
        Assert.Equal(0, b.F.DragMerges);
        // The placeholder stood in the line for the held cell: it vanishes without a burst of its own.
        Assert.Equal(2, b.BlowsAfter(lastId).Count);
    }
}
