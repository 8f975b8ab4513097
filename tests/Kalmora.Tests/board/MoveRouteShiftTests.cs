/*
 * Checks that moving the route node moves the cells on it by the same offset, on top of their
 * normal advance. The second test covers the opposite case, where the slide happens with no cell
 * on the route and must leave no offset behind.
 */
using System.Numerics;
using Kalmora.CellSystem;
using static Kalmora.Tests.Board.MoveFixture;

namespace Kalmora.Tests.Board;

public sealed class MoveRouteShiftTests
{
    [Fact]
    public void ARouteThatSlidesCarriesItsCellsAlong()
    {
        var f = new MoveFixture(Straight(9));
        f.BuildLine(3);
        var before = new[] { f.Place(0), f.Place(1), f.Place(2) };
        var shift = new Vector2(-250f, 40f);

        f.Route.SetPoint(f.Route.Node.Position + new Vector3(shift, 0f), 0);
        f.Step();

        for (int i = 0; i < 3; i++)
        {
            // Three parts add up: the old place, the slide of -250 and 3 units of forward travel.
            Assert.Equal(before[i].X + shift.X + PerFrame(128f), f.Place(i).X, 1e-3f);
            Assert.Equal(shift.Y, f.Place(i).Y, 1e-3f);
        }
    }

    [Fact]
    public void ASlideWhileTheRouteIsEmptyIsNotAppliedToTheFirstCellThatEntersAfterIt()
    {
        var f = new MoveFixture(Straight(9));
        f.Step();
        f.Route.SetPoint(f.Route.Node.Position + new Vector3(-1000f, 0f, 0f), 0);
        f.Step(3);

        f.Controller.AddCell(f.NewCell());
        // On an empty route AddCell places the cell at once, before any frame runs.
        Assert.Equal(f.Route.GetPoint(0), f.Place(0));
        f.Step();

        // A slide still pending from the empty frames would put the cell 1000 units to the left
        // here.
        Assert.Equal(f.Route.GetPoint(0).X + PerFrame(128f), f.Place(0).X, 1e-3f);
        Assert.Equal(f.Route.GetPoint(0).Y, f.Place(0).Y, 1e-3f);
    }
}
