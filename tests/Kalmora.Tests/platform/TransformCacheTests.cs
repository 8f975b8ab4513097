/*
 * Looks for stale layout values by reading a tree, changing it and reading it again. The theory
 * runs each named edit on a read tree and on a fresh one and compares what their leaves show. The
 * facts after it work out the expected place themselves, for moves, resizes, a new parent, a
 * destroyed node and a clone. A new cached value on a node belongs in ReadAll, and in Shown if the
 * leaf's value depends on the nodes above it, or these tests won't notice when it goes stale.
 */
using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.Tests.Platform;

/// <summary>
/// A node's size, local position and matrices are kept between reads. Each case edits a small tree
/// twice: once after every value in it has been read (so all of it is cached) and once in a fresh
/// copy that has never been read. Whatever was edited, the read tree must then give bit for bit
/// what the fresh one gives, and the edit must have changed what the leaf shows.
/// </summary>
public sealed class TransformCacheTests
{
    /// <summary>Root (a canvas-like rectangle) → Box (stretched, inset) → Item (anchored top-right) → Leaf; Other beside Box.</summary>
    private sealed class Tree
    {
        /// <summary>
        /// Anchors, pivots, turns and uneven scales are mixed so that nearly every input affects
        /// the leaf. Box comes out at 0.8 * 1080 - 40 = 824 by 0.5 * 1920 - 60 = 900, and Leaf at
        /// 0.5 * 200 + 10 = 110 by 120 - 30 = 90. The constructor itself reads no layout value,
        /// which the fresh copy relies on.
        /// </summary>
        public Tree()
        {
            Scene = TestScene.Create();
            Root = Scene.CreateNode("Root");
            Root.SizeDelta = new Vector2(1080, 1920);
            Box = Scene.CreateNode("Box", Root);
            Box.AnchorMin = new Vector2(0.1f, 0.2f);
            Box.AnchorMax = new Vector2(0.9f, 0.7f);
            Box.SizeDelta = new Vector2(-40, -60);
            Box.Pivot = new Vector2(0.25f, 0.75f);
            Box.AnchoredPosition = new Vector2(13, -7);
            Item = Scene.CreateNode("Item", Box);
            Item.AnchorMin = Item.AnchorMax = new Vector2(1, 1);
            Item.Pivot = new Vector2(1, 1);
            Item.SizeDelta = new Vector2(200, 120);
            Item.AnchoredPosition = new Vector2(-10, -20);
            Item.LocalAngle = 15f;
            Item.LocalScale = new Vector3(1.5f, 0.5f, 1);
            Leaf = Scene.CreateNode("Leaf", Item);
            Leaf.AnchorMin = Vector2.Zero;
            Leaf.AnchorMax = new Vector2(0.5f, 1f);
            Leaf.SizeDelta = new Vector2(10, -30);
            Leaf.AnchoredPosition = new Vector2(4, 9);
            Other = Scene.CreateNode("Other", Root);
            Other.AnchoredPosition = new Vector2(-300, 500);
            Other.LocalAngle = -30f;
            Other.LocalScale = new Vector3(2, 2, 1);
        }

        public Scene Scene { get; }
        public Node Root { get; }
        public Node Box { get; }
        public Node Item { get; }
        public Node Leaf { get; }
        public Node Other { get; }

        /// <summary>Reads every cached value of every node, so all of them are cached.</summary>
        public void ReadAll()
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            foreach (var node in new[] { Root, Box, Item, Leaf, Other })
            {
                _ = node.Size;
                _ = node.LocalPosition;
                _ = node.LocalMatrix;
                _ = node.Position;
                // Asking for an inverse makes the node work out its inverse matrix, which reading
                // the position does not call for.
                _ = node.InverseTransformPoint(Vector3.One);
                node.GetWorldCorners(corners);
            }
        }

