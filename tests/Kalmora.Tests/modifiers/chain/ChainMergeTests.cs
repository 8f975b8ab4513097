/*
 * Checks chained cells on a full board: breaking one by a drop, what the new cell does next, and
 * what a chained cell refuses. Board sets up a settled line with the chain modifier present, Place
 * puts a chained cell at an index, and the tests then drag ordinary cells onto it. A chained cell
 * has two ranks: the chain rank, which a dropped cell must have, and the next rank, which the cell
 * left behind gets.
 */
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.EffectSystem;
using Kalmora.LevelSystem;
using Kalmora.ModifySystem.Chain;
using Kalmora.Tests.Board;

namespace Kalmora.Tests.Modifiers.Chains;

public sealed class ChainMergeTests
{
    /// <summary>
    /// The modifier is there so that the controller has its asset, but a probability of zero lets
    /// no chained cell in by chance; the ones on the board come from Place.
    /// </summary>
    private static (CellManagerFixture F, ChainLevelModifierController Chains) Board()
    {
        var part = new SingleLevelSetting
        {
            Route = CellManagerFixture.Zigzag(),
            MaxSpeedMoves = 10,
            Modifiers = [new ChainLevelModifier { Probability = 0f }],
        };
        var f = new CellManagerFixture(CellManagerFixture.Levels(part));
        f.QueueBlockers();
        f.Settle();
        return (f, f.Game.ModifierManager.Controllers.OfType<ChainLevelModifierController>().Single());
    }

    /// <summary>
    /// The new cell takes over the given index from an ordinary cell, and BeginProcessing follows
    /// once it is on the board, as with a cell that comes in by itself.
    /// </summary>
    private static ChainCell Place(CellManagerFixture f, int index, int chainRank, int nextRank)
    {
        Assert.True(f.Game.ModifierManager.TryCreate<ChainCell, ChainCellParameter>(f.Manager.Info, new ChainCellParameter(chainRank, nextRank), out var chain));
        f.Manager.SwapCell(f.Cells[index], chain);
        f.Game.ModifierManager.BeginProcessing(chain);
        return chain;
    }

    /// <summary>
    /// The next rank is free of the chain rank: it can lie one above, further up, or below, as in
    /// the row that goes from 3 to 1.
    /// </summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(2, 4)]
    [InlineData(3, 1)]
    public void A_cell_of_the_chain_rank_dropped_on_a_chained_cell_makes_an_ordinary_cell_of_the_next_rank_in_its_place_for_no_score(int chainRank, int nextRank)
    {
        var (f, chains) = Board();
        var chain = Place(f, 4, chainRank, nextRank);
        var cell = f.SetRank(8, chainRank);
        int count = f.Cells.Count;
        // The last effect number and the position are noted before the drag, because the merge
        // removes the chained cell and starts the effect to be looked for.
        int lastId = f.Game.EffectManager.LastEffectId;
        var place = chain.Node.Position;

        f.Drag(cell, chain);

        // The merge does report a score, but of zero, so the list holds one entry and is not
        // empty.
        Assert.Equal([0], f.Scores);
        var result = f.Cells[4];
        Assert.Same(f.Results.Single(), result);
        // The exact type is compared, so a chained cell left in this place would not pass.
        Assert.Equal(typeof(Cell), result.GetType());
        Assert.Equal(nextRank, result.Rank);
        Assert.Same(f.Generator.CellDatabase.GetDataWithRank(nextRank).Sprite, result.Image!.Sprite);
        Assert.Equal(count - 1, f.Cells.Count);
        Assert.DoesNotContain(chain, f.Cells);
        Assert.False(chains.Contains(chain));
        Assert.Equal(0, chains.Count);
        Assert.Equal(1, f.Game.DragCounter.AllDrags);
        Assert.Equal(0, f.Game.DragCounter.SimpleDrags);

        // The chain breaks in its own frames, twice the cell size, where the chained cell stood.
        var blow = Assert.Single(EffectsAfter(f, lastId).OfType<CellBlowEffect>());
        Assert.Same(chains.EffectFrames[0].Sprite, blow.CurrentFrames[0].Sprite);
        Assert.Equal(chains.EffectFactor * CellManagerFixture.CellSize, blow.Node.Size.X, 0.01f);
        Assert.Equal(place.X, blow.Node.Position.X, 0.5f);
    }

    [Fact]
    public void The_cell_a_chain_breaks_into_takes_part_in_a_combo_at_once()
    {
        var (f, _) = Board();
        // The chain breaks into rank 3, value 16, beside a rank 3 at index 3. These two merge once
        // the timeout is over into rank 4, value 32, at index 3.
        var chain = Place(f, 4, 1, 3);
        f.SetRank(3, 3);
        var cell = f.SetRank(8, 1);

        f.Drag(cell, chain);
        f.StepSeconds(CellManager.MergeTimeout + 0.2f);

        // 0 for the chain, then 32 for the two 16s merging by themselves.
        Assert.Equal([0, 32], f.Scores);
        Assert.Equal(4, f.Cells[3].Rank);
    }

    [Fact]
    public void A_chained_cell_cannot_be_picked_up_nor_merged_by_a_combo_and_refuses_other_ranks()
    {
        var (f, chains) = Board();
        // Cells of the chain rank on both sides would invite a combo if the chained cell took part
        // in one.
        f.SetRank(3, 2);
        var chain = Place(f, 4, 2, 3);
        f.SetRank(5, 2);
        var start = chain.Node.Position;

        f.Press(start);
        f.MoveTo(start + new Vector3(0f, -80f, 0f));
        f.MoveTo(new Vector3(0f, -350f, 0f));
        Assert.False(f.Manager.Info.TryDragableCell(out _));
        f.Release(new Vector3(0f, -350f, 0f));
        f.StepSeconds(1f);
        Assert.Empty(f.Scores);

        // Rank 3 is the next rank of this chained cell, and it is refused all the same: the chain
        // rank alone decides.
        var other = f.SetRank(8, 3);
        f.Drag(other, chain);
        f.Step(20);
        Assert.Equal(0, f.DragMerges);
        Assert.Same(chain, f.Cells[4]);
        Assert.True(chains.Contains(chain));
    }

    [Fact]
    public void A_level_change_forgets_the_asset_and_the_level_clear_forgets_the_chained_cells()
    {
        var (f, chains) = Board();
        Place(f, 4, 2, 3);
        Assert.True(chains.HasModifier);
        Assert.Equal(1, chains.Count);

        // Dropping the level's parameters takes the asset but leaves the chained cell, still on
        // the board, in the count. ClearAll then empties the count.
        f.Game.ModifierManager.RemoveLevelParameters(null, null);
        Assert.False(chains.HasModifier);
        Assert.Equal(1, chains.Count);

        f.Manager.ClearAll();
        Assert.Equal(0, chains.Count);
    }

    /// <summary>
    /// Effect numbers run upward, so those above the noted one were started since. Numbers whose
    /// effect can no longer be found are passed over.
    /// </summary>
    private static List<Effect> EffectsAfter(CellManagerFixture f, int lastIdBefore)
    {
        var effects = new List<Effect>();
        for (int id = lastIdBefore + 1; id <= f.Game.EffectManager.LastEffectId; id++)
            if (f.Game.EffectManager.TryGetEffect(id, out var effect)) effects.Add(effect);
        return effects;
    }
}
