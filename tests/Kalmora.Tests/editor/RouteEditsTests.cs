/*
 * Checks the edits made to a drawn route: placing, inserting, deleting and moving points, bridging
 * stretches and setting sizes. Line builds a straight route to start from, and a RouteEdits call
 * returns the changed route. Bridges are pairs of point indices, both ends included, so most cases
 * check that those indices still mean the same points after an edit.
 */
using System.Collections.Immutable;
using System.Numerics;
using Kalmora.Editor;

namespace Kalmora.Tests.Editor;

public sealed class RouteEditsTests
{
    /// <summary>
    /// Points stand 0.08 apart from x = 0.1, so even eight of them end near 0.66, inside the box,
    /// and Place has nothing to clamp. The bridges are set directly, without ToggleBridge.
    /// </summary>
    private static EditorRoute Line(int points, params EditorBridge[] bridges)
    {
        var route = EditorRoute.Empty("line");
        for (int i = 0; i < points; i++) route = RouteEdits.Place(route, new Vector2(0.1f + i * 0.08f, 0.5f));
        return route with { Bridges = [.. bridges] };
    }

    /// <summary>
    /// A bridge end at or past the index moves up by one. Inserting at 2 pushes both ends of 2..4
    /// to 3..5, as the new point lands before the bridge, while inserting at 4 moves only the end
    /// and widens it to 2..5.
    /// </summary>
    [Theory]
    // A point inserted before, inside and after a bridge over points 2..4 of 7.
    [InlineData(1, 3, 5)]
    [InlineData(2, 3, 5)]
    [InlineData(3, 2, 5)]
    [InlineData(4, 2, 5)]
    [InlineData(5, 2, 4)]
    public void A_point_inserted_keeps_the_bridge_over_the_same_points(int index, int begin, int end)
    {
        var route = RouteEdits.Insert(Line(7, new EditorBridge(2, 4)), index, new Vector2(0.5f, 0.9f));

        Assert.Equal(8, route.Points.Length);
        Assert.Equal(new Vector2(0.5f, 0.9f), route.Points[index]);
        Assert.Equal(new EditorBridge(begin, end), Assert.Single(route.Bridges));
    }

    /// <summary>
    /// The begin drops by one when the deleted point lies before it, the end when the point lies
    /// before it or is the end itself. Deleting 2 from 2..4 thus leaves 2..3: the old point 3 has
    /// become the new begin.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 3)]
    [InlineData(2, 2, 3)]
    [InlineData(3, 2, 3)]
    [InlineData(4, 2, 3)]
    [InlineData(6, 2, 4)]
    public void A_point_deleted_keeps_the_bridge_over_the_points_left(int index, int begin, int end)
    {
        var route = RouteEdits.Delete(Line(7, new EditorBridge(2, 4)), index);

        Assert.Equal(6, route.Points.Length);
        Assert.Equal(new EditorBridge(begin, end), Assert.Single(route.Bridges));
    }

    [Fact]
    public void A_bridge_left_with_one_point_goes_with_the_point_deleted()
    {
        // The end falls from 2 to 1 and meets the begin, so nothing is left to span.
        var route = RouteEdits.Delete(Line(5, new EditorBridge(1, 2)), 2);

        Assert.Empty(route.Bridges);
    }

    [Fact]
    public void The_bridge_button_marks_the_points_either_side_joins_bridges_it_meets_and_unmarks_a_bridged_point()
    {
        var route = Line(8);

        route = RouteEdits.ToggleBridge(route, 2);
        Assert.Equal(new[] { new EditorBridge(1, 3) }, route.Bridges.ToArray());
        route = RouteEdits.ToggleBridge(route, 6);
        Assert.Equal(new[] { new EditorBridge(1, 3), new EditorBridge(5, 7) }, route.Bridges.ToArray());
        // Point 4 reaches 3 and 5: the three stretches become one bridge.
        route = RouteEdits.ToggleBridge(route, 4);
        Assert.Equal(new[] { new EditorBridge(1, 7) }, route.Bridges.ToArray());
        // Toggling a point inside a bridge removes the whole stretch 1..7; it is not split around
        // point 5.
        route = RouteEdits.ToggleBridge(route, 5);
        Assert.Empty(route.Bridges);
        // At the end of the route the bridge stops at the last point.
        Assert.Equal(new[] { new EditorBridge(6, 7) }, RouteEdits.ToggleBridge(route, 7).Bridges.ToArray());
        // One point has no stretch to bridge.
        var single = Line(1);
        Assert.Same(single, RouteEdits.ToggleBridge(single, 0));
    }

    [Fact]
    public void Points_stay_inside_the_box_and_values_inside_their_range()
    {
        var route = RouteEdits.Place(EditorRoute.Empty("r"), new Vector2(-0.2f, 1.4f));
        Assert.Equal(new Vector2(0f, 1f), route.Points[0]);
        // Both coordinates are clamped on their own to 0..1, in Move as in Place.
        Assert.Equal(new Vector2(1f, 0f), RouteEdits.Move(route, 0, new Vector2(3f, -1f)).Points[0]);
        Assert.Equal(EditorRoute.MinCellSize, RouteEdits.SetCellSize(route, 1f).CellSize);
        Assert.Equal(EditorRoute.MaxCellSize, RouteEdits.SetCellSize(route, 1000f).CellSize);
        // These two values lie one step of 0.05 outside each end of the range.
        Assert.Equal(0f, RouteEdits.SetStartRange(route, -0.05f).StartRange);
        Assert.Equal(1f, RouteEdits.SetStartRange(route, 1.05f).StartRange);
        // Steps of 0.05 from 0.4 land on the hundredths, not on float dust.
        Assert.Equal(0.45f, RouteEdits.SetStartRange(route, 0.4f + 0.05f).StartRange);
    }
}