        public Shown Show() => new(Leaf);
    }

    /// <summary>Everything the leaf shows that depends on the tree above it.</summary>
    private readonly record struct Shown(Vector2 Size, Vector3 LocalPosition, Matrix4x4 World, Vector3 Corner, Vector3 Inverse, Vector3 InverseVector)
    {
        public Shown(Node leaf)
            : this(leaf.Size, leaf.LocalPosition, leaf.WorldMatrix, Corner0(leaf), leaf.InverseTransformPoint(new Vector3(100, 200, 0)), leaf.InverseTransformVector(Vector3.UnitX))
        {
        }

        /// <summary>
        /// Returns the corner at index 2, the upper right one, which depends on the leaf's size as
        /// well as on its matrix.
        /// </summary>
        private static Vector3 Corner0(Node node)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            node.GetWorldCorners(corners);
            return corners[2];
        }
    }

    /// <summary>
    /// This is a property, so it is evaluated only when the test cases are asked for, after the
    /// dictionary declared below it has been filled.
    /// </summary>
    public static TheoryData<string> Edits => new(EditsByName.Keys);

    /// <summary>
    /// Each edit runs once on the read tree and once on the fresh one, so it must do the same both
    /// times. It must also change something the leaf shows, or the theory fails.
    /// </summary>
    private static readonly Dictionary<string, Action<Tree>> EditsByName = new()
    {
        ["root moved"] = t => t.Root.LocalPosition = new Vector3(50, -25, 0),
        ["root resized (canvas)"] = t => t.Root.SizeDelta = new Vector2(1200, 1800),
        ["root rotated"] = t => t.Root.LocalAngle = 10f,
        ["root scaled"] = t => t.Root.LocalScale = new Vector3(0.5f, 0.75f, 1),
        ["box anchors"] = t => t.Box.AnchorMax = new Vector2(0.8f, 0.9f),
        ["box min anchor"] = t => t.Box.AnchorMin = new Vector2(0f, 0.05f),
        ["box size delta"] = t => t.Box.SizeDelta = new Vector2(100, 20),
        ["box pivot"] = t => t.Box.Pivot = new Vector2(0.5f, 0.5f),
        ["box anchored position"] = t => t.Box.AnchoredPosition = new Vector2(-30, 40),
        ["box set size"] = t => t.Box.SetSize(0, 333),
        ["box stretched"] = t => t.Box.Stretch(),
        ["box world position"] = t => t.Box.Position = new Vector3(120, -80, 0),
        ["item rotated"] = t => t.Item.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f),
        ["item depth"] = t => t.Item.LocalPosition = t.Item.LocalPosition with { Z = 5 },
        ["leaf world position"] = t => t.Leaf.Position = new Vector3(10, 20, 0),
        ["leaf scaled"] = t => t.Leaf.LocalScale = new Vector3(3, 3, 1),
        ["item reparented, world kept"] = t => t.Item.SetParent(t.Other),
        ["item reparented, local kept"] = t => t.Item.SetParent(t.Other, worldPositionStays: false),
        ["leaf reparented, world kept"] = t => t.Leaf.SetParent(t.Other),
        ["other moved after item joined it"] = t =>
        {
            t.Item.SetParent(t.Other, worldPositionStays: false);
            // This read caches the leaf under its new parent. The move that follows must then
            // reach it through Other, not through the parent it had before.
            _ = t.Leaf.WorldMatrix;
            t.Other.AnchoredPosition = new Vector2(70, 70);
        },
        ["box fitted to an aspect ratio"] = t =>
        {
            var fitter = t.Box.AddComponent<AspectRatioFitter>();
            fitter.AspectRatio = 0.5f;
            fitter.Mode = AspectMode.FitInParent;
        },
        ["fitted box follows a root resize"] = t =>
        {
            var fitter = t.Box.AddComponent<AspectRatioFitter>();
            fitter.AspectRatio = 0.5f;
            fitter.Mode = AspectMode.EnvelopeParent;
            // The leaf is cached with the first fit in place, so the later resize has old values
            // to replace.
            _ = t.Leaf.WorldMatrix;
            t.Root.SizeDelta = new Vector2(1600, 900);
            // No scene step runs in this test, so the fitter is applied by hand after the resize.
            fitter.Apply();
        },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_read_tree_gives_exactly_what_a_fresh_tree_gives_after_the_same_edit(string edit)
    {
        var read = new Tree();
        read.ReadAll();
        // Taken before the edit, to prove afterwards that the edit reached the leaf.
        var before = read.Show();
        EditsByName[edit](read);

        var fresh = new Tree();
        EditsByName[edit](fresh);

        var shown = read.Show();
        // No tolerance is allowed: both trees do the same arithmetic, so any difference means that
        // an old value was kept.
        Assert.Equal(fresh.Show(), shown);
        // Without this, an edit that never affects the leaf would pass while testing nothing.
        Assert.NotEqual(before, shown);
    }

    [Fact]
    public void A_child_follows_its_moved_parent_by_the_same_world_offset()
    {
        var t = new Tree();
        t.ReadAll();
        var leaf = t.Leaf.Position;
        var point = t.Leaf.TransformPoint(new Vector3(5, 5, 0));
        var offset = new Vector3(64, -32, 0);

        // Root has no parent, turn or scale of its own, so a change in its anchored position moves
        // everything below it by the same amount in the world.
        t.Root.AnchoredPosition += new Vector2(offset.X, offset.Y);

        Assert.Equal(leaf + offset, t.Leaf.Position, Near);
        Assert.Equal(point + offset, t.Leaf.TransformPoint(new Vector3(5, 5, 0)), Near);
        // And back: the inverse was worked out again too.
        Assert.Equal(new Vector3(5, 5, 0), t.Leaf.InverseTransformPoint(point + offset), Near);
    }

    [Fact]
    public void A_stretched_child_resizes_with_its_parent_and_its_own_children_follow()
    {
        var t = new Tree();
        var inner = t.Scene.CreateNode("Inner", t.Box);
        inner.Stretch();
        var corner = t.Scene.CreateNode("Corner", inner);
        corner.AnchorMin = corner.AnchorMax = new Vector2(1, 0);
        t.ReadAll();
        // ReadAll knows only the tree's own five nodes, so the added corner has to be read
        // separately to be cached.
        _ = corner.Position;
        var boxSize = t.Box.Size;

        t.Root.SizeDelta += new Vector2(100, 0);

        // The box spans 0.8 of the root's width, so it and everything stretched in it grow by 80.
        Assert.Equal(boxSize + new Vector2(80, 0), inner.Size);
        // Inner fills Box and Corner is anchored to Inner's lower right, so Corner must sit on
        // that corner of Box, two levels up.
        var expected = t.Box.TransformPoint(new Vector3(t.Box.Rect.XMax, t.Box.Rect.YMin, 0));
        Assert.Equal(expected, corner.Position, Near);
    }

    [Fact]
    public void A_node_moved_under_a_parent_that_was_never_read_takes_its_place_there_and_stands_alone_once_destroyed()
    {
        var t = new Tree();
        t.ReadAll();
        // Far is created after ReadAll, so nothing of it is cached when the leaf moves under it.
        // The leaf must drop its old values all the same.
        var far = t.Scene.CreateNode("Far", t.Root);
        far.AnchoredPosition = new Vector2(400, 400);

        t.Leaf.SetParent(far, worldPositionStays: false);

        Assert.Equal(far.TransformPoint(t.Leaf.LocalPosition), t.Leaf.Position, Near);
        // The order matters: the local matrix comes first and the parent's second, as
        // System.Numerics treats vectors as rows.
        Assert.Equal(t.Leaf.LocalMatrix * far.WorldMatrix, t.Leaf.WorldMatrix);
        // Taken out of the tree, its own values are all there is.
        t.Scene.DestroyImmediate(t.Leaf);
        Assert.Null(t.Leaf.Parent);
        Assert.Equal(t.Leaf.LocalMatrix, t.Leaf.WorldMatrix);
        // With no parent there is no anchor point to add, so the position is just the anchored
        // position, (4, 9).
        Assert.Equal(new Vector3(t.Leaf.AnchoredPosition, 0), t.Leaf.Position);
    }

    [Fact]
    public void A_clone_of_a_read_node_is_laid_out_under_its_own_parent()
    {
        var t = new Tree();
        t.ReadAll();

        // Item's values are already cached for Box, and the clone must not take over those that
        // depend on the parent.
        var clone = t.Scene.Instantiate(t.Item, t.Other);
        var leafClone = clone.GetChild(0);

        Assert.Equal(t.Item.AnchoredPosition, clone.AnchoredPosition);
        // Item's two anchors are the same point, so its size is its size delta of 200 x 120 under
        // any parent. That is also why the cloned leaf below keeps its size.
        Assert.Equal(t.Item.Size, clone.Size);
        // Under Other (100 x 100) the top-right anchor is (50, 50), not the box's corner.
        Assert.Equal(new Vector3(40, 30, 0), clone.LocalPosition);
        Assert.Equal(clone.LocalMatrix * t.Other.WorldMatrix, clone.WorldMatrix);
        Assert.Equal(leafClone.LocalMatrix * clone.WorldMatrix, leafClone.WorldMatrix);
        Assert.Equal(t.Leaf.Size, leafClone.Size);
    }

    private static readonly Vector3Near Near = new(1e-3f);

    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and so need equal hash codes; a constant is
        /// a simple way to ensure that.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
