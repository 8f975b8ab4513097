/*
 * Checks what Route.Setup does to a route's bridges, the stretches of path with a layer of their
 * own, and how a bridge is looked up by target index. The tests build a detached prototype with
 * RouteFixture.Prototype, clone it and set it up through Place, then read Bridges or
 * TryGetBridgeByIndex on the clone. Reversed travel renumbers a bridge's ends, while mirroring
 * moves its layer's anchors and turns its angle. Anything authored on the prototype, such as an
 * angle or anchors, must be set before Place, which clones and sets up in one call.
 */
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.Tests.Board;

public sealed class RouteBridgeTests
{
    /// <summary>
    /// Ten points, so the last index is 9 and reversed travel turns index i into 9 - i. The bridge
    /// numbers expected below rest on this count.
    /// </summary>
    private static readonly Vector2[] TenPoints = RouteFixture.Points(
        0f, 0.1f, 0.1f, 0.1f, 0.2f, 0.2f, 0.3f, 0.3f, 0.4f, 0.4f, 0.5f, 0.5f, 0.6f, 0.6f, 0.7f, 0.7f, 0.8f, 0.8f, 1f, 0.9f);

    /// <summary>
    /// Reversing also swaps the two ends, so Begin stays the smaller: (2, 5) becomes (9 - 5, 9 - 2)
    /// = (4, 7).
    /// </summary>
    [Theory]
    [InlineData(false, 2, 5)]
    [InlineData(true, 4, 7)]
    public void Setup_renumbers_bridges_for_reversed_travel(bool inverse, int begin, int end)
    {
        var route = new RouteFixture().Place(RouteFixture.Prototype(TenPoints, 50f, (2, 5)), inverseMoving: inverse);

        var bridge = Assert.Single(route.Bridges);
        Assert.Equal((begin, end), (bridge.Begin, bridge.End));
    }

    [Fact]
    public void Each_clone_renumbers_its_own_bridges_and_the_prototype_keeps_its_own()
    {
        var fixture = new RouteFixture();
        var prototype = RouteFixture.Prototype(TenPoints, 50f, (2, 5));

        var first = fixture.Place(prototype, inverseMoving: true);
        // Placing one prototype twice shows up shared bridge data: renumbering the same bridge
        // again would give (9 - 7, 9 - 4) = (2, 5), not (4, 7).
        var second = fixture.Place(prototype, inverseMoving: true);

        Assert.Equal((4, 7), (first.Bridges[0].Begin, first.Bridges[0].End));
        Assert.Equal((4, 7), (second.Bridges[0].Begin, second.Bridges[0].End));
        Assert.Equal((2, 5), (prototype.Bridges[0].Begin, prototype.Bridges[0].End));
        // Each clone's bridge holds its own clone's layer.
        Assert.True(first.Bridges[0].Container.IsChildOf(first.Node));
        Assert.True(second.Bridges[0].Container.IsChildOf(second.Node));
    }

    /// <summary>A target index, then the bridge (by authored order) it is on, or -1.</summary>
    [Theory]
    [InlineData(2, -1)]
    [InlineData(3, 0)]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    [InlineData(7, 1)]
    [InlineData(8, -1)]
    [InlineData(0, -1)]
    public void A_bridge_holds_the_segments_that_end_on_its_points_after_the_first(int index, int expected)
    {
        // The second bridge overlaps the first at 4 and 5: the first in order wins there.
        var route = new RouteFixture().Place(RouteFixture.Prototype(TenPoints, 50f, (2, 5), (3, 7)));

        // A bridge matches when Begin < index <= End. For (2, 5), index 2 stands for the segment
        // from 1 to 2, which is still before the bridge.
        bool found = route.TryGetBridgeByIndex(index, out var bridge);

        Assert.Equal(expected >= 0, found);
        if (expected >= 0) Assert.Same(route.Bridges[expected], bridge);
        else Assert.Null(bridge);
    }

