/*
 * Checks the path from a held cell to a merge or a plain end of the drag. The fixture places cells
 * by world position and turns Press, Hold and Release into scene steps; the controller's begin,
 * merge and end events are logged with the number of the step they came in. Set-up is step 1, so a
 * press right after it is step 2, and DragTo then releases on step 4. Expected strings such as "4:
 * end cell" therefore check the frame as well as the event, and an extra step in a test shifts
 * them. A second log records the questions put to the modifiers.
 */
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Board;

public sealed class DragControllerTests
{
    /// <summary>
    /// Well away from the origin, where most targets stand, so that a pick-up here does not already
    /// lie within merge reach.
    /// </summary>
    private static readonly Vector2 Start = new(-300f, -500f);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pressed_visible_cell_is_picked_up_once_dragging_is_allowed(bool autoLayout)
    {
        var fixture = new DragFixture(autoLayout: autoLayout);
        var cell = fixture.AddCell("cell", 2, Start);
        fixture.Drag.CanDragProcess = false;

        fixture.Press(cell);
        Assert.Empty(fixture.Events);
        // The cell itself takes the press although the controller is switched off, and that is why
        // a later hold without a new press can begin the drag.
        Assert.True(cell.CheckDrag(out _));

        fixture.Drag.CanDragProcess = true;
        fixture.Hold(Start);

        Assert.Equal([$"{fixture.StepNumber}: begin cell"], fixture.Events);
        Assert.True(fixture.Drag.IsDrag(cell));
        Assert.False(fixture.Drag.TotalCanDragStatus);
        // With auto layout the cell is moved under the drag area; without it the board stays its
        // parent. The next line checks that its world position is unchanged in both cases.
        Assert.Same(autoLayout ? fixture.DragArea : fixture.Board, cell.Node.Parent);
        Assert.Equal(new Vector3(Start, 0f), cell.Node.Position);
    }

    [Fact]
    public void The_dragged_cell_follows_the_pointer_through_the_camera_at_the_canvas_depth()
    {
        var fixture = new DragFixture();
        // Letterboxed: the game area sits 130 pixels in from the window's left edge.
        fixture.Scene.Camera.SetScreenSize(new Vector2(800f, 960f));
        // A depth other than zero shows that the cell takes its z from the canvas rather than from
        // the pointer.
        fixture.Canvas.Node.LocalPosition = new Vector3(0f, 0f, 3f);
        var cell = fixture.AddCell("cell", 2, Start);
        fixture.Press(cell);

        foreach (var world in new[] { new Vector2(-250f, -420f), new Vector2(10f, 35f), new Vector2(400f, 900f) })
        {
            fixture.Hold(world);
            Assert.Equal(new Vector3(world, 3f), cell.Node.Position);
        }
        // Checks the fixture's own mapping, at half a pixel per unit. World x 400 is 940 units
        // from the left edge at -540, which gives 130 + 470 = 600; world y 900 is 60 units below
        // the top at 960, which gives 30.
        Assert.Equal(new Vector2(130f + 940f * 0.5f, (960f - 900f) * 0.5f), fixture.Screen(new Vector2(400f, 900f)));
    }

    [Fact]
    public void A_drop_on_nothing_ends_the_drag_and_the_cell_can_be_picked_up_again()
    {
        var fixture = new DragFixture();
        var cell = fixture.AddCell("cell", 2, Start);

        fixture.DragTo(cell, new Vector2(200f, 300f));

        Assert.Equal(["2: begin cell", "4: end cell"], fixture.Events);
        Assert.False(fixture.Drag.IsDrag(cell));
        Assert.True(fixture.Drag.TotalCanDragStatus);

        fixture.Press(cell);
        // Beginning again on step 5, right after the end on step 4, shows that no state of the
        // first drag blocks the second.
        Assert.Equal("5: begin cell", fixture.Events[^1]);
    }

    [Fact]
    public void A_held_cell_that_is_not_visible_is_let_go_and_the_next_held_visible_cell_is_picked_up()
    {
        var fixture = new DragFixture();
        var hidden = fixture.AddCell("hidden", 2, Start);
        var open = fixture.AddCell("open", 2, new Vector2(300f, -500f));
        // Dragging is off so that both cells can be held before the controller gets to choose
        // between them.
        fixture.Drag.CanDragProcess = false;
        fixture.Press(hidden);
        // A second finger's press, straight to the cell.
        open.OnPointerDown(new PointerEvent { Position = fixture.Screen(new Vector2(300f, -500f)) });
        // The cover comes after the press, since the hidden cell must already be held when it
        // stops being visible.
        fixture.AddCover(Start, 200f);

        fixture.Drag.CanDragProcess = true;
        fixture.Hold(Start);

        Assert.Equal([$"{fixture.StepNumber}: begin open"], fixture.Events);
        // Its hold is cleared and not merely passed over, so it cannot be picked up later without
        // a new press.
        Assert.False(hidden.CheckDrag(out _));
        Assert.True(fixture.Drag.IsDrag(open));
    }

