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
            if (f.Controller.HasCounterMovement) continue;
            steadyFrames++;
            var line = f.Controller.Containers;
            maxLine = Math.Max(maxLine, line.Count);
            for (int i = 0; i + 1 < line.Count; i++)
            {
                var ahead = (MoveController.CellContainer)line[i];
                var behind = (MoveController.CellContainer)line[i + 1];
                float along = route.Distance(behind.MovePosition, ahead.MovePosition, behind.CurrentRouteIndex, ahead.CurrentRouteIndex);
                Assert.Equal(spacing, along, 0.05f);
                Assert.True(System.Numerics.Vector2.Distance(behind.MovePosition, ahead.MovePosition) <= along + 0.05f);
            }
        }

        Assert.Equal(MoveType.Finish, f.Controller.MoveState);
        Assert.True(route.TryCalculateFinishPoint(out var finishPoint, 1f));
        Assert.True(System.Numerics.Vector2.Distance(finishPoint, headAtFinish) < route.CellSize * ContainerScale * 1.4f, $"finish {finishPoint}, head {headAtFinish}");
        Assert.True(steadyFrames > 100 && maxLine > 5, $"{steadyFrames} steady frames, at most {maxLine} cells");
    }
}
