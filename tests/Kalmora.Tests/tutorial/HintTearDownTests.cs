using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.TutorialSystem;

namespace Kalmora.Tests.Tutorial;

/// <summary>How a drag hint ends: by the player's drag of its cell, or when its cells leave the board; and hints that come while one is shown.</summary>
public sealed class HintTearDownTests
{
    [Fact]
    public void Merging_the_hinted_cell_through_the_pointer_takes_the_hint_down_and_brings_the_line_back_to_speed()
    {
        var h = new HintFixture([HintFixture.Step(4, 1, extra: [2])]);
        var (drag, target) = h.Pair(4, 1);
        var extra = h.Cells[2];
        var layer = extra.Node.Parent;
        h.BeginAndFadeIn();
        h.F.StepSeconds(0.5f);
        var shade = h.Hint.BlackScreen!.Node;
        var pointer = h.Hint.Pointer!;

        h.F.Drag(drag, target);

        Assert.Equal(1, h.F.DragMerges);
        Assert.Equal(["S0"], h.Completed);
        Assert.Null(h.Hint.ActivatedScenarioStep);
        Assert.False(shade.ActiveSelf);
        Assert.False(pointer.ActiveSelf);
        Assert.Equal(0, shade.ChildCount - 1);
        Assert.True(h.F.Manager.AutoLayout);
        Assert.True(h.F.Manager.CanDragProcess);
        // The extra cell is back in its layer, at its normal size, and can be picked up again.
        Assert.Same(layer, extra.Node.Parent);
        Assert.True(extra.Node.ActiveInHierarchy);
        Assert.Equal(Vector3.One, extra.Node.LocalScale);
        Assert.True(extra.CanDrag);
        // The line is let go from a stop and is back to full speed half a second later.
        Assert.True(h.Speed.TimeLimit);
        Assert.True(h.Speed.MotionFactor < 0.1f);
        h.F.StepSeconds(0.5f);
        h.F.Step();
        Assert.Equal(1f, h.Speed.MotionFactor);
        Assert.False(h.Speed.HasSlowMotion);
    }

    [Fact]
    public void Merging_the_hinted_cell_onto_another_lifted_equal_cell_completes_the_hint_too()
    {
        var h = new HintFixture([HintFixture.Step(4, 1, extra: [7])]);
        var (drag, target) = h.Pair(4, 1);
        var other = h.F.SetRank(7, 3);
        h.F.Step();
        var layer = target.Node.Parent;
        h.BeginAndFadeIn();
        h.F.StepSeconds(0.5f);
        Assert.NotEqual(Vector3.One, target.Node.LocalScale);

        h.F.Drag(drag, other);

        Assert.Equal(1, h.F.DragMerges);
        Assert.Equal(["S0"], h.Completed);
        Assert.Null(h.Hint.BlackScreen);
        // The target stays on the board: back in its layer, at its normal size.
        Assert.Contains(target, h.Cells);
        Assert.Same(layer, target.Node.Parent);
        Assert.Equal(Vector3.One, target.Node.LocalScale);
    }

    [Fact]
    public void Dropping_the_hinted_cell_where_it_merges_with_nothing_keeps_the_hint_and_cells_under_the_shade_stay_out_of_reach()
    {
        var h = new HintFixture([HintFixture.Step(4, 1)]);
        var (drag, _) = h.Pair(4, 1);
        var hidden = h.F.SetRank(6, 3);
        h.BeginAndFadeIn();

        h.F.Drag(drag, () => drag.Node.Position + new Vector3(0f, 300f, 0f));
        h.F.Step(3);
        Assert.NotNull(h.Hint.ActivatedScenarioStep);
        Assert.Same(h.Hint.BlackScreen!.Node, drag.Node.Parent);
        Assert.Empty(h.Completed);

        // The equal cell under the shade can neither be picked up nor be merged onto.
        h.F.Drag(hidden, drag);
        h.F.Drag(drag, hidden);
        h.F.Step(3);
        Assert.Equal(0, h.F.DragMerges);
        Assert.NotNull(h.Hint.ActivatedScenarioStep);
    }

    [Fact]
    public void Two_hints_started_together_are_shown_one_after_the_other_and_the_second_keeps_its_cells_lifted()
    {
        var h = new HintFixture([HintFixture.Step(4, 1)], [HintFixture.Step(9, 6)]);
        var (firstDrag, firstTarget) = h.Pair(4, 1);
        var secondTarget = h.F.SetRank(6, 5);
        var secondDrag = h.F.SetRank(9, 5);
        h.Open(0);
        h.Open(1);
        h.F.Step();

        // The controller begins its steps from the newest: the second scenario's hint is shown, the first waits.
        Assert.Same(secondDrag, h.Hint.CurrentDragCell);
        Assert.Single(h.Hint.WaitingScenarioSteps);
        Assert.NotSame(h.Hint.BlackScreen!.Node, firstDrag.Node.Parent);
        h.F.StepUntil(() => !h.Hint.ShowEffect, 200);

        h.F.Drag(secondDrag, secondTarget);

        Assert.Equal(["S1"], h.Completed);
        Assert.Empty(h.Hint.WaitingScenarioSteps);
        Assert.Same(firstDrag, h.Hint.CurrentDragCell);
        var shade = h.Hint.BlackScreen!.Node;
        // The finished hint's repeated end came after the waiting one was shown: the board still keeps its hands off.
        Assert.False(h.F.Manager.AutoLayout);
        h.F.Step(5);
        Assert.Same(shade, firstDrag.Node.Parent);
        Assert.Same(shade, firstTarget.Node.Parent);
        Assert.True(h.Hint.ShowEffect);

        h.F.StepUntil(() => !h.Hint.ShowEffect, 200);
        h.F.Drag(firstDrag, firstTarget);
        Assert.Equal(["S1", "S0"], h.Completed);
        Assert.True(h.F.Manager.AutoLayout);
    }

    [Fact]
    public void A_delayed_hint_that_begins_while_another_is_shown_leaves_dragging_on()
    {
        var h = new HintFixture([HintFixture.Step(4, 1)], [HintFixture.Step(9, 6, delay: 1f)]);
        var (drag, target) = h.Pair(4, 1);
        h.BeginAndFadeIn();

        h.Begin(1);
        Assert.True(h.F.Manager.CanDragProcess);
        h.F.StepSeconds(1.2f);
        Assert.Single(h.Hint.WaitingScenarioSteps);

        h.F.Drag(drag, target);
        Assert.Equal(1, h.F.DragMerges);
    }

    [Fact]
    public void A_hint_whose_cells_leave_the_board_sends_its_scenario_back_to_its_first_step()
    {
        var h = new HintFixture([HintFixture.Step(4, 1)]);
        h.Pair(4, 1);
        h.BeginAndFadeIn();
        var shade = h.Hint.BlackScreen!.Node;

        // A new game empties the board and builds its first part again.
        h.F.Game.GameManager.StartGame();
        h.F.Step();

        Assert.Equal(["S0"], h.Failed);
        Assert.Empty(h.Completed);
        Assert.Equal("gate0", h.Manager.Containers[0].CurrentStep.ToString());
        Assert.Null(h.Hint.ActivatedScenarioStep);
        Assert.False(shade.ActiveSelf);
        Assert.Equal(1, shade.ChildCount);
        Assert.True(h.F.Manager.AutoLayout);
        Assert.Equal(-1, h.Store.GetInt("TutorialCompletedS0", -1));
    }
}
