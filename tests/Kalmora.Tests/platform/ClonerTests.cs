/*
 * Checks how Cloner copies a tree of nodes with their components, and how Scene.Instantiate brings
 * such a copy to life. Fields marked Authored are carried over: collections and authored classes
 * are duplicated, references into the copied tree are redirected to the copies, and other objects
 * stay shared. Unmarked fields keep what a new object starts with. The private types below supply
 * one case for each of these rules, and Carrier holds them together.
 */
using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.Tests.Platform;

public sealed class ClonerTests
{
    /// <summary>
    /// The mark on the class makes its instances copied instead of shared, and its fields need no
    /// marks of their own to be carried over.
    /// </summary>
    [Authored]
    private sealed class Tuning
    {
        public float Speed;
        public Node? Target;
        public List<int> Steps = [];
    }

    /// <summary>An authored record with no parameterless constructor.</summary>
    [Authored]
    private sealed record Slot(Node Anchor, int Rank);

    /// <summary>
    /// The struct has no mark, yet the reference inside it must still be redirected when a marked
    /// field holds it, directly or in an array.
    /// </summary>
    private struct Link
    {
        public Component? Other;
        public int Weight;
    }

    /// <summary>Shared by every clone: not authored.</summary>
    private sealed class Asset;

    private abstract class CarrierBase : Component
    {
        /// <summary>
        /// A private field of a base class does not show up among the derived type's own fields, so
        /// a copy that looks only at Carrier would lose it.
        /// </summary>
        [Authored] private int baseValue;

        public int BaseValue { get => baseValue; set => baseValue = value; }
    }

    private sealed class Carrier : CarrierBase
    {
        [Authored] public int Count;
        [Authored] public string Title = "";
        [Authored] public Vector2 Offset;
        [Authored] public int[] Numbers = [];
        [Authored] public List<string> Names = [];
        [Authored] public Tuning Tuning = new();
        /// <summary>
        /// Holds the same object as Tuning in the first test, to show that shared references stay
        /// shared within the copy.
        /// </summary>
        [Authored] public Tuning? SameTuning;
        [Authored] public Asset? Asset;
        [Authored] public Node? Target;
        [Authored] public Carrier? Partner;
        [Authored] public Node?[] Targets = [];
        [Authored] public List<Component> Parts = [];
        [Authored] public Slot? Slot;
        [Authored] public Link Link;
        [Authored] public Link[] Links = [];

        /// <summary>
        /// This and the two fields after it are unmarked. The non-zero initialiser tells a freshly
        /// constructed component (7) from one whose fields were merely zeroed.
        /// </summary>
        public int Initialised = 7;
        public List<int> Scratch = [];
        public int Ticks;

        /// <summary>
        /// Counts the frames that reach this component, so a test can tell whether the copy runs
        /// independently of its source.
        /// </summary>
        protected internal override void OnFrame() => Ticks++;
    }

    [Fact]
    public void Authored_values_are_copied_and_authored_classes_are_copied_not_shared()
    {
        var prototype = new Node("prototype");
        var source = prototype.AddComponent<Carrier>();
        source.Count = 3;
        source.Title = "bomb";
        source.Offset = new Vector2(1, 2);
        source.BaseValue = 11;
        source.Numbers = [1, 2, 3];
        source.Names = ["a", "b"];
        source.Tuning = new Tuning { Speed = 2.5f, Steps = [4, 5] };
        source.SameTuning = source.Tuning;
        source.Asset = new Asset();

        var copy = Cloner.Clone(prototype).GetComponent<Carrier>()!;

        Assert.NotSame(source, copy);
        Assert.Equal((3, "bomb", new Vector2(1, 2), 11), (copy.Count, copy.Title, copy.Offset, copy.BaseValue));
        Assert.Equal([1, 2, 3], copy.Numbers);
        Assert.NotSame(source.Numbers, copy.Numbers);
        Assert.Equal(["a", "b"], copy.Names);
        Assert.NotSame(source.Names, copy.Names);
        Assert.NotSame(source.Tuning, copy.Tuning);
        Assert.Equal(2.5f, copy.Tuning.Speed);
        Assert.Equal([4, 5], copy.Tuning.Steps);
        Assert.NotSame(source.Tuning.Steps, copy.Tuning.Steps);
        // One source object gives one copy however many fields refer to it; two separate copies
        // would break the link between them.
        Assert.Same(copy.Tuning, copy.SameTuning);
        Assert.Same(source.Asset, copy.Asset);

        // Changing the copy and looking at the source again shows that the storage is separate,
        // not just the outer objects.
        copy.Numbers[0] = 9;
        copy.Names.Add("c");
        copy.Tuning.Steps.Add(6);
        Assert.Equal([1, 2, 3], source.Numbers);
        Assert.Equal(["a", "b"], source.Names);
        Assert.Equal([4, 5], source.Tuning.Steps);
    }

