/*
 * Checks what ReturnToPool does with a node and how parked clones come back. A return deactivates
 * the node, and if it is a handed-out clone moves it to its container and from the active to the
 * passive list. Later requests take from the passive list, longest parked first, and make a clone
 * when it is empty. The tests follow this through node parents, both lists and the identity of the
 * clones given out.
 */
using System.Numerics;
using Kalmora.Platform;
using static Kalmora.Tests.Pool.PoolFixture;

namespace Kalmora.Tests.Pool;

public sealed class PoolReturnTests
{
    [Fact]
    public void ParkedClonesAreInactiveUnderTheirContainerWhereTheyWere()
    {
        var f = new PoolFixture();
        // The container is at (500, 500), so a clone that kept its local position on being moved
        // there would land somewhere else in the world.
        f.ManagerNode.Position = new Vector3(500f, 500f, 0f);
        var (prototype, _) = Prototype<HookCounter>();
        var where = new Vector3(3f, 4f, 0f);
        var clone = f.Pool.GetFromPool(prototype, where, Quaternion.Identity, f.Scene.CreateNode("Board"));

        f.Pool.ReturnToPool(clone);

        var collection = f.CollectionOf(prototype);
        Assert.Same(collection.ParentContainer, clone.Parent);
        Assert.False(clone.ActiveSelf);
        Assert.False(clone.ActiveInHierarchy);
        Close(where, clone.Position);
        Assert.Empty(collection.ActiveList);
        Assert.Same(clone, Assert.Single(collection.PassiveList).CloneObject);
    }

    [Fact]
    public void ReturnedClonesAreReusedBeforeAnyNewCloneIsMade()
    {
        var f = new PoolFixture();
        var (prototype, _) = Prototype<HookCounter>();
        // Same name, different node: collections go by the prototype node, so the two must not
        // share clones.
        var (other, _) = Prototype<HookCounter>();
        var clone = f.Pool.GetFromPool(prototype);
        var otherClone = f.Pool.GetFromPool(other);
        f.Pool.ReturnToPool(clone);
        f.Pool.ReturnToPool(otherClone);

        Assert.Same(clone, f.Pool.GetFromPool(prototype));
        Assert.Same(otherClone, f.Pool.GetFromPool(other));
        Assert.Equal(2, f.CountAtRoot("Cell"));

        // The parked clone is already out again, so this request has to make a third.
        var fresh = f.Pool.GetFromPool(prototype);
        Assert.NotSame(clone, fresh);
        Assert.Equal(3, f.CountAtRoot("Cell"));
    }

    [Fact]
    public void ClonesReturnedAThenBComeBackAThenB()
    {
        var f = new PoolFixture();
        var (prototype, _) = Prototype<HookCounter>();
        var a = f.Pool.GetFromPool(prototype);
        var b = f.Pool.GetFromPool(prototype);
        var c = f.Pool.GetFromPool(prototype);

        f.Pool.ReturnToPool(a);
        // The return order a, c, b differs from the order of creation, so the checks below can
        // tell the two apart.
        f.Pool.ReturnToPool(c);
        f.Pool.ReturnToPool(b);

        Assert.Same(a, f.Pool.GetFromPool(prototype));
        Assert.Same(c, f.Pool.GetFromPool(prototype));
        Assert.Same(b, f.Pool.GetFromPool(prototype));
        // The active list follows hand-out order, not creation order.
        Assert.Equal([a, c, b], f.CollectionOf(prototype).ActiveList.Select(x => x.CloneObject));
    }

    [Fact]
    public void AClonePassedAsAPrototypeDrawsFromAndAddsToItsPrototypesCollection()
    {
        var f = new PoolFixture();
        var (prototype, _) = Prototype<HookCounter>();
        var a = f.Pool.GetFromPool(prototype);

        var b = f.Pool.GetFromPool(a);           // nothing parked: a new clone, copied from a
        Assert.NotSame(a, b);
        Assert.Equal(0, f.Pool.GetIdentifier(b));
        // Still one container: a clone used as a prototype must not start a collection of its own.
        Assert.Single(f.ManagerNode.Children);

        f.Pool.ReturnToPool(a);
        Assert.Same(a, f.Pool.GetFromPool(b));  // draws the parked a
        f.Pool.ReturnToPool(b);
        Assert.Same(f.CollectionOf(prototype).ParentContainer, b.Parent);
        Assert.Same(b, f.Pool.GetFromPool(prototype));
        // The list went from [a, b] to [b] when a was returned, to [b, a] when it was reused, to
        // [a] when b was returned, and to [a, b] now.
        Assert.Equal([a, b], f.CollectionOf(prototype).ActiveList.Select(x => x.CloneObject));
    }

    [Fact]
    public void ReturningTwiceOnlyDeactivatesAndParksTheCloneOnce()
    {
        var f = new PoolFixture();
        var (prototype, _) = Prototype<HookCounter>();
        var clone = f.Pool.GetFromPool(prototype);
        f.Pool.ReturnToPool(clone);
        // Switched on behind the pool's back while parked, which gives the second return something
        // to deactivate.
        clone.SetActive(true);

        f.Pool.ReturnToPool(clone);

        Assert.False(clone.ActiveSelf);
        var collection = f.CollectionOf(prototype);
        Assert.Single(collection.PassiveList);
        Assert.Same(clone, f.Pool.GetFromPool(prototype));
        // Had the clone been parked twice, this request would give it to a second user.
        Assert.NotSame(clone, f.Pool.GetFromPool(prototype));
    }

    [Fact]
    public void ReturningANeverPooledObjectDeactivatesItAndEntersItAsANewPrototype()
    {
        var f = new PoolFixture();
        var (prototype, _) = Prototype<HookCounter>();
        // Takes identifier 0, so the stranger's entry below gets 1.
        f.Pool.GetFromPool(prototype);
        var holder = f.Scene.CreateNode("Holder");
        var stranger = f.Scene.CreateNode("Stranger", holder);

        f.Pool.ReturnToPool(stranger);

        Assert.False(stranger.ActiveSelf);
        // Unlike a clone, the stranger keeps its parent. It becomes a prototype, so it appears in
        // neither list of its new collection.
        Assert.Same(holder, stranger.Parent);
        Assert.Equal(1, f.Pool.GetIdentifier(stranger));
        Assert.Equal("Container 1", f.ManagerNode.GetChild(1).Name);
        Assert.Empty(f.CollectionOf(stranger).ActiveList);
        Assert.Empty(f.CollectionOf(stranger).PassiveList);
    }

    [Fact]
    public void ComponentReturnGivesBackTheComponentsNode()
    {
        var f = new PoolFixture();
        var (_, prototype) = Prototype<HookCounter>();
        var clone = f.Pool.GetFromPool(prototype)!;

        f.Pool.ReturnToPool(clone);

        Assert.False(clone.Node.ActiveSelf);
        Assert.Same(clone.Node, Assert.Single(f.CollectionOf(clone.Node).PassiveList).CloneObject);
    }
}
