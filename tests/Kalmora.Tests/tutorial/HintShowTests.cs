/*
 * Drives a drag hint through its start in the real game scene and reads the shade, the pointer,
 * the cells and the line's speed at chosen moments. HintFixture.Begin opens a scenario's gate and
 * runs the frame in which the hint begins; BeginAndFadeIn goes on until the pointer is out. Pair
 * has to come before either, because a hint is shown only for two cells of equal rank. Time moves
 * in whole frames, so checks stop a few frames short of a limit or allow a small tolerance.
 */
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;
using Kalmora.Tests.Board;
using Kalmora.TutorialSystem;

namespace Kalmora.Tests.Tutorial;

/// <summary>How a drag hint comes up: its delay, the fade-in with the line slowing down, the lifted cells and the sweeps of the pointer.</summary>
public sealed class HintShowTests
{
    private const float Frame = CellManagerFixture.Frame;

    [Fact]
    public void A_delayed_hint_keeps_dragging_off_for_its_delay_then_fades_in_while_the_line_slows_to_a_stop()
    {
        var h = new HintFixture([HintFixture.Step(4, 1, delay: 2f)]);
        var (drag, _) = h.Pair(4, 1);
        h.Begin();

        Assert.False(h.F.Manager.CanDragProcess);
        Assert.True(h.Hint.IsDelayed(h.Hint.Values[0]));
        // A press and a move on a cell during the delay pick nothing up.
        h.F.Press(drag.Node.Position);
        h.F.MoveTo(drag.Node.Position + new Vector3(60f, 0f, 0f));
        h.F.Release(drag.Node.Position + new Vector3(60f, 0f, 0f));
        Assert.False(h.F.Manager.Info.TryDragableCell(out _));
        // Four frames are left out because Begin and the pointer input above have already used up
        // part of the delay. The shade must still be missing after this wait and be there two
        // frames later.
        h.F.StepSeconds(2f - 4 * Frame);
        Assert.Null(h.Hint.BlackScreen);

        h.F.Step(2);
        var shade = h.Hint.BlackScreen;
        Assert.NotNull(shade);
        Assert.True(h.F.Manager.CanDragProcess);
        Assert.Equal(0f, shade.Color.A);
        Assert.Equal(1f, h.Speed.MotionFactor);

        // Half way through the 0.7 s fade: half dark, half speed.
        h.F.StepSeconds(0.35f);
        // Half of the shade's full alpha of 0.8 is 0.4, and 0.36 to 0.44 is accepted.
        Assert.InRange(shade.Color.A, HintFixture.Shade.A * 0.45f, HintFixture.Shade.A * 0.55f);
        Assert.InRange(h.Speed.MotionFactor, 0.45f, 0.55f);
        Assert.True(h.Hint.ShowEffect);
        Assert.False(h.Hint.Pointer!.ActiveSelf);

        // 0.35 s and 0.4 s together pass the end of the 0.7 s fade. The line's speed is read one
        // frame later than the shade's colour.
        h.F.StepSeconds(0.4f);
        Assert.False(h.Hint.ShowEffect);
        Assert.Equal(HintFixture.Shade, shade.Color);
        Assert.True(h.Hint.Pointer.ActiveSelf);
        h.F.Step();
        Assert.Equal(0f, h.Speed.MotionFactor);
        Assert.False(h.Speed.TimeLimit);
    }

    [Fact]
    public void The_cells_are_lifted_above_the_shade_target_first_then_the_extras_the_cell_to_drag_and_the_pointer_on_top()
    {
        // Index 99 lies past the end of the line and has to be passed over. Giving 6 before 2
        // shows that the extras keep their given order and are not sorted.
        var h = new HintFixture([HintFixture.Step(4, 1, extra: [6, 2, 99], text: "Drag it")]);
        h.Pair(4, 1);
        var untouched = h.Cells[5].Node.Parent;
        h.Begin();

        Assert.Equal(["Hint", "cell 1", "cell 6", "cell 2", "cell 4", "Pointer"], h.ShadeChildren());
        Assert.Same(h.Layer, h.Hint.BlackScreen!.Node.Parent);
        Assert.Same(untouched, h.Cells[5].Node.Parent);
        Assert.True(h.Cells[4].CanDrag);
        Assert.False(h.Cells[1].CanDrag);
        Assert.False(h.F.Manager.AutoLayout);
        var hint = h.Hint.BlackScreen.Node.GetComponentInChildren<Text>()!;
        Assert.Equal("Drag it", hint.Value);

        // A lifted cell keeps its place on the screen.
        h.F.Step(5);
        // Guards the check of the text's place: had the route put the cells in the lower half, the
        // text would belong above them.
        var rect = h.Layer.Rect;
        Assert.True(h.Cells[1].Node.Position.Y > h.Layer.TransformPoint(new Vector3(0f, rect.YMin + rect.Height * 0.5f, 0f)).Y,
            "the test route's first row is in the upper half");
        Assert.True(hint.Node.Position.Y < h.Layer.Position.Y, "the text goes to the half without the cells");
    }