    /// <summary>Drops on an equal cell at the origin; the merge radius is the mode's factor × cell size × container scale.</summary>
    [Theory]
    // Drop mode: radius 115.
    [InlineData(true, 100f, 1f, 114f, 0f, true)]
    [InlineData(true, 100f, 1f, 115f, 0f, false)]
    [InlineData(true, 100f, 1f, 0f, -114f, true)]
    [InlineData(true, 100f, 1f, -115f, 0f, false)]
    [InlineData(true, 100f, 1f, 114f, 114f, true)]
    [InlineData(true, 100f, 1f, -114f, 115f, false)]
    // Touch mode: radius 90, measured on the larger axis.
    [InlineData(false, 100f, 1f, 89f, 0f, true)]
    [InlineData(false, 100f, 1f, 90f, 0f, false)]
    [InlineData(false, 100f, 1f, 80f, 80f, true)]
    [InlineData(false, 100f, 1f, -89f, -89f, true)]
    [InlineData(false, 100f, 1f, 0f, 90f, false)]
    // Radius 57.5, from the route's cell size or from the container scale.
    [InlineData(true, 50f, 1f, 57f, 0f, true)]
    [InlineData(true, 50f, 1f, 58f, 0f, false)]
    [InlineData(true, 100f, 0.5f, 0f, 57f, true)]
    [InlineData(true, 100f, 0.5f, 0f, 58f, false)]
    public void A_drop_merges_only_within_the_square_merge_radius(bool manual, float cellSize, float containerScale, float dx, float dy, bool merges)
    {
        // The factor is 1.15 in drop mode and 0.9 in touch mode, so a cell size of 50 gives 1.15 ×
        // 50 = 57.5. The limit is exclusive: 114 merges, 115 does not. Reach is a square, so (114,
        // 114) merges although it is about 161 away in a straight line.
        var fixture = new DragFixture(manual, cellSize: cellSize, containerScale: containerScale);
        var target = fixture.AddCell("target", 2, Vector2.Zero);
        var drag = fixture.AddCell("drag", 2, Start);

        fixture.DragTo(drag, new Vector2(dx, dy));

        Assert.Equal(merges ? 1 : 0, fixture.Count("merge"));
        Assert.Equal(merges ? 0 : 1, fixture.Count("end"));
        if (merges) Assert.Contains(fixture.Events, e => e.EndsWith("merge target<-drag"));
        // On a merge the dragged cell leaves the list and the target stays; without one both
        // remain.
        Assert.Equal(merges, !fixture.Info.Cells.Contains(drag));
        Assert.Contains(target, fixture.Info.Cells);
    }

    [Theory]
    [InlineData(false, "merge near<-drag")]
    [InlineData(true, "end drag")]
    public void Only_the_nearest_candidate_is_judged(bool unequalNearest, string expected)
    {
        var fixture = new DragFixture();
        var drop = new Vector2(0f, 0f);
        fixture.AddCell("far", 2, drop + new Vector2(-60f, 0f), size: 60f);
        fixture.AddCell("near", 2, drop + new Vector2(50f, 0f), size: 60f);
        // Distances from the drop are 60 for far, 50 for near and 40 for unequal. With the last
        // one present it is the nearest, and its rank ends the drag although near would have
        // matched.
        if (unequalNearest) fixture.AddCell("unequal", 3, drop + new Vector2(0f, 40f), size: 60f);
        var drag = fixture.AddCell("drag", 2, Start, size: 60f);

        fixture.DragTo(drag, drop);

        Assert.Equal(["2: begin drag", "4: " + expected], fixture.Events);
    }

    /// <summary>
    /// The flags after the ranks and wild marks are the modifiers' answer, the cover and the
    /// expected merge. A wild cell on either side stands in for equal ranks, but overrules neither
    /// a refusal nor a cover.
    /// </summary>
    [Theory]
    [InlineData(2, false, 2, false, true, false, true)]
    [InlineData(2, false, 3, false, true, false, false)]
    [InlineData(2, false, 2, false, false, false, false)]
    [InlineData(Cell.EmptyRank, true, 3, false, true, false, true)]
    [InlineData(3, false, Cell.EmptyRank, true, true, false, true)]
    [InlineData(Cell.EmptyRank, true, 3, false, false, false, false)]
    [InlineData(2, false, 2, false, true, true, false)]
    public void A_drop_merges_on_a_matching_visible_cell_the_modifiers_allow(
        int dragRank, bool dragWild, int targetRank, bool targetWild, bool allowed, bool covered, bool merges)
    {
        var fixture = new DragFixture();
        // Fixes the modifier's answer before the drag, as it is asked during the drop.
        fixture.Veto.ValidateAnswer = allowed;
        fixture.AddCell("target", targetRank, Vector2.Zero, wild: targetWild);
        var drag = fixture.AddCell("drag", dragRank, Start, wild: dragWild);
        if (covered) fixture.AddCover(new Vector2(-40f, 0f), 120f);

        // Dropped right over the target: the dragged cell lies in front of it.
        fixture.DragTo(drag, new Vector2(30f, 0f));

        Assert.Equal(["2: begin drag", merges ? "4: merge target<-drag" : "4: end drag"], fixture.Events);
        bool ranksMatch = dragRank == targetRank || dragWild || targetWild;
        // The modifiers come last: they are asked once, and only when ranks match and the target
        // is visible. The uncovered cases also show that the dragged cell, lying over the target,
        // does not count as a cover.
        Assert.Equal(ranksMatch && !covered ? ["veto validate drag->target"] : Array.Empty<string>(), fixture.VetoLog);
    }

