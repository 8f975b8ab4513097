/*
 * Checks what PoolManager does on a request: which clone it gives, where that clone ends up and
 * what the bookkeeping shows. A prototype gets an identifier, a container node under the manager
 * and a collection; the collection's active list holds clones that are out and its passive list
 * those that are parked. Requests come in node and component forms, each with or without a
 * placement, and the forms differ in how they treat position and scale. Several tests return a
 * clone with changed values and request it again, because reuse is where those differences show.
 */
using System.Numerics;
using Kalmora.Platform;
using static Kalmora.Tests.Pool.PoolFixture;

namespace Kalmora.Tests.Pool;

public sealed class PoolHandOutTests
{
    [Fact]
    public void FirstRequestMakesIdentifierZeroContainerZeroAndOneCloneNamedLikeThePrototype()
    {
        var f = new PoolFixture();
        // A pivot off centre and a position: a container's local position must still be zero.
        f.ManagerNode.Pivot = Vector2.Zero;
        // With the manager away from the origin, the checks below can tell a container's local
        // position (zero) from its world position (the manager's).
        f.ManagerNode.Position = new Vector3(30f, -40f, 0f);
        var (prototype, _) = Prototype<HookCounter>();

        var clone = f.Pool.GetFromPool(prototype);

        Assert.Equal(0, f.Pool.GetIdentifier(prototype));
        // A clone answers its prototype's identifier, which is how a return finds the right
        // collection.
        Assert.Equal(0, f.Pool.GetIdentifier(clone));
        var container = Assert.Single(f.ManagerNode.Children);
        Assert.Equal("Container 0", container.Name);
        Assert.Same(container, f.CollectionOf(prototype).ParentContainer);
        Close(Vector3.Zero, container.LocalPosition);
        Close(f.ManagerNode.Position, container.Position);
        Assert.Equal(Quaternion.Identity, container.LocalRotation);
        Assert.Equal(Vector3.One, container.LocalScale);

        Assert.NotSame(prototype, clone);
        Assert.Equal("Cell", clone.Name);
        // Handed-out clones hang at the root, and the detached prototype isn't counted there.
        Assert.Equal(1, f.CountAtRoot("Cell"));
        Assert.Same(f.Scene.Root, clone.Parent);
        Assert.True(clone.ActiveInHierarchy);
        // Being used as a prototype must not pull the node into the scene.
        Assert.Null(prototype.Scene);

        var collection = f.CollectionOf(prototype);
        Assert.Same(clone, Assert.Single(collection.ActiveList).CloneObject);
        Assert.Empty(collection.PassiveList);
    }

    [Fact]
    public void PrototypesGetIdentifiersAndContainersInTheOrderTheyAreFirstSeen()
    {
        var f = new PoolFixture();
        var (first, _) = Prototype<HookCounter>("First");
        var (second, _) = Prototype<HookCounter>("Second");

        f.Pool.GetFromPool(first);
        f.Pool.GetFromPool(second);
        // A repeated request must not use up another identifier. The first clone is still out, so
        // this one makes a second clone of the same prototype.
        f.Pool.GetFromPool(first);

        Assert.Equal(0, f.Pool.GetIdentifier(first));
        Assert.Equal(1, f.Pool.GetIdentifier(second));
        Assert.Equal(["Container 0", "Container 1"], f.ManagerNode.Children.Select(c => c.Name));
        Assert.Equal(2, f.CountAtRoot("First"));
        Assert.Equal(1, f.CountAtRoot("Second"));
    }

    [Fact]
    public void PositionedObjectFormParentsPositionsRotatesAndActivates()
    {
        var f = new PoolFixture();
        var parent = f.Scene.CreateNode("Board");
        // The parent is moved and turned so that the checks prove the requested position and
        // rotation are world values, not local to the parent.
        parent.Position = new Vector3(100f, 50f, 0f);
        parent.LocalAngle = 30f;
        var (prototype, _) = Prototype<HookCounter>();
        var position = new Vector3(7f, -3f, 2f);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);

        var clone = f.Pool.GetFromPool(prototype, position, rotation, parent);

        Assert.Same(parent, clone.Parent);
        Close(position, clone.Position);
        Close(rotation, clone.Rotation);
        Assert.True(clone.ActiveInHierarchy);

