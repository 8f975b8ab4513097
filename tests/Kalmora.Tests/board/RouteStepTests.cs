using System.Numerics;
using Kalmora.CellSystem;

namespace Kalmora.Tests.Board;

/// <summary>
/// Steps along a three-segment path: P0 (-150,-200) → P1 (0,-200) → P2 (0,0) → P3 (150,0),
/// segments 150, 200 and 150 long.
/// </summary>
public sealed class RouteStepTests
{
    private static readonly Vector2 P0 = new(-150f, -200f);
    private static readonly Vector2 P1 = new(0f, -200f);
    private static readonly Vector2 P2 = new(0f, 0f);
    private static readonly Vector2 P3 = new(150f, 0f);

    private readonly Route route = new RouteFixture().Start(RouteFixture.Points(0f, 0f, 0.5f, 0f, 0.5f, 0.5f, 1f, 0.5f));

    /// <summary>Start, its index, distance, then the end and its index.</summary>
    public static TheoryData<Vector2, int, float, Vector2, int> ForwardCases => new()
    {
        // From the first point: its index 0 passes at once, half the first segment ends with index 1.
        { P0, 0, 75f, new(-75f, -200f), 1 },
        // Reaching a point exactly keeps it as the target until the next step.
        { P0, 0, 150f, P1, 1 },
        { P1, 1, 0.5f, new(0f, -199.5f), 2 },
        // Across a point into the next segment.
        { P0, 0, 250f, new(0f, -100f), 2 },
        { new(-75f, -200f), 1, 300f, new(25f, 0f), 3 },
        // More than is left: stops on the last point, past it.
        { P0, 0, 1000f, P3, 4 },
        { new(100f, 0f), 3, 50f, P3, 3 },
        { new(100f, 0f), 3, 50.5f, P3, 4 },
        // Within the threshold of the target counts as there, even if the step falls short of it.
        { new(-0.009f, -200f), 1, 0.004f, new(-0.005f, -200f), 2 },
        { new(-0.02f, -200f), 1, 0.004f, new(-0.016f, -200f), 1 },
        // Past the end nothing moves.
        { P3, 4, 10f, P3, 4 },
    };

    [Theory]
    [MemberData(nameof(ForwardCases))]
    public void Forward_steps(Vector2 start, int index, float distance, Vector2 end, int endIndex)
    {
        var moved = route.CalculateMoveForwardPoint(new Vector3(start, 7f), distance, ref index);

        RouteMappingTests.AssertNear(end, new Vector2(moved.X, moved.Y));
        Assert.Equal(0f, moved.Z);
        Assert.Equal(endIndex, index);
    }

    /// <summary>Start, its index, distance (positive), then the end and its index.</summary>
    public static TheoryData<Vector2, int, float, Vector2, int> BackwardCases => new()
    {
        { new(0f, -100f), 2, 50f, new(0f, -150f), 2 },
        // Resting exactly on a point keeps the index of the segment it came back along.
        { new(0f, -100f), 2, 100f, P1, 2 },
        // Back across a point: into the first segment, which always means index 0.
        { new(0f, -100f), 2, 150f, new(-50f, -200f), 0 },
        { new(75f, 0f), 3, 175f, new(0f, -100f), 2 },
        // Stopping inside the first segment gives index 0 though the position is not on point 0.
        { new(-75f, -200f), 1, 30f, new(-105f, -200f), 0 },
        // Within the threshold of point 0: index 0, never -1.
        { new(-149.995f, -200f), 1, 1f, P0, 0 },
        // Further back than the path goes: it stops on point 0.
        { new(0f, -100f), 2, 5000f, P0, 0 },
        // Index 0 is already off the route's start: nothing moves.
        { new(-140f, -200f), 0, 5f, new(-140f, -200f), 0 },
        { new(0f, -100f), 2, 0f, new(0f, -100f), 2 },
    };

    [Theory]
    [MemberData(nameof(BackwardCases))]
    public void Backward_steps(Vector2 start, int index, float distance, Vector2 end, int endIndex)
    {
        var moved = route.CalculateMoveBackPoint(new Vector3(start, 0f), distance, ref index);

        RouteMappingTests.AssertNear(end, new Vector2(moved.X, moved.Y));
        Assert.Equal(endIndex, index);
    }

    [Theory]
    [InlineData(40f, -60f, 2)]
    [InlineData(-40f, -140f, 2)]
    public void The_sign_of_a_move_picks_its_direction(float delta, float endY, int endIndex)
    {
        int index = 2;
        var moved = route.CalculateMovePoint(new Vector3(0f, -100f, 0f), delta, ref index);

        RouteMappingTests.AssertNear(new Vector2(0f, endY), new Vector2(moved.X, moved.Y));
        Assert.Equal(endIndex, index);
    }

    /// <summary>Begin and its index, end and its index, then the signed path distance.</summary>
    public static TheoryData<Vector2, int, Vector2, int, float> DistanceCases => new()
    {
        { new(-75f, -200f), 1, new(0f, -100f), 2, 175f },
        { new(0f, -100f), 2, new(-75f, -200f), 1, -175f },
        // On the same segment: positive when the end is nearer the target point.
        { new(-100f, -200f), 1, new(-50f, -200f), 1, 50f },
        { new(-50f, -200f), 1, new(-100f, -200f), 1, -50f },
        { new(-60f, -200f), 1, new(-60f, -200f), 1, 0f },
        { P0, 0, P3, 4, 500f },
        // Past the last point the end index is taken as the last point's.
        { P3, 4, P3, 4, 0f },
        { new(75f, 0f), 3, P3, 4, 75f },
    };

    [Theory]
    [MemberData(nameof(DistanceCases))]
    public void Distance_along_the_path(Vector2 begin, int beginIndex, Vector2 end, int endIndex, float expected)
    {
        Assert.Equal(expected, route.Distance(begin, end, beginIndex, endIndex), 3);
    }

    [Fact]
    public void A_step_forward_then_back_by_the_same_distance_returns_to_the_start()
    {
        int index = 2;
        var start = new Vector3(0f, -150f, 0f);
        var ahead = route.CalculateMoveForwardPoint(start, 260f, ref index);
        Assert.Equal(3, index);
        Assert.Equal(260f, route.Distance(new(start.X, start.Y), new(ahead.X, ahead.Y), 2, index), 3);

        var back = route.CalculateMoveBackPoint(ahead, 260f, ref index);

        RouteMappingTests.AssertNear(new Vector2(start.X, start.Y), new Vector2(back.X, back.Y));
        Assert.Equal(2, index);
    }

    [Fact]
    public void Path_length_sums_the_segments()
    {
        Assert.Equal(500f, route.PathLength, 3);
        Assert.Equal(4, route.PointsCount);
    }
}
