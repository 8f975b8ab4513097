using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Board;

public sealed class RouteMappingTests
{
    private static readonly Vector2[] Corner = RouteFixture.Points(0f, 0f, 1f, 1f, 0.25f, 0.75f);

    /// <summary>Flags, then where authored (0,0), (1,1) and (0.25, 0.75) land.</summary>
    public static TheoryData<bool, bool, Vector2, Vector2, Vector2> FlipCases => new()
    {
        { false, false, new(-150, -200), new(150, 200), new(-75, 100) },
        { true, false, new(150, -200), new(-150, 200), new(75, 100) },
        { false, true, new(-150, 200), new(150, -200), new(-75, -100) },
        { true, true, new(150, 200), new(-150, -200), new(75, -100) },
    };

    [Theory]
    [MemberData(nameof(FlipCases))]
    public void Flips_mirror_the_box_about_its_middle(bool flipH, bool flipV, Vector2 origin, Vector2 far, Vector2 inner)
    {
        var fixture = new RouteFixture();
        var route = fixture.Start(Corner, flipHorizontally: flipH, flipVertically: flipV);

        AssertNear(origin, route.GetPoint(0));
        AssertNear(far, route.GetPoint(1));
        AssertNear(inner, route.GetPoint(2));
    }

    [Fact]
    public void Inverse_moving_travels_the_authored_points_from_last_to_first()
    {
        var fixture = new RouteFixture();
        var route = fixture.Start(Corner, inverseMoving: true);

        AssertNear(RouteFixture.World(0.25f, 0.75f), route.GetPoint(0));
        AssertNear(RouteFixture.World(1f, 1f), route.GetPoint(1));
        AssertNear(RouteFixture.World(0f, 0f), route.GetPoint(2));
    }

    /// <summary>Rectangle height and pivot y, then where authored (0,0) and (1,1) land (x is always -150..150).</summary>
    public static TheoryData<float, float, float, float> BoxCases => new()
    {
        // A square rectangle: the box keeps width / 0.75 = 400 of height, centred on the pivot.
        { 300f, 0.5f, -200f, 200f },
        // The pivot a quarter up: it divides the box's height 1:3 as it divides the rectangle's.
        { 300f, 0.25f, -100f, 300f },
        // A tall rectangle: the box is shorter than the rectangle.
        { 800f, 0.5f, -200f, 200f },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void The_box_has_the_rectangle_width_and_a_three_to_four_height(float height, float pivotY, float bottom, float top)
    {
        var fixture = new RouteFixture();
        fixture.Container.SizeDelta = new Vector2(RouteFixture.Width, height);
        var route = fixture.Place(RouteFixture.Prototype(Corner));
        route.Node.Pivot = new Vector2(0.5f, pivotY);
        route.SetPoint(Vector3.Zero, 0);
        route.CalculateWorkedPoints();

        AssertNear(new Vector2(-150f, bottom), route.GetPoint(0));
        AssertNear(new Vector2(150f, top), route.GetPoint(1));
    }

    [Fact]
    public void Points_follow_the_route_node_in_world_space()
    {
        var fixture = new RouteFixture();
        fixture.Container.LocalScale = new Vector3(2f, 2f, 1f);
        fixture.Container.Position = new Vector3(1000f, 50f, 0f);
        var route = fixture.Start(Corner);

        AssertNear(new Vector2(1000f - 300f, 50f - 400f), route.GetPoint(0));
        AssertNear(new Vector2(1000f + 300f, 50f + 400f), route.GetPoint(1));
    }

    [Fact]
    public void Setup_resets_the_rectangle_and_mirrors_only_the_path_container()
    {
        var fixture = new RouteFixture();
        var prototype = RouteFixture.Prototype(Corner);
        prototype.Node.AnchorMin = prototype.Node.AnchorMax = new Vector2(0.5f, 0.5f);
        prototype.Node.AnchoredPosition = new Vector2(40f, -30f);
        prototype.Node.LocalScale = new Vector3(3f, 3f, 1f);
        prototype.Node.SizeDelta = new Vector2(20f, 10f);

        var route = fixture.Scene.Instantiate(prototype, fixture.Container);
        route.Setup(inverseMoving: false, flipHorizontally: true, flipVertically: false);

        Assert.Equal(Vector2.Zero, route.Node.AnchorMin);
        Assert.Equal(Vector2.One, route.Node.AnchorMax);
        Assert.Equal(Vector2.Zero, route.Node.AnchoredPosition);
        Assert.Equal(Vector3.One, route.Node.LocalScale);
        // The size delta is authored and stays: the route is that much larger than its container.
        Assert.Equal(new Vector2(RouteFixture.Width + 20f, RouteFixture.Height + 10f), route.Node.Size);
        Assert.Equal(new Vector3(-1f, 1f, 1f), route.PathContainer!.LocalScale);
        Assert.Equal(Vector3.One, route.CellContainer.LocalScale);
        Assert.True(route.HasFlipHorizontally);
        Assert.False(route.HasFlipVertically || route.HasInverseMoving);
    }

    /// <summary>Mode, container height, then the route's size after Setup (width 300, authored ratio 0.75).</summary>
    public static TheoryData<AspectMode, float, Vector2> FitterCases => new()
    {
        // Ratio (300 / 600 + 0.75) / 2 = 0.625: the height becomes 300 / 0.625.
        { AspectMode.WidthControlsHeight, 600f, new(300f, 480f) },
        // The width becomes 0.625 × 600.
        { AspectMode.HeightControlsWidth, 600f, new(375f, 600f) },
        { AspectMode.None, 600f, new(300f, 600f) },
        // A 3:4 container keeps its size.
        { AspectMode.WidthControlsHeight, 400f, new(300f, 400f) },
    };

    [Theory]
    [MemberData(nameof(FitterCases))]
    public void Setup_blends_the_authored_ratio_with_the_containers(AspectMode mode, float height, Vector2 size)
    {
        var fixture = new RouteFixture();
        fixture.Container.SizeDelta = new Vector2(300f, height);
        var prototype = RouteFixture.Prototype(Corner);
        var fitter = prototype.Node.AddComponent<AspectRatioFitter>();
        fitter.AspectRatio = 0.75f;
        fitter.Mode = mode;
        // As in the content-built routes: an enabled fitter would fit the clone as it enters the
        // scene, before Setup can read the container's own shape.
        fitter.Enabled = false;

        var route = fixture.Place(prototype);

        AssertNear(size, route.Node.Size);
        Assert.Equal((300f / height + 0.75f) * 0.5f, route.Node.GetComponent<AspectRatioFitter>()!.AspectRatio, 5);
        // The prototype's own fitter keeps its authored ratio for the next clone.
        Assert.Equal(0.75f, fitter.AspectRatio);
    }

    [Fact]
    public void Before_its_start_a_route_has_no_points_to_move_on()
    {
        var fixture = new RouteFixture();
        var route = fixture.Place(RouteFixture.Prototype(Corner));

        Assert.False(route.IsCalculated);
        Assert.Equal(3, route.PointsCount);
        Assert.Equal(Vector2.Zero, route.GetPoint(1));

        fixture.Scene.Step(TestScene.Frame);

        Assert.True(route.IsCalculated);
        AssertNear(RouteFixture.World(1f, 1f), route.GetPoint(1));
    }

    internal static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
