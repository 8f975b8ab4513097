/*
 * Checks what happens to a node's placement and sibling order when its parent changes.
 * BuildTwoParents gives two parents with different position, angle and scale, and the tests move a
 * node between them, keeping either its world placement or its local values. Further tests cover
 * the null parent, refused cycles and the order of children.
 */
using System.Numerics;
using Kalmora.Platform;
using static Kalmora.Tests.Platform.RectTests;

namespace Kalmora.Tests.Platform;

public sealed class ParentingTests
{
    private readonly Scene scene = TestScene.Create();

    private (Node From, Node To, Node Node) BuildTwoParents()
    {
        var from = scene.CreateNode("from");
        from.LocalPosition = new Vector3(120, -40, 0);
        from.LocalAngle = 30f;
        // Both parents scale x and y equally; with uneven scales, a rotated child would be skewed
        // and no local scale and angle could reproduce its corners.
        from.LocalScale = new Vector3(2, 2, 1);
        var to = scene.CreateNode("to");
        to.SizeDelta = new Vector2(300, 500);
        to.LocalPosition = new Vector3(-200, 90, 0);
        to.LocalAngle = -45f;
        to.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var node = scene.CreateNode("node", from);
        node.AnchorMin = new Vector2(0, 1);
        node.AnchorMax = new Vector2(0, 1);
        node.Pivot = new Vector2(0.3f, 0.6f);
        node.AnchoredPosition = new Vector2(15, -25);
        node.LocalAngle = 20f;
        node.LocalScale = new Vector3(1.5f, 3, 1);
        return (from, to, node);
    }

    [Fact]
    public void Reparenting_with_world_position_kept_keeps_position_rotation_scale_and_corners()
    {
        var (_, to, node) = BuildTwoParents();
        var position = node.Position;
        float angle = AngleOf(node.Rotation);
        var scale = node.LossyScale;
        Span<Vector3> before = stackalloc Vector3[4];
        Span<Vector3> after = stackalloc Vector3[4];
        node.GetWorldCorners(before);

        // World placement is kept by default, so the local values must be worked out anew against
        // the new parent.
        node.SetParent(to);

        Assert.Same(to, node.Parent);
        AssertNear(position, node.Position);
        Assert.Equal(angle, AngleOf(node.Rotation), 3);
        AssertNear(scale, node.LossyScale);
        // World scale is 2 × (1.5, 3) = (3, 6); divided by the new parent's 0.5 it becomes (6,
        // 12). Likewise the world angle 30 + 20 = 50, less the parent's -45, gives 95.
        AssertNear(new Vector3(6, 12, 1), node.LocalScale);
        Assert.Equal(95f, node.LocalAngle, 3);
        node.GetWorldCorners(after);
        for (int i = 0; i < 4; i++) AssertNear(before[i], after[i]);
    }

    [Fact]
    public void Reparenting_without_keeping_world_position_keeps_the_local_values()
    {
        var (_, to, node) = BuildTwoParents();
        var position = node.Position;

        node.SetParent(to, worldPositionStays: false);

        // The anchored position stays the same, but its anchor is the parent's top-left corner:
        // for a 300 by 500 parent that is (-150, 250), which puts the node at (-135, 225).
        Assert.Equal(new Vector2(15, -25), node.AnchoredPosition);
        Assert.Equal(20f, node.LocalAngle, 3);
        Assert.Equal(new Vector3(1.5f, 3, 1), node.LocalScale);
        // Now placed against the new parent's top-left corner.
        AssertNear(new Vector3(-150 + 15, 250 - 25, 0), node.LocalPosition);
        Assert.NotEqual(position, node.Position);
    }

    [Fact]
    public void A_null_parent_means_the_scene_root_and_a_node_cannot_go_under_its_own_descendant()
    {
        var (from, _, node) = BuildTwoParents();

        node.SetParent(null);
        Assert.Same(scene.Root, node.Parent);

        node.SetParent(from);
        // Either move would make a loop in the tree. It must be refused before anything changes,
        // so the node still has its old parent afterwards.
        Assert.Throws<InvalidOperationException>(() => from.SetParent(node));
        Assert.Throws<InvalidOperationException>(() => node.SetParent(node));
        Assert.Same(from, node.Parent);
    }

    [Fact]
    public void Sibling_order_follows_creation_SetSiblingIndex_and_SetAsLastSibling()
    {
        var parent = new Node("parent");
        var (a, b, c, d) = (parent.CreateChild("a"), parent.CreateChild("b"), parent.CreateChild("c"), parent.CreateChild("d"));
        string Order() => string.Concat(parent.Children.Select(n => n.Name));
        Assert.Equal("abcd", Order());
        Assert.Equal(2, c.SiblingIndex);

        // The index counts after the node is taken out: without a the list is bcd, and inserting
        // at 2 gives bcad.
        a.SetSiblingIndex(2);
        Assert.Equal("bcad", Order());
        // Indexes out of range are clamped, not refused: -5 means first and 99 means last.
        d.SetSiblingIndex(-5);
        Assert.Equal("dbca", Order());
        b.SetSiblingIndex(99);
        Assert.Equal("dcab", Order());
        c.SetAsLastSibling();
        Assert.Equal("dabc", Order());
        c.SetAsFirstSibling();
        Assert.Equal("cdab", Order());
        Assert.Equal([0, 1, 2, 3], new[] { c, d, a, b }.Select(n => n.SiblingIndex));

        var other = new Node("other");
        a.SetParent(other);
        // Coming back to a former parent doesn't restore the old place; the node goes to the end.
        a.SetParent(parent);
        Assert.Equal("cdba", Order());
    }
}
