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
}
