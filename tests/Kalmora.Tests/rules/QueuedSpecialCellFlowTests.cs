using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.ModifySystem.Blocked;
using Kalmora.ModifySystem.Chain;
using Kalmora.PanelSystem;

namespace Kalmora.Tests.Rules;

/// <summary>
/// Special cells queued to enter first, as the lessons queue them, in the scene as shipped (its
/// special-cell controllers in their own order): the random cell after each follows that kind's rule.
/// </summary>
public sealed class QueuedSpecialCellFlowTests
{
    /// <summary>From the menu into a standing level; the cells given are queued before the opening rush and random cells are of ranks 0 and 1 only.</summary>
    private static FlowFixture Play(int seed, Func<FlowFixture, Cell> special)
    {
        var f = new FlowFixture(FlowFixture.Levels(new MultiLevelSetting([FlowFixture.Standing("queued", new ScoreVictoryCondition(1_000_000))])), seed: seed);
        f.WaitForOnly(PanelType.Menu);
        f.Click(f.Game.MenuPanel.StartButton!);
        f.WaitForTop(PanelType.Level);
        f.Click(f.Game.LevelPanel.PlayButton!);
        f.QueueBlockers(3);
        var cell = special(f);
        cell.Node.SetActive(false);
        f.Board.AddSpawnCell(cell);
        f.Game.CellGenerator.MaxAvailableRank = 2;
        f.StepUntil(() => f.TimeScale == 1f && f.Top == PanelType.Game, 4000, "play to begin");
        f.Settle();
        Assert.Same(cell, f.Cells[3]);
        Assert.True(f.Cells.Count > 5);
        return f;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_random_cell_after_a_queued_chained_cell_avoids_the_rank_the_chain_turns_into(int seed)
    {
        // A chained 2 that turns into a 4: with random ranks of 0 and 1 only, the cell after it must be a 2.
        var f = Play(seed, fixture =>
        {
            Assert.True(fixture.Game.ModifierManager.TryCreate<ChainCell, ChainCellParameter>(fixture.Board.Info, new ChainCellParameter(0, 1), out var chain));
            return chain!;
        });

        Assert.IsType<ChainCell>(f.Cells[3]);
        Assert.Equal(0, f.Cells[4].Rank);
        // Further on, random cells only avoid their own neighbour's rank.
        for (int i = 5; i < f.Cells.Count; i++) Assert.NotEqual(f.Cells[i - 1].Rank, f.Cells[i].Rank);
    }

    [Fact]
    public void A_queued_blocked_cell_still_enters_without_a_rank_to_avoid_and_is_freed_by_a_merge_beside_it()
    {
        var f = Play(1, fixture =>
        {
            Assert.True(fixture.Game.ModifierManager.TryCreate<BlockedCell, BlockedCellParameter>(fixture.Board.Info, default, out var blocked));
            return blocked!;
        });
        var blocked = (BlockedCell)f.Cells[3];

        // The blockers either side of it are 10 and (random) 0 or 1: make the cell before it a merge result.
        f.Drag(f.SetRank(1, 12), f.SetRank(2, 12));
        f.StepSeconds(0.5f);

        Assert.DoesNotContain(blocked, f.Cells);
    }
}
