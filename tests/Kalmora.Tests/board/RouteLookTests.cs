/*
 * Draws routes and checks the result in two ways. The first two tests call the drawing functions
 * directly and probe single pixels of the returned sprites through Alpha and Brightness, using one
 * level line whose band edges are easy to predict. The last test builds a whole route from JSON
 * with a bridge, sets it up, steps one frame and compares node scales and marker centres with the
 * route's own points.
 */
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Content;
using Kalmora.Platform;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Board;

public sealed class RouteLookTests
{
    /// <summary>A level line across the middle of the box, from x = 0.2 to x = 0.8.</summary>
    private static readonly Vector2[] Line = RouteFixture.Points(0.2f, 0.5f, 0.8f, 0.5f);

    private const float HalfWidth = 0.05f;
    /// <summary>
    /// The half width is a fraction of the box's width, so this is the band's half thickness in
    /// pixels, used for the vertical offsets too.
    /// </summary>
    private const float Radius = HalfWidth * RouteLook.BoxPixelsWide;

    [Fact]
    public void The_track_is_a_solid_band_with_round_ends_and_a_darker_rim()
    {
        var track = RouteLook.Track("t", Line, HalfWidth);
        // The line lies at y = 0.5, so this row runs along the band's axis.
        int middle = RouteLook.BoxPixelsHigh / 2;
        int x = RouteLook.BoxPixelsWide / 2;

        Assert.Equal((RouteLook.BoxPixelsWide, RouteLook.BoxPixelsHigh), (track.Width, track.Height));
        Assert.Equal(255, Alpha(track, x, middle));
        Assert.Equal(255, Alpha(track, x, middle - (int)(Radius * 0.8f)));
        Assert.Equal(0, Alpha(track, x, middle - (int)(Radius * 2f)));
        // Column 10 lies left of the line's start at 0.2 of the width, beyond the round end as
        // well.
        Assert.Equal(0, Alpha(track, 10, middle));
        // A round end: the band goes on past the last point, less far off its axis.
        int end = (int)(0.8f * RouteLook.BoxPixelsWide);
        Assert.Equal(255, Alpha(track, end + (int)(Radius * 0.7f), middle));
        Assert.Equal(0, Alpha(track, end + (int)(Radius * 0.7f), middle - (int)(Radius * 1.6f)));
        // The rim is darker than the bed.
        Assert.True(Brightness(track, x, middle + (int)(Radius - 2f)) < Brightness(track, x, middle + (int)(Radius * 0.5f)));
    }

    [Fact]
    public void A_bridge_deck_is_cut_square_and_its_shadow_fades_towards_the_ramps()
    {
        var min = new Vector2(0.1f, 0.4f);
        var max = new Vector2(0.9f, 0.6f);
        var deck = RouteLook.Deck("d", Line, HalfWidth, min, max);
        var shadow = RouteLook.DeckShadow("s", Line, HalfWidth, min, max);

        // The layer's rectangle at the track's density: 0.8 of the box wide, 0.2 high.
        Assert.Equal((614, 205), (deck.Width, deck.Height));
        int middle = deck.Height / 2;
        // Columns count from the layer's left edge at 0.1, not from the box's: the line starts at
        // 0.2 - 0.1 = 0.1 and ends at 0.8 - 0.1 = 0.7 of the box's width.
        int start = (int)(0.1f * RouteLook.BoxPixelsWide);
        int end = (int)(0.7f * RouteLook.BoxPixelsWide);
        Assert.Equal(255, Alpha(deck, (start + end) / 2, middle));
        Assert.Equal(255, Alpha(deck, end - 3, middle));
        // Six pixels past the end is already empty, where the track's round end would still be
        // solid.
        Assert.Equal(0, Alpha(deck, end + 6, middle));
        Assert.Equal(0, Alpha(deck, start - 6, middle));

        Assert.True(Alpha(shadow, (start + end) / 2, middle) > 100);
        Assert.True(Alpha(shadow, end - 2, middle) < 10);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    public void Bridge_pictures_and_end_markers_follow_the_routes_setup(bool flipH, bool flipV, bool inverse)
    {
        var scene = TestScene.Create();
        var canvas = Canvas.Create(scene).Node;
        scene.Load();
        var route = scene.Instantiate(RouteContent.Parse("t.json",
            """
            { "cellSize": 90, "speedDependence": [[0, 1]], "aspect": { "mode": "WidthControlsHeight", "ratio": 0.75 },
              "points": [[0, 0.2], [0.5, 0.2], [0.5, 0.8], [1, 0.8]], "bridges": [{ "begin": 1, "end": 2 }] }
            """), canvas);
        route.Setup(inverse, flipH, flipV);
        // The route computes its points during this step, so Setup has to come first; before it
        // GetPoint returns zero.
        scene.Step(TestScene.Frame);

        var expected = new Vector3(flipH ? -1f : 1f, flipV ? -1f : 1f, 1f);
        var layer = route.Bridges[0].Container;
        Assert.Equal(expected, route.PathContainer!.LocalScale);
        Assert.Equal(expected, layer.GetChild(0).LocalScale);
        Assert.Equal(expected, layer.GetChild(1).LocalScale);

        // The start mouth sits on the first point of travel and the finish marker on the last.
        RouteMappingTests.AssertNear(route.GetPoint(0), Centre(route.PathContainer.GetChild(0)), 0.5f);
        // Indices follow the direction of travel, so with inverse set this is the first authored
        // point and the markers must have changed ends.
        RouteMappingTests.AssertNear(route.GetPoint(route.PointsCount - 1), Centre(route.PathContainer.GetChild(1)), 0.5f);
    }

    private static Vector2 Centre(Node node)
    {
        var corners = new Vector3[4];
        node.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonal, so their midpoint is the centre even when the node is
        // mirrored.
        var centre = (corners[0] + corners[2]) * 0.5f;
        return new Vector2(centre.X, centre.Y);
    }

    /// <summary>
    /// Four bytes a pixel, row after row, alpha last: in a sprite 614 wide, (2, 1) gives (614 + 2)
    /// * 4 + 3 = 2467.
    /// </summary>
    private static int Alpha(Sprite sprite, int x, int y) => sprite.Pixels[(y * sprite.Width + x) * 4 + 3];

    private static int Brightness(Sprite sprite, int x, int y)
    {
        // The sum leaves alpha out and ranges from 0 to 765, which is enough to compare two opaque
        // pixels.
        int o = (y * sprite.Width + x) * 4;
        return sprite.Pixels[o] + sprite.Pixels[o + 1] + sprite.Pixels[o + 2];
    }
}
