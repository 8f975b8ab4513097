/*
 * Runs a line on the sbend route file from the Start state until OnFinished is raised, feeding it
 * a new cell whenever none is waiting. The first test measures the spacing of neighbours along the
 * path in each steady frame; the second follows the head's remaining path to the finish. Both take
 * their final reading inside the OnFinished handler, because the head may already be gone when the
 * step returns.
 */
using Kalmora.CellSystem;
using Kalmora.Content;
using static Kalmora.Tests.Board.MoveFixture;

namespace Kalmora.Tests.Board;

public sealed class MoveShippedRouteTests
{
    [Fact]
    public void OnTheShippedSBendTheLineKeepsOneSpacingAlongThePathThroughEveryTurnUntilItFinishes()
    {
        var prototype = RouteContent.Load(CellFixture.ShippedContentDirectory, "routes/sbend.json");
        var f = new MoveFixture(prototype, areaWidth: 1080f, forwardSpeed: 640f);
        var route = f.Route;
        // Uses the cell size stored in the loaded route, since the fixture's Spacing is built on
        // its own constant of 40.
        float spacing = route.CellSize * MoveController.SpawnFactor * ContainerScale;
        int finished = 0, steadyFrames = 0, maxLine = 0;
        var headAtFinish = System.Numerics.Vector2.Zero;
        // The head is taken as the line finishes: in the same frame it may already leave through the end line.
        f.Controller.OnFinished += _ =>
        {
            finished++;
            headAtFinish = f.Place(0);
        };
        f.Controller.MoveState = MoveType.Start;

        for (int frame = 0; finished == 0; frame++)
        {
            Assert.True(frame < 5000, "the line never finished");
            // Like the board: a new cell is queued whenever the entry is free.
            if (f.Controller.WaitingCellsIsOver) f.Controller.AddCell(f.NewCell(frame % 5));
            f.Step();
            // While cells are moving against the line the gaps are not settled, so such frames are
            // left out of the spacing check.
            if (f.Controller.HasCounterMovement) continue;
            steadyFrames++;
            var line = f.Controller.Containers;
            maxLine = Math.Max(maxLine, line.Count);
            for (int i = 0; i + 1 < line.Count; i++)
            {
                var ahead = (MoveController.CellContainer)line[i];
                var behind = (MoveController.CellContainer)line[i + 1];
                // The distance follows the path from the rear cell to the front one, and the route
                // indices tell it which segments the two places lie on.
                float along = route.Distance(behind.MovePosition, ahead.MovePosition, behind.CurrentRouteIndex, ahead.CurrentRouteIndex);
                Assert.Equal(spacing, along, 0.05f);
                // The straight distance can't exceed the path between two places; in a turn it is
                // shorter, which is why spacing is not measured directly.
                Assert.True(System.Numerics.Vector2.Distance(behind.MovePosition, ahead.MovePosition) <= along + 0.05f);
            }
        }

        Assert.Equal(MoveType.Finish, f.Controller.MoveState);
        Assert.True(route.TryCalculateFinishPoint(out var finishPoint, 1f));
        Assert.True(System.Numerics.Vector2.Distance(finishPoint, headAtFinish) < route.CellSize * ContainerScale * 1.4f, $"finish {finishPoint}, head {headAtFinish}");
        // Guards against a run that passes with hardly anything measured, as skipped frames and
        // short lines check little or nothing.
        Assert.True(steadyFrames > 100 && maxLine > 5, $"{steadyFrames} steady frames, at most {maxLine} cells");
    }

    [Fact]
    public void OnTheShippedSBendTheHeadsPathToTheFinishShrinksAsItRunsAndIsAboutTheFinishDistanceWhenItFinishes()
    {
        var prototype = RouteContent.Load(CellFixture.ShippedContentDirectory, "routes/sbend.json");
        var f = new MoveFixture(prototype, areaWidth: 1080f, forwardSpeed: 640f);
        var route = f.Route;
        // NaN marks that the line has not finished and also ends the loop; MaxValue lets the first
        // reading pass the shrinking check.
        float atFinish = float.NaN, last = float.MaxValue;
        f.Controller.OnFinished += controller => Assert.True(controller.TryHeadToFinish(out atFinish, out _));
        f.Controller.MoveState = MoveType.Start;
        // With no cell on the route there is no head to measure from.
        Assert.False(f.Controller.TryHeadToFinish(out _, out _));

        for (int frame = 0; float.IsNaN(atFinish); frame++)
        {
            Assert.True(frame < 5000, "the line never finished");
            if (f.Controller.WaitingCellsIsOver) f.Controller.AddCell(f.NewCell(frame % 5));
            f.Step();
            // The finishing frame is skipped as well, because its head may have left and the next
            // cell would be measured instead.
            if (!f.Controller.TryHeadToFinish(out float cells, out float finishArc) || !float.IsNaN(atFinish)) continue;
            Assert.True(cells <= last + 1e-3f, $"frame {frame}: the head went from {last} to {cells} cells from the finish");
            last = cells;
            // The place on the path at the finish's distance along it is the finish point itself.
            Assert.True(route.TryCalculateFinishPoint(out var finish, 1f));
            Assert.True(System.Numerics.Vector2.Distance(finish, route.PointAtArc(finishArc)) < 1f);
        }

        // The result is counted in cells, and the 0.2 allows for the finish being noticed only
        // once per frame.
        Assert.InRange(atFinish, 0f, MoveController.FinishDistanceFactor + 0.2f);
        // The last argument is a number of decimal places here, so the start is compared more
        // strictly than the full length.
        Assert.Equal(0f, route.ArcOf(route.GetPoint(0)), 3);
        Assert.Equal(route.PathLength, route.ArcOf(route.GetPoint(route.PointsCount - 1)), 1);
    }
}