    [Fact]
    public void The_pointer_sweeps_in_move_time_hides_for_a_moment_and_starts_again_from_where_the_cell_to_drag_is()
    {
        var h = new HintFixture([HintFixture.Step(4, 1, moveTime: 1f)]);
        var (drag, target) = h.Pair(4, 1);
        h.BeginAndFadeIn();
        var pointer = h.Hint.Pointer!;
        var begin = drag.Node.Position;
        var end = target.Node.Position;

        h.F.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(Vector3.Lerp(begin, end, 0.5f), pointer.Position) < Vector3.Distance(begin, end) * 0.02f);
        // Half way through the sweep the fixture's straight curves give 1 + 0.5 = 1.5 for the cell
        // to drag and 3 + 0.5 = 3.5 for the target.
        Assert.InRange(drag.Node.LocalScale.X, 1.48f, 1.52f);
        Assert.InRange(target.Node.LocalScale.X, 3.48f, 3.52f);

        h.F.StepSeconds(0.5f);
        Assert.False(pointer.ActiveSelf);
        Assert.True(Vector3.Distance(end, pointer.Position) < 0.01f);
        // The pause between sweeps lasts 0.3 s, so two frames before its end the pointer is still
        // hidden.
        h.F.StepSeconds(0.3f - 2 * Frame);
        Assert.False(pointer.ActiveSelf);

        // Meanwhile the player holds the cell to drag somewhere else: the next sweep starts there.
        var held = drag.Node.Position + new Vector3(120f, -60f, 0f);
        // MoveTo runs frames, so the loop below keeps the cell held in place until the pause is
        // over and the pointer is back.
        h.F.Press(drag.Node.Position);
        h.F.MoveTo(held);
        while (!pointer.ActiveSelf) h.F.MoveTo(held);
        Assert.True(h.F.Manager.Info.TryDragableCell(out var dragged) && dragged == drag);
        // The 3% allows for the pointer having already set off by the time it is seen.
        Assert.True(Vector3.Distance(held, pointer.Position) < Vector3.Distance(held, end) * 0.03f);
        h.F.Release(held);
    }

    [Fact]
    public void With_no_move_time_the_pointer_stays_on_the_cell_and_both_cells_keep_the_curves_start_values()
    {
        var h = new HintFixture([HintFixture.Step(4, 1, moveTime: 0f)]);
        var (drag, target) = h.Pair(4, 1);
        h.BeginAndFadeIn();

        h.F.StepSeconds(1.5f);

        Assert.True(h.Hint.Pointer!.ActiveSelf);
        Assert.True(Vector3.Distance(drag.Node.Position, h.Hint.Pointer.Position) < 0.01f);
        Assert.Equal(Vector3.One, drag.Node.LocalScale);
        // A scale of 3 shows that the start of the target's curve is applied, not the normal size
        // of 1.
        Assert.Equal(new Vector3(3f), target.Node.LocalScale);
    }

    [Theory]
    [InlineData("a target before the head")]
    [InlineData("a target at the number of cells")]
    [InlineData("cells of different ranks")]
    [InlineData("a cell onto itself")]
    public void A_hint_of_a_drag_the_board_would_not_allow_shows_nothing_and_is_not_completed_but_given_up_when_a_new_game_clears_the_board(string what)
    {
        var h = new HintFixture();
        h.Pair(4, 1);
        var step = what switch
        {
            "a target before the head" => HintFixture.Step(4, -1),
            "a target at the number of cells" => HintFixture.Step(4, h.Cells.Count),
            "cells of different ranks" => HintFixture.Step(5, 1),
            _ => HintFixture.Step(1, 1),
        };

        h.Start(step);
        h.F.Step(3);

        Assert.Empty(h.StepsCompleted);
        // The controller has taken the step and still holds it, so the hint is pending unseen,
        // neither finished nor dropped.
        Assert.Contains(step, h.Hint.Values);
        Assert.Null(h.Hint.BlackScreen);
        Assert.Null(h.Hint.Pointer);
        Assert.Null(h.Hint.ActivatedScenarioStep);
        Assert.True(h.F.Manager.AutoLayout);
        Assert.True(h.F.Manager.CanDragProcess);

        // Emptying the board ends the wait: one frame later the step is gone from Values without
        // having been reported as completed.
        h.F.Manager.ClearAll();
        h.F.Step();
        Assert.Empty(h.StepsCompleted);
        Assert.DoesNotContain(step, h.Hint.Values);
    }
}
