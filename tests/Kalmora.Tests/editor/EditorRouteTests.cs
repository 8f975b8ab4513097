/*
 * Checks that a route drawn in the editor gives the definition the game would read from a route
 * file, and that unusable drawings are explained. Drawn supplies the sample, which goes through
 * ToDefinition, through ToSource and written text back to FromSource, or through Build to a scene
 * node. Problem is tried on drawings that are too short and on the sample, where it returns null.
 */
using System.Collections.Immutable;
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Content;
using Kalmora.Editor;

namespace Kalmora.Tests.Editor;

public sealed class EditorRouteTests
{
    private static EditorRoute Drawn() => EditorRoute.Empty("drawn") with
    {
        Points = [new(0.1f, 0.8f), new(0.5f, 0.9f), new(0.9f, 0.6f), new(0.5f, 0.3f), new(0.1f, 0.2f)],
        CellSize = 80f,
        StartRange = 0.35f,
        Bridges = [new EditorBridge(1, 3)],
    };

    [Fact]
    public void The_drawn_route_reads_as_its_file_would_smoothed_by_the_game_and_bridged_in_final_points()
    {
        var route = Drawn();
        var definition = route.ToDefinition();

        Assert.Equal("drawn", definition.Name);
        Assert.Equal(RouteContent.Smooth([.. route.Points], EditorRoute.DefaultSmoothing), definition.Points);
        Assert.Equal(80f, definition.CellSize);
        Assert.Equal(0.35f, definition.StartRange);
        var bridge = Assert.Single(definition.Bridges);
        // Bridge ends are drawn as indices of placed points but defined as indices of smoothed
        // ones. Smoothing gives four final points to each placed step here, so 1 becomes 4 and 3
        // becomes 12.
        Assert.Equal((4, 12), (bridge.Begin, bridge.End));
        // The same text the reader checks is the route file's format: read from it, it gives the same route.
        var written = RouteContent.Write(route.ToSource());
        var reread = RouteContent.ReadSource(ContentFile.Parse("routes/drawn.json", written));
        Assert.Equal(route.ToSource(), reread);
        // Opened again, it is the route as drawn: the points as placed, not the smoothed ones.
        var opened = EditorRoute.FromSource("drawn", reread);
        Assert.Equal(route.Points.ToArray(), opened.Points.ToArray());
        Assert.Equal(route.Bridges.ToArray(), opened.Bridges.ToArray());
        Assert.Equal((route.CellSize, route.StartRange, route.Smoothing), (opened.CellSize, opened.StartRange, opened.Smoothing));
    }

    [Theory]
    [InlineData(0, "Place the route's points on the canvas")]
    [InlineData(1, "The route needs a second point")]
    public void A_route_of_fewer_than_two_points_says_what_it_needs(int points, string problem)
    {
        var route = EditorRoute.Empty("r") with { Points = [.. Drawn().Points.Take(points)] };

        Assert.Equal(problem, route.Problem());
    }

    [Fact]
    public void A_route_shorter_than_a_cell_is_refused_with_the_reader_s_own_message()
    {
        // Two points pass the count check, so the refusal has to come from the length: they lie
        // only 0.01 apart.
        var route = EditorRoute.Empty("r") with { Points = [new(0.5f, 0.5f), new(0.51f, 0.5f)] };

        string? problem = route.Problem();

        Assert.NotNull(problem);
        Assert.Contains("shorter than one cell", problem);
        // The counter-case: the same check accepts the sample, so the message depends on the
        // length.
        Assert.Null(Drawn().Problem());
    }

    [Fact]
    public void The_built_route_is_drawn_by_the_game_s_own_route_prototype()
    {
        var route = Drawn().Build();

        Assert.Equal("drawn", route.Node.Name);
        // The node carries the smoothed points, not the five that were placed.
        Assert.Equal(Drawn().ToDefinition().Points, route.AuthoredPoints.ToArray());
        Assert.NotNull(route.PathContainer);
    }
}
