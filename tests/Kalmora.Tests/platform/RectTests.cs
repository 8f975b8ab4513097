/*
 * Checks how a node's anchors, pivot and size delta turn into its size, edges and local position,
 * and how positions, rotations and scales combine through parents. The first tests run a table of
 * hand-worked cases under a 400 x 200 parent, and the later ones build small trees of their own.
 * The nodes are created without a scene, so layout must work on reads alone, with no step or load.
 * Float results are mostly compared by distance within a small tolerance.
 */
using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.Tests.Platform;

public sealed class RectTests
{
    private const float Tolerance = 1e-3f;

    /// <summary>A child of a 400 x 200 parent; the expected values follow the rules in DESIGN.md.</summary>
    public sealed record RectCase(
        string Name, Vector2 ParentPivot, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 SizeDelta,
        Vector2 AnchoredPosition, Vector2 Size, Vector2 RectMin, Vector2 RectMax, Vector2 LocalPosition)
    {
        /// <summary>
        /// Gives each theory case a readable name in place of the record's long list of values.
        /// </summary>
        public override string ToString() => Name;
    }

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The size is the size delta plus the anchor span times the parent's size, and the edges are
    /// measured from the child's own pivot. The local position runs from the parent's pivot to the
    /// point between the anchors that the child's pivot picks, plus the anchored position. For
    /// "middle half, pivot right" the width is 10 + 0.5 * 400 = 210, so the left edge is -210.
    /// Pivot 1 picks the right anchor at 0.75 * 400 = 300, which is 100 from the parent's pivot,
    /// and -5 more gives 95.
    /// </summary>
    public static TheoryData<RectCase> Cases => new()
    {
        new("centred", Centre, Centre, Centre, Centre, new(100, 50), new(10, 20),
            new(100, 50), new(-50, -25), new(50, 25), new(10, 20)),
        new("bottom-left corner", Centre, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 50), new(5, 5),
            new(100, 50), new(0, 0), new(100, 50), new(-195, -95)),
        new("stretched with margins", Centre, Vector2.Zero, Vector2.One, Centre, new(-20, -10), Vector2.Zero,
            new(380, 190), new(-190, -95), new(190, 95), Vector2.Zero),
        new("top bar", Centre, new(0, 1), Vector2.One, new(0.5f, 1), new(0, 40), new(0, -10),
            new(400, 40), new(-200, -40), new(200, 0), new(0, 90)),
        new("middle half, pivot right", Centre, new(0.25f, 0.5f), new(0.75f, 0.5f), new(1, 0), new(10, 30), new(-5, 0),
            new(210, 30), new(-210, 0), new(0, 30), new(95, 0)),
        new("bottom-right, odd pivot", Centre, new(1, 0), new(1, 0), new(0.25f, 0.75f), new(80, 40), new(-40, 20),
            new(80, 40), new(-20, -30), new(60, 10), new(160, -80)),
        new("parent pivot at its corner", Vector2.Zero, Centre, Centre, Centre, new(100, 100), Vector2.Zero,
            new(100, 100), new(-50, -50), new(50, 50), new(200, 100)),
        new("stretched under a corner pivot", Vector2.One, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new(3, 4),
            new(400, 200), Vector2.Zero, new(400, 200), new(-397, -196)),
    };

    private static Node Build(RectCase c, out Node parent)
    {
        // A node with no parent has no anchor span to add, so its size delta is its size.
        parent = new Node("parent") { SizeDelta = new Vector2(400, 200), Pivot = c.ParentPivot };
        var child = parent.CreateChild("child");
        child.AnchorMin = c.AnchorMin;
        child.AnchorMax = c.AnchorMax;
        child.Pivot = c.Pivot;
        child.SizeDelta = c.SizeDelta;
        child.AnchoredPosition = c.AnchoredPosition;
        return child;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_and_size_give_the_size_edges_and_local_position(RectCase c)
    {
        var child = Build(c, out _);

        AssertNear(c.Size, child.Size);
        AssertNear(c.RectMin, child.Rect.Min);
        AssertNear(c.RectMax, child.Rect.Max);
        AssertNear(new Vector3(c.LocalPosition, 0), child.LocalPosition);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Setting_the_local_or_anchored_position_updates_the_other(RectCase c)
    {
        var child = Build(c, out _);

        // A shift of the local position must appear unchanged in the anchored position, since the
        // anchors stay put. In the "centred" case (10, 20) becomes (17, 17) in both.
        child.LocalPosition = new Vector3(c.LocalPosition + new Vector2(7, -3), 2);
        AssertNear(c.AnchoredPosition + new Vector2(7, -3), child.AnchoredPosition);
        Assert.Equal(2f, child.LocalPosition.Z);

        // Writing the 2D anchored position must leave the depth of 2 set above as it is.
        child.AnchoredPosition = c.AnchoredPosition + new Vector2(-1, 5);
        AssertNear(new Vector3(c.LocalPosition + new Vector2(-1, 5), 2), child.LocalPosition);
    }

    [Fact]
    public void Stretched_anchors_follow_a_resize_of_the_parent_and_fixed_anchors_keep_their_size()
    {
        var parent = new Node("parent") { SizeDelta = new Vector2(400, 200) };
        var middle = parent.CreateChild("middle");
        middle.Stretch();
        middle.SizeDelta = new Vector2(-40, -20);
        var inner = middle.CreateChild("inner");
        inner.AnchorMin = new Vector2(0, 0.5f);
        inner.AnchorMax = new Vector2(0.5f, 0.5f);
        inner.SizeDelta = new Vector2(0, 10);
        var corner = parent.CreateChild("corner");
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        corner.SizeDelta = new Vector2(30, 30);

        // The resize comes after the whole tree is set up, so it has to reach inner through
        // middle. Middle becomes 600 - 40 = 560 wide and inner half of that, 280.
        parent.SizeDelta = new Vector2(600, 300);

        AssertNear(new Vector2(560, 280), middle.Size);
        AssertNear(new Vector2(280, 10), inner.Size);
        AssertNear(new Vector2(30, 30), corner.Size);
        AssertNear(new Vector3(300, 150, 0), corner.LocalPosition);
        // Inner's centre sits a quarter of the way across middle: 0.25 * 560 = 140 from the left
        // edge, which is -140 from middle's centre.
        AssertNear(new Vector3(-140, 0, 0), inner.LocalPosition);
    }

    [Fact]
    public void SetSize_keeps_the_anchors_and_sets_the_size_against_the_parent()
    {
        var parent = new Node("parent") { SizeDelta = new Vector2(400, 200) };
        var child = parent.CreateChild("child");
        child.AnchorMin = new Vector2(0.25f, 0);
        child.AnchorMax = new Vector2(0.75f, 1);

        // Axis 0 is the width and axis 1 the height. The anchors already span 200 of the parent's
        // width and all 200 of its height, so the size delta has to be 150 - 200 = -50 and 220 -
        // 200 = 20.
        child.SetSize(0, 150);
        child.SetSize(1, 220);

        AssertNear(new Vector2(150, 220), child.Size);
        AssertNear(new Vector2(-50, 20), child.SizeDelta);
        Assert.Equal(new Vector2(0.25f, 0), child.AnchorMin);
    }

    [Fact]
    public void World_position_rotation_and_scale_compose_through_nested_parents()
    {
        var grandparent = new Node("grandparent") { LocalPosition = new Vector3(100, 0, 0), LocalAngle = 90f, LocalScale = new Vector3(2, 2, 1) };
        var parent = grandparent.CreateChild("parent");
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalAngle = -30f;
        var child = parent.CreateChild("child");
        child.LocalPosition = new Vector3(5, 0, 0);
        child.LocalScale = new Vector3(0.5f, 3, 1);

        // In the grandparent: (10, 0) + 5 along -30 degrees; then scaled by 2, turned 90 degrees, moved by (100, 0).
        var inGrandparent = new Vector2(10 + 5 * MathF.Cos(-MathF.PI / 6), 5 * MathF.Sin(-MathF.PI / 6)) * 2;
        // A turn of 90 degrees takes (x, y) to (-y, x). The point is about (28.66, -5) before it,
        // so the child ends near (105, 28.66).
        AssertNear(new Vector3(100 - inGrandparent.Y, inGrandparent.X, 0), child.Position);
        Assert.Equal(60f, AngleOf(child.Rotation), 3);
        // Scales multiply per axis down the tree: 2 * 0.5 = 1 and 2 * 3 = 6.
        AssertNear(new Vector3(1, 6, 1), child.LossyScale);

        // Setting a world position has to go back through the turned and scaled parents to find
        // the local one.
        child.Position = new Vector3(-20, 40, 0);
        AssertNear(new Vector3(-20, 40, 0), child.Position);
    }

    [Fact]
    public void TransformPoint_and_InverseTransformPoint_undo_each_other()
    {
        // An uneven scale above a turned child skews its axes, so the inverse can't be built from
        // an inverted angle and scale alone.
        var parent = new Node("parent") { LocalPosition = new Vector3(-35, 12, 0), LocalAngle = 37f, LocalScale = new Vector3(1.5f, 0.75f, 1) };
        var node = parent.CreateChild("node");
        node.Pivot = new Vector2(0, 1);
        node.LocalPosition = new Vector3(8, -9, 0);
        node.LocalAngle = -110f;
        node.LocalScale = new Vector3(2, 2, 1);

        // The origin of a node's own space is its pivot, so this must hold although the pivot is a
        // corner here.
        AssertNear(node.Position, node.TransformPoint(Vector3.Zero));
        foreach (var point in new[] { new Vector3(0, 0, 0), new Vector3(10, -4, 0), new Vector3(-300, 120, 0) })
        {
            AssertNear(point, node.InverseTransformPoint(node.TransformPoint(point)));
            AssertNear(point, node.TransformPoint(node.InverseTransformPoint(point)));
        }
        var unturned = new Node("flat") { LocalScale = new Vector3(3, 1, 1) };
        AssertNear(new Vector3(6, 1, 0), unturned.TransformPoint(new Vector3(2, 1, 0)));
    }

    [Fact]
    public void World_corners_run_lower_left_upper_left_upper_right_lower_right()
    {
        var parent = new Node("parent") { LocalPosition = new Vector3(10, 20, 0) };
        var node = parent.CreateChild("node");
        node.SizeDelta = new Vector2(100, 50);
        node.Pivot = Vector2.Zero;
        node.LocalAngle = 90f;
        Span<Vector3> corners = stackalloc Vector3[4];

        // The corner names refer to the node before it is turned. With the pivot at the lower
        // left, its upper left corner (0, 50) turns to (-50, 0) and lands at (-40, 20), to the
        // left of the first corner in the world.
        node.GetWorldCorners(corners);

        AssertNear(new Vector3(10, 20, 0), corners[0]);
        AssertNear(new Vector3(-40, 20, 0), corners[1]);
        AssertNear(new Vector3(-40, 120, 0), corners[2]);
        AssertNear(new Vector3(10, 120, 0), corners[3]);
    }

    /// <summary>
    /// Reads the angle in degrees through a node's own conversion from rotation to angle.
    /// </summary>
    internal static float AngleOf(Quaternion rotation) =>
        new Node("probe") { LocalRotation = rotation }.LocalAngle;

    /// <summary>
    /// The comparison is false for NaN, so a broken position fails the test and can't slip through.
    /// </summary>
    internal static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < Tolerance, $"Expected {expected}, got {actual}");

    internal static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"Expected {expected}, got {actual}");
}
