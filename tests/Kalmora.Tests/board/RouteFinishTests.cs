using System.Numerics;

namespace Kalmora.Tests.Board;

/// <summary>
/// The finish line (inside the edge where travel ends) and the end line (on that edge). The route
/// is 300 × 400 around its centre, so its edges are at x = ±150; with cell size 50 and extra factor
/// 1 the finish lies half a finish margin (50 × 1.76 / 2 = 44) inside the edge: at x = ±106.
/// </summary>
public sealed class RouteFinishTests
{
    /// <summary>A path from the left edge to the right edge and back inwards along a higher line.</summary>
    private static readonly Vector2[] Hook = RouteFixture.Points(0f, 0.2f, 1f, 0.2f, 1f, 0.8f, 0.5f, 0.8f);

    public static TheoryData<string, Vector2[], bool, Vector2> EndCases => new()
    {
        // Ends at exactly x = 0.5: that counts as the right side, so the line is x = 1 on the way back.
        { "end at the middle", Hook, false, RouteFixture.World(1f, 0.8f) },
        // Just left of the middle: the left edge, crossed by the first segment.
        { "end left of the middle", RouteFixture.Points(0f, 0.2f, 1f, 0.2f, 1f, 0.8f, 0.49f, 0.8f), false, RouteFixture.World(0f, 0.2f) },
        // Reversed travel ends at the first authored point, on the left.
        { "reversed", RouteFixture.Points(0f, 0.5f, 0.6f, 0.5f, 0.6f, 0.9f), true, RouteFixture.World(0f, 0.5f) },
        // The last segment lies on the line itself (0 / 0): its end nearer the travel end.
        { "along the edge", RouteFixture.Points(0.2f, 0.5f, 1f, 0.5f, 1f, 0.9f), false, RouteFixture.World(1f, 0.9f) },
    };

    [Theory]
    [MemberData(nameof(EndCases))]
    public void End_point_is_where_the_path_last_crosses_its_end_side(string name, Vector2[] points, bool inverse, Vector2 expected)
    {
        var route = new RouteFixture().Start(points, inverseMoving: inverse);

        Assert.True(route.TryCalculateEndPoint(out var position), name);
        RouteMappingTests.AssertNear(expected, position);
    }

    public static TheoryData<string, Vector2[], bool, bool, Vector2> FinishCases => new()
    {
        // Travelling left to right: the inset line near the right edge, on the last segment.
        { "to the right", RouteFixture.Points(0f, 0.5f, 1f, 0.5f), false, false, new Vector2(106f, 0f) },
        { "reversed", RouteFixture.Points(0f, 0.5f, 1f, 0.5f), true, false, new Vector2(-106f, 0f) },
        // Mirrored: the same authored crossing, drawn on the other side.
        { "mirrored", RouteFixture.Points(0f, 0.5f, 1f, 0.5f), false, true, new Vector2(-106f, 0f) },
        // Walking back from the end, the later crossing wins over the earlier one (y = 0.8 of 400 from the top edge at -200).
        { "crossed twice", Hook, false, false, new Vector2(106f, 120f) },
    };

    [Theory]
    [MemberData(nameof(FinishCases))]
    public void Finish_point_lies_inside_the_edge_where_travel_ends(string name, Vector2[] points, bool inverse, bool flip, Vector2 expected)
    {
        var route = new RouteFixture().Start(points, inverseMoving: inverse, flipHorizontally: flip);

        Assert.True(route.TryCalculateFinishPoint(out var position, 1f), name);
        RouteMappingTests.AssertNear(expected, position);
    }

    [Fact]
    public void The_extra_factor_and_a_wider_route_push_the_finish_further_in()
    {
        var fixture = new RouteFixture();
        var prototype = RouteFixture.Prototype(RouteFixture.Points(0f, 0.5f, 1f, 0.5f));
        // 60 wider than the container: half of that is off the container on each side.
        prototype.Node.SizeDelta = new Vector2(60f, 0f);
        var route = fixture.Place(prototype);
        fixture.Scene.Step(1f / 64f);

        Assert.True(route.TryCalculateFinishPoint(out var position, 2f));

        // The edge at 180; half of (60 + 50 × 1.76 × 2 = 236) is 118 inside it.
        RouteMappingTests.AssertNear(new Vector2(62f, 0f), position);
    }

    [Theory]
    [InlineData(false, 0.6f, 0.9f)]
    [InlineData(true, 0.3f, 0.5f)]
    public void With_no_crossing_the_finish_is_the_end_of_travel(bool inverse, float x, float y)
    {
        // The path never comes near either side, so no segment reaches the finish line.
        var route = new RouteFixture().Start(RouteFixture.Points(0.3f, 0.5f, 0.6f, 0.5f, 0.6f, 0.9f), inverseMoving: inverse);

        Assert.True(route.TryCalculateFinishPoint(out var finish, 1f));
        Assert.True(route.TryCalculateEndPoint(out var end));

        RouteMappingTests.AssertNear(RouteFixture.World(x, y), finish);
        RouteMappingTests.AssertNear(RouteFixture.World(x, y), end);
    }

    [Fact]
    public void There_is_no_end_point_before_the_route_has_started()
    {
        var fixture = new RouteFixture();
        var route = fixture.Place(RouteFixture.Prototype(Hook));

        Assert.False(route.TryCalculateEndPoint(out var position));
        Assert.Equal(Vector2.Zero, position);
        // The finish line needs only the authored points and the rectangle.
        Assert.True(route.TryCalculateFinishPoint(out var finish, 1f));
        RouteMappingTests.AssertNear(new Vector2(106f, 120f), finish);
    }
}