        // A null parent means the scene's root, and the placement still applies.
        var atRoot = f.Pool.GetFromPool(prototype, position, rotation, null);
        Assert.Same(f.Scene.Root, atRoot.Parent);
        Close(position, atRoot.Position);
        Close(rotation, atRoot.Rotation);
    }

    [Fact]
    public void OneArgumentObjectFormLeavesTheCloneAtTheRootWhereItWas()
    {
        var f = new PoolFixture();
        var (prototype, _) = Prototype<HookCounter>();
        var parked = new Vector3(12f, 34f, 0f);
        // Holder sits elsewhere in the tree, so the clone changes parent twice, into the container
        // and then to the root, and must keep its world position both times.
        var clone = f.Pool.GetFromPool(prototype, parked, Quaternion.Identity, f.Scene.CreateNode("Holder"));
        clone.LocalScale = new Vector3(2f, 2f, 2f);
        f.Pool.ReturnToPool(clone);

        var again = f.Pool.GetFromPool(prototype);

        Assert.Same(clone, again);
        Assert.Same(f.Scene.Root, again.Parent);
        Close(parked, again.Position);
        // The node form leaves the scale as the last user set it; a caller that needs a clean
        // scale must set it.
        Assert.Equal(new Vector3(2f, 2f, 2f), again.LocalScale);
        Assert.True(again.ActiveInHierarchy);
    }

    [Fact]
    public void ComponentFormsAnswerTheClonesComponent()
    {
        var f = new PoolFixture();
        var (_, prototype) = Prototype<HookCounter>();
        var parent = f.Scene.CreateNode("Effects");
        parent.Position = new Vector3(-20f, 10f, 0f);
        var position = new Vector3(5f, 6f, 0f);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -1f);

        var placed = f.Pool.GetFromPool(prototype, position, rotation, parent);
        var plain = f.Pool.GetFromPool(prototype);

        Assert.NotNull(placed);
        Assert.NotSame(prototype, placed);
        // The answer must be the component on the clone's node, not the prototype's component that
        // was passed in.
        Assert.Same(placed.Node.GetComponent<HookCounter>(), placed);
        Assert.Same(parent, placed.Node.Parent);
        Close(position, placed.Node.Position);
        Close(rotation, placed.Node.Rotation);
        Assert.True(placed.IsActiveAndEnabled);

        Assert.NotNull(plain);
        Assert.NotSame(placed, plain);
        Assert.Same(f.Scene.Root, plain.Node.Parent);
        // This clone is new and its prototype was never moved, so it sits at the origin.
        Close(Vector3.Zero, plain.Node.Position);
        Assert.Equal(Quaternion.Identity, plain.Node.Rotation);
        Assert.True(plain.IsActiveAndEnabled);
    }

    [Fact]
    public void PositionedComponentFormResetsLocalScaleAndPositionedObjectFormDoesNot()
    {
        var f = new PoolFixture();
        var (node, component) = Prototype<HookCounter>();
        var doubled = new Vector3(2f, 2f, 2f);

        // One clone goes through all the steps below, so each scale seen was either left by the
        // step before or reset by the form under test.
        var asObject = f.Pool.GetFromPool(node);
        asObject.LocalScale = doubled;
        f.Pool.ReturnToPool(asObject);
        var objectAgain = f.Pool.GetFromPool(node, Vector3.Zero, Quaternion.Identity, null);
        Assert.Same(asObject, objectAgain);
        Assert.Equal(doubled, objectAgain.LocalScale);

        f.Pool.ReturnToPool(objectAgain);
        // The component belongs to the same prototype node, so this draws the clone parked by the
        // node form.
        var componentAgain = f.Pool.GetFromPool(component, Vector3.Zero, Quaternion.Identity, null);
        Assert.Same(asObject, componentAgain!.Node);
        Assert.Equal(Vector3.One, componentAgain.Node.LocalScale);

        componentAgain.Node.LocalScale = doubled;
        f.Pool.ReturnToPool(componentAgain);
        var oneArgument = f.Pool.GetFromPool(component);
        // The scale was doubled again before the return, so the one-argument component form resets
        // it too.
        Assert.Equal(Vector3.One, oneArgument!.Node.LocalScale);
    }

    [Fact]
    public void MissingComponentAnswersNullAndLeavesTheCloneHandedOutAndInactive()
    {
        var f = new PoolFixture();
        var (node, _) = Prototype<HookCounter>();
        var clone = f.Pool.GetFromPool(node);
        f.Pool.ReturnToPool(clone);
        // The prototype gains a component after its clone was made; the parked clone lacks it.
        var late = node.AddComponent<LateComponent>();

        // The clone is taken from the passive list before the lookup fails, so a null answer still
        // uses one up.
        var answer = f.Pool.GetFromPool(late, new Vector3(1f, 2f, 0f), Quaternion.Identity, f.Scene.CreateNode("Elsewhere"));

        Assert.Null(answer);
        var collection = f.CollectionOf(node);
        Assert.Same(clone, Assert.Single(collection.ActiveList).CloneObject);
        Assert.Empty(collection.PassiveList);
        // The lookup fails before placement and activation: the clone is inactive at the root, not
        // under Elsewhere.
        Assert.False(clone.ActiveSelf);
        Assert.Same(f.Scene.Root, clone.Parent);

        // It is still a handed-out clone, so it can be given back.
        f.Pool.ReturnToPool(clone);
        Assert.Same(clone, Assert.Single(collection.PassiveList).CloneObject);
    }

    [Fact]
    public void ComponentLookupsAreCachedPerTypeMissesIncluded()
    {
        var f = new PoolFixture();
        var (_, prototype) = Prototype<HookCounter>();
        var clone = f.Pool.GetFromPool(prototype)!;
        var container = Assert.Single(f.CollectionOf(clone.Node).ActiveList);

        Assert.True(container.TryGetEntity<HookCounter>(out var found));
        Assert.Same(clone, found);
        Assert.False(container.TryGetEntity<LateComponent>(out var missing));
        Assert.Null(missing);

        // The miss above was remembered, so a component added later isn't found through this
        // container. Components must be on the prototype before it is cloned.
        clone.Node.AddComponent<LateComponent>();
        Assert.False(container.TryGetEntity<LateComponent>(out _));
    }
}
