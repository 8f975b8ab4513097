/*
 * Checks where routes land when they are placed by centre or edge, and when their points and
 * length are computed again as they move. Place gives a route that has not started yet, enough for
 * the placement tests; Start gives one with its points ready. Points are refreshed in a scene step
 * after the node's position changes, while the length is kept once the route has started. The last
 * test runs movement, bridge and distance queries together on a sliding route and requires that
 * they allocate nothing.
 */
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Board;

public sealed class RoutePlacementTests
{
    /// <summary>
    /// Spans the full width at half height, so in the 300 wide fixture it runs from -150 to 150 at
    /// y = 0 and is 300 long.
    /// </summary>
    private static readonly Vector2[] Line = RouteFixture.Points(0f, 0.5f, 1f, 0.5f);

    [Fact]
    public void Routes_placed_at_each_others_left_edge_form_a_strip()
    {
        // The level generator's layout: the last part centred, every earlier one to its left.
        var fixture = new RouteFixture();
        fixture.Container.Position = new Vector3(40f, 10f, 0f);
        var first = fixture.Place(RouteFixture.Prototype(Line));
        var second = fixture.Place(RouteFixture.Prototype(Line));

        // Side 0 puts the route's centre on the point. Side -1 below puts the route to the left of
        // the point, so its right edge touches it: -110 - 150 = -260.
        second.SetPoint(fixture.Container.Position, 0);
        var edge = second.GetNextPoint(-1);
        first.SetPoint(edge, -1);

        Assert.Equal(new Vector3(40f, 10f, 0f), second.Node.Position);
        Assert.Equal(new Vector3(40f - 150f, 10f, 0f), edge);
        Assert.Equal(new Vector3(40f - 300f, 10f, 0f), first.Node.Position);
        // They touch edge to edge.
        Assert.Equal(second.GetNextPoint(-1), first.GetNextPoint(1));
    }

    [Fact]
    public void Edge_offsets_are_scaled_with_the_route_but_not_moved()
    {
        var fixture = new RouteFixture();
        fixture.Container.LocalScale = new Vector3(2f, 2f, 1f);
        fixture.Container.Position = new Vector3(500f, 0f, 0f);
        var route = fixture.Place(RouteFixture.Prototype(Line));

        Assert.Equal(Vector3.Zero, route.GetCenterOffset(0));
        // Half the width times the scale, 150 * 2 = 300. The container's x of 500 is absent here
        // and enters only through GetNextPoint.
        Assert.Equal(new Vector3(-300f, 0f, 0f), route.GetCenterOffset(-1));
        Assert.Equal(new Vector3(300f, 0f, 0f), route.GetCenterOffset(1));
        Assert.Equal(new Vector3(500f + 300f, 0f, 0f), route.GetNextPoint(1));

        // Side 1 places the route to the right of the point: 100 + 300 = 400.
        route.SetPoint(new Vector3(100f, 0f, 0f), 1);

        // Its left edge lands on the point.
        Assert.Equal(new Vector3(400f, 0f, 0f), route.Node.Position);
        Assert.Equal(100f, route.GetNextPoint(-1).X, 3);
    }

    [Fact]
    public void A_tiny_move_recomputes_the_points_on_the_next_frame_but_keeps_the_length()
    {
        var fixture = new RouteFixture();
        var route = fixture.Start(Line);
        Assert.Equal(300f, route.PathLength, 3);

        // Grow the route: nothing is recomputed while it stays where it is.
        fixture.Container.SizeDelta = new Vector2(600f, 800f);
        // The resize leaves the node's position alone, so this step keeps the old points.
        fixture.Scene.Step(TestScene.Frame);
        RouteMappingTests.AssertNear(new Vector2(150f, 0f), route.GetPoint(1));

        var start = route.Node.Position;
        route.Node.Position = start + new Vector3(0.001f, 0f, 0f);
        fixture.Scene.Step(TestScene.Frame);

        // The tolerance is tighter than the default 0.001, which is as large as the move itself
        // and could hide a missed one.
        RouteMappingTests.AssertNear(new Vector2(300.001f, 0f), route.GetPoint(1), 1e-4f);
        RouteMappingTests.AssertNear(new Vector2(-299.999f, 0f), route.GetPoint(0), 1e-4f);
        // The ends are now 600 apart, yet the length from the start is kept.
        Assert.Equal(300f, route.PathLength, 3);
    }

    [Fact]
    public void A_slide_keeps_the_points_glued_to_the_route()
    {
        var fixture = new RouteFixture();
        var route = fixture.Start(Line);

        for (int frame = 1; frame <= 5; frame++)
        {
            route.Node.Position += new Vector3(-25f, 0f, 0f);
            fixture.Scene.Step(TestScene.Frame);
            RouteMappingTests.AssertNear(new Vector2(-150f - 25f * frame, 0f), route.GetPoint(0));
        }
    }

    [Fact]
    public void The_length_asked_before_the_start_is_not_kept()
    {
        var fixture = new RouteFixture();
        var route = fixture.Place(RouteFixture.Prototype(Line));

        // Without points the length is 0. Since a started route keeps its length, storing this
        // value would leave it at 0 for good.
        Assert.Equal(0f, route.PathLength);
        fixture.Scene.Step(TestScene.Frame);

        Assert.Equal(300f, route.PathLength, 3);
    }

    [Fact]
    public void Frames_of_a_sliding_route_allocate_nothing()
    {
        var fixture = new RouteFixture();
        var route = fixture.Start(RouteFixture.Points(0f, 0f, 0.3f, 0.6f, 0.6f, 0.2f, 1f, 1f));
        int index = 2;
        var position = new Vector3(route.GetPoint(1), 0f);

        void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                route.Node.Position += new Vector3(0.5f, 0f, 0f);
                fixture.Scene.Step(TestScene.Frame);
                // Two steps of 12 forward, then one of 4 back, so both directions are exercised.
                position = route.CalculateMovePoint(position, i % 3 == 2 ? -4f : 12f, ref index);
                route.TryGetBridgeByIndex(index, out _);
                route.TryCalculateFinishPoint(out _, 1f);
                route.Distance(route.GetPoint(0), new Vector2(position.X, position.Y), 0, index);
            }
        }

        // Runs both directions once before measuring, so allocations made only on first use are
        // not counted.
        Play(5);
        var (startPosition, startIndex) = (position, index);

        // Each window walks the same stretch of the route from the same point.
        Assert.Equal(0, AllocationProbe.Fewest(() =>
        {
            (position, index) = (startPosition, startIndex);
            Play(50);
        }));
        // Fifty frames advance 34 * 12 - 16 * 4 = 344 units, which crosses point 2 and stops
        // inside the last segment; index 4 would mean the walk had run off the end.
        Assert.Equal(3, index);
    }
}