    [Fact]
    public void Unmarked_fields_start_as_in_a_new_object()
    {
        var scene = TestScene.Create();
        var original = scene.CreateNode("original").AddComponent<Carrier>();
        original.Initialised = 99;
        original.Scratch.Add(1);
        scene.Load();
        for (int i = 0; i < 3; i++) scene.Step(TestScene.Frame);
        Assert.Equal(3, original.Ticks);

        var copy = scene.Instantiate(original);
        // Neither the 99 written to the original nor its three ticks are carried over; the copy
        // has its initialiser's 7 and no ticks yet.
        Assert.Equal((7, 0), (copy.Initialised, copy.Ticks));
        Assert.Empty(copy.Scratch);

        scene.Step(TestScene.Frame);
        // Both run from here on: the original goes from 3 to 4 and the copy from 0 to 1.
        Assert.Equal((4, 1), (original.Ticks, copy.Ticks));
    }

    [Fact]
    public void References_into_the_copied_tree_point_at_the_copies_and_references_outside_stay()
    {
        var outsideNode = new Node("outside");
        var outsidePart = outsideNode.AddComponent<Carrier>();
        var prototype = new Node("prototype");
        var child = prototype.CreateChild("child");
        var root = prototype.AddComponent<Carrier>();
        var inner = child.AddComponent<Carrier>();
        root.Target = child;
        root.Partner = inner;
        // One array mixes the three cases: a node inside the tree, which is redirected, one
        // outside, which stays, and null, which remains null in the same position.
        root.Targets = [child, outsideNode, null];
        // The list includes the very component that owns it, so the copy's list must contain the
        // copy itself.
        root.Parts = [inner, outsidePart, root];
        root.Tuning = new Tuning { Target = child };
        root.Slot = new Slot(child, 4);
        root.Link = new Link { Other = inner, Weight = 2 };
        root.Links = [new Link { Other = outsidePart, Weight = 1 }, new Link { Other = root, Weight = 3 }];
        // Root and inner now refer to each other, so copying has to cope with a cycle, and with
        // references that lead both down and up the tree.
        inner.Partner = root;
        inner.Target = outsideNode;

        var clone = Cloner.Clone(prototype);
        var cloneChild = clone.GetChild(0);
        var cloneRoot = clone.GetComponent<Carrier>()!;
        var cloneInner = cloneChild.GetComponent<Carrier>()!;

        Assert.Same(cloneChild, cloneRoot.Target);
        Assert.Same(cloneInner, cloneRoot.Partner);
        Assert.Equal([cloneChild, outsideNode, null], cloneRoot.Targets);
        Assert.Equal<Component>([cloneInner, outsidePart, cloneRoot], cloneRoot.Parts);
        Assert.Same(cloneChild, cloneRoot.Tuning.Target);
        // Slot has no parameterless constructor, yet its copy must carry the redirected node as
        // well as the plain rank.
        Assert.Same(cloneChild, cloneRoot.Slot!.Anchor);
        Assert.Equal(4, cloneRoot.Slot.Rank);
        Assert.Same(cloneInner, cloneRoot.Link.Other);
        Assert.Equal(2, cloneRoot.Link.Weight);
        Assert.Same(outsidePart, cloneRoot.Links[0].Other);
        Assert.Same(cloneRoot, cloneRoot.Links[1].Other);
        Assert.Equal(3, cloneRoot.Links[1].Weight);
        Assert.Same(cloneRoot, cloneInner.Partner);
        Assert.Same(outsideNode, cloneInner.Target);

        // Redirecting must touch only the copies, so the source still refers to its own child and
        // component.
        Assert.Same(child, root.Target);
        Assert.Same(child, root.Slot.Anchor);
        Assert.Same(inner, root.Link.Other);
    }

