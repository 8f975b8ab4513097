using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Tests.Rules;

namespace Kalmora.Tests.Screens;

/// <summary>The screens' frames allocate nothing: the menu, the cards while they count down, and the game screen over a running board.</summary>
public sealed class ScreensAllocationTests
{
    /// <summary>The most bytes one frame allocated; frames on which the text changes (a new number to show) are left out.</summary>
    private static long WorstFrame(FlowFixture f, int frames, Kalmora.Platform.Text? changing = null)
    {
        long worst = 0;
        for (int i = 0; i < frames; i++)
        {
            string? shown = changing?.Value;
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (changing != null && !ReferenceEquals(shown, changing.Value)) continue;
            worst = Math.Max(worst, bytes);
        }
        return worst;
    }

    [Fact]
    public void Shown_screens_and_their_countdowns_allocate_nothing_per_frame()
    {
        var levels = FlowFixture.Levels(new MultiLevelSetting([FlowFixture.Standing("limited", new ScoreVictoryCondition(1_000_000), moveLimits: 1)]));
        // The play-time analytics write a number to the settings store every frame, which is theirs to
        // measure; here they are stopped so that the screens' own frames are measured.
        var f = new FlowFixture(levels, configure: game => game.Services.AttributionStatisticManager.Enabled = false);
        f.StepSeconds(1f);
        Assert.Equal(0, WorstFrame(f, 60));

        f.Click(f.Game.MenuPanel.StartButton!);
        f.WaitForTop(PanelType.Level);
        f.Step(10);
        Assert.Equal(0, WorstFrame(f, 60));

        f.Click(f.Game.LevelPanel.PlayButton!);
        f.QueueBlockers();
        f.WaitForTop(PanelType.Target, 4000);
        f.Step(10);
        Assert.Equal(0, WorstFrame(f, 60));

        f.StepUntil(() => f.TimeScale == 1f && f.Top == PanelType.Game, 1000);
        f.Settle();
        Assert.Equal(0, WorstFrame(f, 120));

        f.Merge8s();
        f.WaitForTop(PanelType.PreFail, 600);
        // The merge's sound runs out on real time meanwhile and goes back to its pool.
        f.StepSeconds(1f);
        Assert.Equal(0, WorstFrame(f, 160, f.Game.PreFailPanel.CounterField));
    }

    /// <summary>
    /// A merge by drag over the game screen: the score goes up and the top bar's row is drawn again
    /// with the same title, which must not be formatted afresh (it cost 64 bytes on every merge, a
    /// boxed level number and its string). Rank goals, so that no score text changes.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_merge_by_drag_allocates_nothing_on_the_game_screen(int parts)
    {
        var settings = new List<SingleLevelSetting>();
        for (int i = 0; i < parts; i++) settings.Add(FlowFixture.Standing("rank" + i, new RankVictoryCondition(14)));
        // The test's vibration platform records every call in words; the game's own path is measured without it.
        var f = new FlowFixture(FlowFixture.Levels(new MultiLevelSetting(settings.ToArray())), configure: game =>
        {
            game.Services.AttributionStatisticManager.Enabled = false;
            game.VibrationManager.Enabled = false;
        });
        f.PlayFromMenu();
        // Warm up: the pools of cells, effects and sounds, and the merge's log line, are made once. Each
        // merge parks one cell more in the cell pool, whose list grows now and then; the warm-up takes
        // it past one growth, so that the measured merges do not reach the next.
        for (int i = 0; i < 10; i++) MergeInPlace(f);

        int moves = f.Game.DragCounter.AllDrags;
        long fewest = AllocationProbe.Fewest(() => MergeInPlace(f));

        Assert.Equal(moves + AllocationProbe.Windows, f.Game.DragCounter.AllDrags);
        Assert.Equal(0, fewest);
    }

    /// <summary>An 8 dropped on an 8 two places ahead of it; returns what the drag's frames allocated, the merge's among them.</summary>
    private static long MergeInPlace(FlowFixture f)
    {
        var onto = f.SetRank(2, 2);
        var dragged = f.SetRank(4, 2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Drag(dragged, onto);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        f.StepSeconds(1f);
        return bytes;
    }
}