    [Theory]
    [InlineData(false, 7)]
    [InlineData(true, 9)]
    public void Touch_mode_merges_on_the_frame_the_cell_comes_within_reach_drop_mode_waits_for_the_release(bool manual, int mergeStep)
    {
        var fixture = new DragFixture(manual);
        fixture.AddCell("target", 1, Vector2.Zero);
        var drag = fixture.AddCell("drag", 1, new Vector2(-300f, 0f));

        fixture.Press(drag);
        // The touch radius is 90, so -95 on step 6 is still out of reach and -89 on step 7 is the
        // first position inside it.
        foreach (float x in new[] { -200f, -150f, -100f, -95f, -89f, -50f })
            fixture.Hold(new Vector2(x, 0f));
        // In touch mode the merge is already done by now, and the release must add no end event.
        fixture.Release(new Vector2(-50f, 0f));

        // Steps: 1 set-up, 2 press, 3..8 holds at -200 ... -50, 9 release.
        Assert.Equal(["2: begin drag", $"{mergeStep}: merge target<-drag"], fixture.Events);
    }

    [Fact]
    public void Touch_mode_passing_an_unequal_cell_merges_nothing_and_the_release_ends_the_drag()
    {
        var fixture = new DragFixture(manualMergeCondition: false);
        fixture.AddCell("unequal", 3, Vector2.Zero);
        var drag = fixture.AddCell("drag", 1, new Vector2(-300f, 0f));

        fixture.Press(drag);
        // Both holds are within reach of the unequal cell, on either side of it. The failed
        // attempts must leave the drag running until the release on step 5.
        fixture.Hold(new Vector2(-20f, 0f));
        fixture.Hold(new Vector2(20f, 0f));
        fixture.Release(new Vector2(20f, 0f));

        Assert.Equal(["2: begin drag", "5: end drag"], fixture.Events);
    }

    [Fact]
    public void Reset_forgets_the_drag_without_an_event()
    {
        var fixture = new DragFixture();
        var cell = fixture.AddCell("cell", 2, Start);
        fixture.Press(cell);

        fixture.Drag.Reset();
        // Released after the reset, to show that the controller no longer has a drag to end.
        fixture.Release(Start);

        Assert.Equal(["2: begin cell"], fixture.Events);
        Assert.False(fixture.Drag.IsDrag(cell));
        Assert.True(fixture.Drag.TotalCanDragStatus);
    }

    /// <summary>
    /// From (10, 10) to (-5, 12) the differences are 15 and 2, so the distance is 15. The test
    /// swaps the points as well, because the result must not depend on their order.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 3f, -4f, 4f)]
    [InlineData(10f, 10f, -5f, 12f, 15f)]
    [InlineData(-1f, 2f, -1f, 2.5f, 0.5f)]
    public void The_distance_is_the_larger_axis_difference(float ax, float ay, float bx, float by, float expected)
    {
        Assert.Equal(expected, DragController.DistanceBetween(new Vector2(ax, ay), new Vector2(bx, by)));
        Assert.Equal(expected, DragController.DistanceBetween(new Vector2(bx, by), new Vector2(ax, ay)));
    }

    [Fact]
    public void A_steady_drag_frame_allocates_nothing()
    {
        // Touch mode looks for a merge during holds, so the measured frames include the search
        // among the 30 cells and not just the movement.
        var fixture = new DragFixture(manualMergeCondition: false);
        for (int i = 0; i < 30; i++) fixture.AddCell($"cell {i}", i % 2 == 0 ? 3 : 4, new Vector2(-450f + 30f * i, 200f), size: 40f);
        // Rank 1 matches none of the 3s and 4s in the row, so the sweep cannot end in a merge.
        var drag = fixture.AddCell("drag", 1, Start);
        fixture.Press(drag);

        void Sweep()
        {
            // Runs along the row from x = -450 to 405, shifting y by 0 to 2, so the position
            // changes on each hold.
            for (int i = 0; i < 20; i++) fixture.Hold(new Vector2(-450f + 45f * i, 200f + (i % 3)));
        }

        // Run once before measuring, so that one-time allocations are over.
        Sweep();
        long allocated = AllocationProbe.Fewest(Sweep);

        Assert.Equal(0, allocated);
        // The drag must have lasted through the sweeps; had it ended early, the zero would have
        // been measured on idle frames.
        Assert.True(fixture.Drag.IsDrag(drag));
        Assert.Equal(["2: begin drag"], fixture.Events);
    }
}