    [Fact]
    public void The_tree_keeps_names_active_flags_enabled_flags_rectangles_and_sibling_order()
    {
        var prototype = new Node("row");
        // The rectangle values are chosen away from simple defaults, so a property that was not
        // copied would show up as a difference.
        prototype.AnchorMin = new Vector2(0, 0.25f);
        prototype.AnchorMax = new Vector2(1, 0.75f);
        prototype.Pivot = new Vector2(0.2f, 0.8f);
        prototype.AnchoredPosition = new Vector2(12, -7);
        prototype.SizeDelta = new Vector2(-10, 30);
        prototype.LocalAngle = 30f;
        prototype.LocalScale = new Vector3(2, 3, 1);
        foreach (var name in new[] { "first", "second", "third" }) prototype.CreateChild(name);
        // Each child tests something different: the second its active flag, the third its position
        // with a depth and a component that is switched off.
        prototype.GetChild(1).SetActive(false);
        prototype.GetChild(2).LocalPosition = new Vector3(5, 6, 7);
        prototype.GetChild(2).AddComponent<Image>().Enabled = false;

        var clone = Cloner.Clone(prototype);

        Assert.Equal("row", clone.Name);
        Assert.Equal(["first", "second", "third"], clone.Children.Select(c => c.Name));
        Assert.Equal([true, false, true], clone.Children.Select(c => c.ActiveSelf));
        // The angle set above is compared through LocalRotation, and sizes and positions in their
        // raw form, so stretched anchors do not blur the result.
        Assert.Equal(
            (prototype.AnchorMin, prototype.AnchorMax, prototype.Pivot, prototype.AnchoredPosition, prototype.SizeDelta, prototype.LocalRotation, prototype.LocalScale),
            (clone.AnchorMin, clone.AnchorMax, clone.Pivot, clone.AnchoredPosition, clone.SizeDelta, clone.LocalRotation, clone.LocalScale));
        Assert.Equal(new Vector3(5, 6, 7), clone.GetChild(2).LocalPosition);
        Assert.False(clone.GetChild(2).GetComponent<Image>()!.Enabled);
        // Parent links must lead to the clone; a child still tied to the prototype would belong to
        // two trees.
        Assert.All(clone.Children, c => Assert.Same(clone, c.Parent));
    }

    [Fact]
    public void A_clone_of_an_active_prototype_gets_its_hooks_in_a_loaded_scene_and_the_prototype_none()
    {
        var scene = TestScene.Create(out var log);
        scene.Load();
        // The prototype is built outside the scene, so its own components get no hooks although
        // the node is active.
        var prototype = new Node("proto");
        var probe = prototype.AddComponent<Probe>();
        var sleeping = prototype.CreateChild("sleeping");
        // Switched off before its probe is added, this child's copy stays silent: the log lists no
        // hook for it, not even creation.
        sleeping.SetActive(false);
        sleeping.AddComponent<Probe>();
        var parent = scene.CreateNode("parent");
        parent.SizeDelta = new Vector2(400, 400);
        parent.AnchoredPosition = new Vector2(300, 0);
        prototype.AnchoredPosition = new Vector2(10, 20);

        var copy = scene.Instantiate(probe, parent);
        Assert.Same(parent, copy.Node.Parent);
        // The anchored position is kept relative to the new parent and is not adjusted for the
        // parent's offset of 300.
        Assert.Equal(new Vector2(10, 20), copy.Node.AnchoredPosition);
        // In a loaded scene creation and enabling happen within Instantiate itself, while start
        // and the first frame wait for the next step.
        Assert.Equal(["proto/Probe created", "proto/Probe enabled"], log.Lines);
        scene.Step(TestScene.Frame);
        Assert.Equal(["proto/Probe created", "proto/Probe enabled", "proto/Probe started", "proto/Probe frame"], log.Lines);
        Assert.Equal(0, probe.Frames);
        Assert.Equal(1, copy.Frames);

        // Without a parent the copy goes under the scene root, where its anchored position of 10,
        // 20 is also its world position.
        var atRoot = scene.Instantiate(prototype);
        Assert.Same(scene.Root, atRoot.Parent);
        Assert.Equal(new Vector3(10, 20, 0), atRoot.Position);
        Assert.False(atRoot.GetChild(0).ActiveInHierarchy);
    }
}