    [Fact]
    public void A_route_without_bridges_finds_none_and_lists_none()
    {
        var route = new RouteFixture().Place(RouteFixture.Prototype(TenPoints));

        Assert.False(route.TryGetBridgeByIndex(3, out _));
        Assert.Empty(route.Bridges);
        Assert.Same(route.Bridges, route.Bridges);
    }

    /// <summary>Flags, then the layer's anchors (authored (0.1, 0.2)..(0.4, 0.5) at 30°) and angle after Setup.</summary>
    public static TheoryData<bool, bool, Vector2, Vector2, float> MirrorCases => new()
    {
        { false, false, new(0.1f, 0.2f), new(0.4f, 0.5f), 30f },
        { true, false, new(0.6f, 0.2f), new(0.9f, 0.5f), -30f },
        { false, true, new(0.1f, 0.5f), new(0.4f, 0.8f), -30f },
        // Mirrored both ways is a half turn: the angle stays.
        { true, true, new(0.6f, 0.5f), new(0.9f, 0.8f), 30f },
    };

    /// <summary>
    /// A flip maps an anchor a to 1 - a and swaps min with max: flipped horizontally, x from 0.1 to
    /// 0.4 becomes 1 - 0.4 = 0.6 to 1 - 0.1 = 0.9.
    /// </summary>
    [Theory]
    [MemberData(nameof(MirrorCases))]
    public void Setup_mirrors_bridge_layers_inside_the_route(bool flipH, bool flipV, Vector2 min, Vector2 max, float angle)
    {
        var prototype = RouteFixture.Prototype(TenPoints, 50f, (2, 5));
        prototype.Bridges[0].Container.LocalAngle = 30f;

        var route = new RouteFixture().Place(prototype, flipHorizontally: flipH, flipVertically: flipV);

        var layer = route.Bridges[0].Container;
        RouteMappingTests.AssertNear(min, layer.AnchorMin, 1e-5f);
        RouteMappingTests.AssertNear(max, layer.AnchorMax, 1e-5f);
        Assert.Equal(angle, layer.LocalAngle, 3);
        // The layer is mirrored by its anchors only, so the cells it carries keep their own scale.
        Assert.Equal(Vector3.One, layer.LocalScale);
    }

    [Fact]
    public void A_mirrored_layer_still_covers_the_same_stretch_of_path()
    {
        // Anchors around the segment from point 2 to point 5, then the route mirrored left to right.
        var prototype = RouteFixture.Prototype(TenPoints, 50f, (2, 5));
        var layer = prototype.Bridges[0].Container;
        layer.AnchorMin = new Vector2(0.15f, 0.15f);
        layer.AnchorMax = new Vector2(0.55f, 0.55f);
        var fixture = new RouteFixture();
        var route = fixture.Place(prototype, flipHorizontally: true);
        // World points are calculated in a frame, so GetPoint is read only after this step.
        fixture.Scene.Step(1f / 64f);

        var corners = new Vector3[4];
        route.Bridges[0].Container.GetWorldCorners(corners);
        // Corners 0 and 2 are opposite, so their difference is the size. The mirrored anchors run
        // from 0.45 to 0.85 across, which puts the rectangle at x -15 to 105 and y -140 to 20.
        var rect = new RectF(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
        for (int i = 2; i <= 5; i++) Assert.True(rect.Contains(route.GetPoint(i)), $"point {i} at {route.GetPoint(i)} is outside {rect}");
        // Point 8 is mirrored to (0.2, 0.8), so a layer that merely grew over the whole route
        // would fail here.
        Assert.False(rect.Contains(route.GetPoint(8)));
    }

    [Fact]
    public void Bridges_are_the_authored_objects_listed_once()
    {
        var route = new RouteFixture().Place(RouteFixture.Prototype(TenPoints, 50f, (2, 5), (6, 8)));

        var bridges = route.Bridges;

        Assert.Same(bridges, route.Bridges);
        Assert.Equal(2, bridges.Count);
        // Index 7 lies only within (6, 8), so the lookup must skip the first bridge.
        Assert.True(route.TryGetBridgeByIndex(7, out var second));
        Assert.Same(bridges[1], second);
        Assert.IsType<Route.BridgeData>(second);
    }
}
