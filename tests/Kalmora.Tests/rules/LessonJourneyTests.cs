using Kalmora.CellSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.RuleSystem;
using Kalmora.ScenarioSystem;
using Kalmora.TutorialSystem;

namespace Kalmora.Tests.Rules;

/// <summary>
/// Each lesson of the shipped tutorial met on its level from the menu through the real buttons: the
/// hint comes once the goal card has gone, the player makes the drag shown, and the level then plays
/// on as any other, the line running and the game able to pause.
/// </summary>
public sealed class LessonJourneyTests
{
    [Theory]
    [InlineData("FirstMerge", 0)]
    [InlineData("Combo", 1)]
    [InlineData("MoveLimit", 6)]
    [InlineData("BlockedCell", 18)]
    [InlineData("ChainCell", 23)]
    [InlineData("Bomb", 28)]
    public void A_lesson_shown_on_its_level_is_learnt_by_its_drag_and_the_level_plays_on(string key, int level)
    {
        var store = new MemorySettingsStore();
        var f = FlowFixture.Shipped(level, store);
        var hint = f.Scene.Root.GetComponentInChildren<VisualDragScenarioStepController>()!;
        f.PlayFromMenu(queueBlockers: false);
        f.StepUntil(() => hint.ActivatedScenarioStep != null && !hint.ShowEffect, 10 * 64, "the hint");
        Assert.True(f.Board.TryCurrentMoveControllers(out var line));
        int moves = f.Game.DragCounter.AllDrags;

        f.Drag(hint.CurrentDragCell!, hint.CurrentTargetCell!);
        f.Step(2);

        Assert.Null(hint.ActivatedScenarioStep);
        Assert.Equal(1, store.GetInt(ScenarioActualizer.SupportKey + key, 0));
        Assert.Equal(moves + 1, f.Game.DragCounter.AllDrags);
        if (key == "MoveLimit") Assert.Equal(f.Game.DragCounter.MaxDrags - 1, f.Game.DragCounter.RemainingDrags);

        // Play goes on: the line runs forward again, and the game pauses and resumes.
        f.StepUntil(() => line.MoveState == MoveType.Forward && !line.HasCounterMovement, 20 * 64, "the line to run on");
        var head = f.Cells[0].Node.Position;
        f.StepSeconds(2f);
        Assert.Equal(GameState.GameProcess, f.State);
        Assert.NotEqual(head, f.Cells[0].Node.Position);
        f.Click(f.Game.GamePanel.PauseButton!);
        f.WaitForTop(PanelType.Pause);
        f.Click(f.Game.PausePanel.PlayButton!);
        f.WaitForOnly(PanelType.Game);
        Assert.Equal(GameState.GameProcess, f.State);
        Assert.Equal(1f, f.TimeScale);
    }
}
