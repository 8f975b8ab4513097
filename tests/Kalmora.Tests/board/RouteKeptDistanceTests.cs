using System.Numerics;
using Kalmora.CellSystem;

namespace Kalmora.Tests.Board;

/// <summary>
/// The line keeps each cell's distance to its target point from one frame to the next, and the
/// route measures its distances in scalars. Both must leave every answer the same bit for bit:
/// the line's play depends on them frame after frame.
/// </summary>
public sealed class RouteKeptDistanceTests
{
    private readonly RouteFixture fixture = new();
    private readonly Route route;
    private readonly Random random = new(23);

    public RouteKeptDistanceTests()
    {
        // Short and long segments, sharp turns and a repeated point (a segment of no length).
        var points = new List<Vector2>();
        var rng = new Random(9);
        for (int i = 0; i < 40; i++) points.Add(new Vector2((float)rng.NextDouble(), (float)rng.NextDouble()));
        points.Insert(20, points[20]);
        route = fixture.Start(points.ToArray());
    }

    [Fact]
    public void The_scalar_length_is_the_vector_distance_bit_for_bit()
    {
        var special = new[]
        {
            (Vector2.Zero, Vector2.Zero), (new Vector2(1e-20f, 0f), Vector2.Zero), (new Vector2(3e18f, -3e18f), new Vector2(-1e18f, 2e18f)),
            (new Vector2(-0f, 0f), new Vector2(0f, -0f)), (new Vector2(1f, 1f), new Vector2(1f, 1.0000001f)),
        };
        foreach (var (a, b) in special) Assert.Equal(Bits(Vector2.Distance(a, b)), Bits(Route.Length(a, b)));
        for (int trial = 0; trial < 20000; trial++)
        {
            float scale = MathF.Pow(10f, random.Next(-6, 7));
            var a = new Vector2((float)(random.NextDouble() - 0.5) * scale, (float)(random.NextDouble() - 0.5) * scale);
            var b = new Vector2((float)(random.NextDouble() - 0.5) * scale, (float)(random.NextDouble() - 0.5) * scale);
            Assert.Equal(Bits(Vector2.Distance(a, b)), Bits(Route.Length(a, b)));
        }
    }

    /// <summary>
    /// A line of places chased along the path as the line does it: each place measured against
    /// the spot one spacing ahead of the one behind, stepped, and measured again, with kept
    /// distances and without; over the whole path, through the empty segment and past the end.
    /// </summary>
    [Fact]
    public void A_line_with_kept_distances_moves_as_one_without_them()
    {
        const int count = 12;
        const float spacing = 23f;
        var kept = new Place[count];
        var fresh = new Place[count];
        for (int i = 0; i < count; i++) kept[i] = fresh[i] = new Place(route.GetPoint(0), 1, default);

        for (int frame = 0; frame < 2500; frame++)
        {
            float delta = frame % 7 == 0 ? 0.004f : (float)random.NextDouble() * 9f;
            Chase(kept, delta, spacing, keep: true);
            Chase(fresh, delta, spacing, keep: false);
            for (int i = 0; i < count; i++)
            {
                Assert.Equal(fresh[i].Position, kept[i].Position);
                Assert.Equal(fresh[i].Index, kept[i].Index);
                Assert.Equal(Bits(route.DistanceFromStart(fresh[i].Position, fresh[i].Index)),
                    Bits(route.DistanceFromStart(kept[i].Position, kept[i].Index, ref kept[i].Known)));
            }
        }
        // The whole line ran on to the end and stood there for a while, asked past the last point.
        for (int i = 0; i < count; i++) Assert.Equal(route.GetPoint(route.PointsCount - 1), kept[i].Position);
    }

    [Fact]
    public void A_kept_distance_is_measured_again_once_the_points_moved()
    {
        var position = Vector2.Lerp(route.GetPoint(4), route.GetPoint(5), 0.3f);
        var known = default(Route.PointDistance);
        float before = route.DistanceToPoint(position, 5, ref known);

        route.Node.Position += new Vector3(17f, -5f, 0f);
        route.CalculateWorkedPoints();

        Assert.Equal(Route.Length(position, route.GetPoint(5)), route.DistanceToPoint(position, 5, ref known));
        Assert.NotEqual(before, route.DistanceToPoint(position, 5, ref known));
    }

    [Fact]
    public void A_kept_distance_answers_only_for_its_own_position_and_point()
    {
        var position = Vector2.Lerp(route.GetPoint(7), route.GetPoint(8), 0.5f);
        var known = default(Route.PointDistance);
        route.DistanceToPoint(position, 8, ref known);

        var nudged = position with { X = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(position.X) + 1) };
        var probe = known;
        Assert.Equal(Route.Length(nudged, route.GetPoint(8)), route.DistanceToPoint(nudged, 8, ref probe));
        probe = known;
        Assert.Equal(Route.Length(position, route.GetPoint(9)), route.DistanceToPoint(position, 9, ref probe));
        probe = known;
        Assert.Equal(Route.Length(position, route.GetPoint(8)), route.DistanceToPoint(position, 8, ref probe));
    }

    private struct Place(Vector2 position, int index, Route.PointDistance known)
    {
        public Vector2 Position = position;
        public int Index = index;
        public Route.PointDistance Known = known;
    }

    /// <summary>The tail steps by delta; every other place steps by its gap to the spot one spacing ahead of the place behind it, at most delta.</summary>
    private void Chase(Place[] line, float delta, float spacing, bool keep)
    {
        var unknown = default(Route.PointDistance);
        var targetKnown = default(Route.PointDistance);
        ref var tail = ref line[^1];
        int targetIndex = tail.Index;
        var target = Step(tail.Position, delta, ref targetIndex, ref keep ? ref tail.Known : ref unknown);
        for (int i = line.Length - 1; i >= 0; i--)
        {
            ref var place = ref line[i];
            unknown = default;
            float gap = keep
                ? route.Distance(place.Position, target, place.Index, targetIndex, ref place.Known, ref targetKnown)
                : route.Distance(place.Position, target, place.Index, targetIndex);
            float step = MathF.Max(0f, MathF.Min(delta, gap));
            int index = place.Index;
            place.Position = Step(place.Position, step, ref index, ref keep ? ref place.Known : ref unknown);
            place.Index = index;
            targetIndex = index;
            unknown = default;
            target = Step(place.Position, spacing, ref targetIndex, ref keep ? ref place.Known : ref unknown);
        }
    }

    private Vector2 Step(Vector2 from, float delta, ref int index, ref Route.PointDistance known)
    {
        var moved = route.CalculateMovePoint(new Vector3(from, 0f), delta, ref index, ref known);
        return new Vector2(moved.X, moved.Y);
    }

    private static uint Bits(float value) => BitConverter.SingleToUInt32Bits(value);
}
