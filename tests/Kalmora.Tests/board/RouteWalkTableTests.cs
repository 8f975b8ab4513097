using System.Numerics;
using Kalmora.CellSystem;

namespace Kalmora.Tests.Board;

/// <summary>
/// The route keeps its segment lengths and the running sums from the first point, so the line's
/// distances and forward steps need no square root per point passed. The answers must be the same
/// bit for bit as walking the points one by one (as the route used to): the line's play depends on
/// them frame after frame. The reference walks below are that point-by-point walk.
/// </summary>
public sealed class RouteWalkTableTests
{
    private readonly Route route;
    private readonly Random random = new(17);

    public RouteWalkTableTests()
    {
        // An uneven path: short and long segments, a repeated point, sharp turns.
        var points = new List<Vector2>();
        var rng = new Random(5);
        for (int i = 0; i < 60; i++) points.Add(new Vector2((float)rng.NextDouble(), (float)rng.NextDouble()));
        points.Insert(30, points[30]);
        route = new RouteFixture().Start(points.ToArray());
    }

    [Fact]
    public void Forward_steps_are_the_point_by_point_walk_bit_for_bit()
    {
        for (int trial = 0; trial < 4000; trial++)
        {
            var (start, index) = SomePlace();
            float delta = trial % 4 == 0 ? (float)random.NextDouble() * 0.02f : (float)random.NextDouble() * 400f;
            int expectedIndex = index;
            var expected = WalkForward(start, delta, ref expectedIndex);

            var moved = route.CalculateMoveForwardPoint(new Vector3(start, 0f), delta, ref index);

            Assert.Equal(expected, new Vector2(moved.X, moved.Y));
            Assert.Equal(expectedIndex, index);
        }
    }

    [Fact]
    public void Distances_are_the_point_by_point_sums_bit_for_bit()
    {
        for (int trial = 0; trial < 4000; trial++)
        {
            var (begin, beginIndex) = SomePlace();
            var (end, endIndex) = SomePlace();

            Assert.Equal(WalkDistance(begin, end, beginIndex, endIndex), route.AbsoluteDistance(begin, end, beginIndex, endIndex));
            Assert.Equal(WalkDistance(route.GetPoint(0), end, 0, endIndex), route.DistanceFromStart(end, endIndex));
        }
    }

    /// <summary>A place on the path with its target index, on a point now and then; index PointsCount is past the end.</summary>
    private (Vector2 Position, int Index) SomePlace()
    {
        int n = route.PointsCount;
        int index = random.Next(0, n + 1);
        if (index == 0 || index == n) return (route.GetPoint(Math.Min(index, n - 1)), index);
        if (random.Next(5) == 0) return (route.GetPoint(index - 1), index);
        var position = Vector2.Lerp(route.GetPoint(index - 1), route.GetPoint(index), (float)random.NextDouble());
        return (position, index);
    }

    private Vector2 WalkForward(Vector2 current, float delta, ref int index)
    {
        while (delta > 0f && index < route.PointsCount)
        {
            var target = route.GetPoint(index);
            float distance = Vector2.Distance(current, target);
            var offset = target - current;
            current = distance <= delta || distance == 0f ? target : current + offset * (delta / distance);
            if (distance < Route.DestinationThreshold) index++;
            delta -= distance;
        }
        return current;
    }

    private float WalkDistance(Vector2 begin, Vector2 end, int beginIndex, int endIndex)
    {
        endIndex = Math.Min(endIndex, route.PointsCount - 1);
        float sum = 0f;
        var previous = begin;
        for (int i = beginIndex; i <= endIndex; i++)
        {
            sum += Vector2.Distance(previous, route.GetPoint(i));
            previous = route.GetPoint(i);
        }
        return sum - Vector2.Distance(end, route.GetPoint(endIndex));
    }
}
