using Kalmora.PanelSystem;
using Kalmora.ScenarioSystem;
using Kalmora.TutorialSystem;

namespace Kalmora.Tests.Rules;

/// <summary>The first lesson of the shipped game, ignored by a new player who then leaves for the menu and comes back.</summary>
public sealed class IgnoredLessonJourneyTests
{
    [Fact]
    public void An_ignored_lesson_holds_the_line_stores_nothing_and_is_shown_again_in_the_next_game_until_its_drag_is_made()
    {
        var f = FlowFixture.Shipped(0);
        var hint = f.Scene.Root.GetComponentInChildren<VisualDragScenarioStepController>()!;
        string key = ScenarioActualizer.SupportKey + "FirstMerge";
        f.PlayFromMenu(queueBlockers: false);
        f.StepUntil(() => hint.ActivatedScenarioStep != null && !hint.ShowEffect, 10 * 64, "the hint");

        // The player looks away: the line waits, and nothing is stored.
        var head = f.Cells[0].Node.Position;
        f.StepSeconds(10f);
        Assert.Equal(head, f.Cells[0].Node.Position);
        Assert.NotNull(hint.ActivatedScenarioStep);
        Assert.Equal(0, f.Settings.GetInt(key, 0));

        f.Click(f.Game.GamePanel.PauseButton!);
        f.WaitForTop(PanelType.Pause);
        f.Click(f.Game.PausePanel.MenuButton!);
        f.WaitForOnly(PanelType.Menu);
        Assert.Equal(0, f.Settings.GetInt(key, 0));

        // The next game shows the lesson again on its scripted cells, and the drag made completes it.
        f.PlayFromMenu(queueBlockers: false);
        f.StepUntil(() => hint.ActivatedScenarioStep != null && !hint.ShowEffect, 10 * 64, "the hint again");
        Assert.Equal([0, 1, 0], f.Cells.Take(3).Select(c => c.Rank));
        f.Drag(hint.CurrentDragCell!, hint.CurrentTargetCell!);
        f.Step(2);
        Assert.Null(hint.ActivatedScenarioStep);
        Assert.Equal(1, f.Settings.GetInt(key, 0));
    }
}
