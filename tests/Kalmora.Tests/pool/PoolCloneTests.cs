/*
 * Checks what a clone takes from its prototype and when its components' hooks run. The prototypes
 * are detached nodes, so their own hooks stay silent, while a clone enters the scene when the pool
 * hands it out. Created and enabled hooks run during the hand-out, but the started hook waits for
 * the next Scene.Step, so the tests step the scene between hand-outs and returns.
 */
using System.Numerics;
using Kalmora.Platform;
using static Kalmora.Tests.Pool.PoolFixture;

namespace Kalmora.Tests.Pool;

public sealed class PoolCloneTests
{
    [Fact]
    public void ClonesGetTheirHooksWhenHandedOutAndThePrototypeNever()
    {
        var f = new PoolFixture();
        var prototype = new Node("Cell");
        var own = prototype.AddComponent<HookCounter>();
        var childOwn = prototype.CreateChild("Face").AddComponent<HookCounter>();

        var clone = f.Pool.GetFromPool(prototype);
        var counter = clone.GetComponent<HookCounter>()!;
        var childCounter = clone.GetChild(0).GetComponent<HookCounter>()!;
        // Started is still 0 because no step has run since the hand-out.
        Assert.Equal((1, 1, 0, 0), (counter.Created, counter.EnabledCount, counter.Started, counter.Disabled));
        Assert.Equal((1, 1, 0, 0), (childCounter.Created, childCounter.EnabledCount, childCounter.Started, childCounter.Disabled));

        f.Scene.Step(1f / 60f);
        Assert.Equal(1, counter.Started);

        f.Pool.ReturnToPool(clone);
        Assert.Equal(1, counter.Disabled);
        Assert.Equal(1, childCounter.Disabled);

        f.Pool.GetFromPool(prototype);
        f.Scene.Step(1f / 60f);
        // The same clone came back: enabling ran a second time, while creation and start stay at 1
        // although the scene stepped again.
        Assert.Equal((1, 2, 1, 1), (counter.Created, counter.EnabledCount, counter.Started, counter.Disabled));
        Assert.Equal((1, 2, 1, 1), (childCounter.Created, childCounter.EnabledCount, childCounter.Started, childCounter.Disabled));

        Assert.Equal((0, 0, 0, 0), (own.Created, own.EnabledCount, own.Started, own.Disabled));
        Assert.Equal((0, 0, 0, 0), (childOwn.Created, childOwn.EnabledCount, childOwn.Started, childOwn.Disabled));
    }

    [Fact]
    public void AClonesComponentsAreNotLiveWhileParkedOrBeforeTheirFirstHandOut()
    {
        var f = new PoolFixture();
        var (_, prototype) = Prototype<HookCounter>();
        var clone = f.Pool.GetFromPool(prototype)!;

        // Returned before any step, so the pending start must be dropped and not run on a parked
        // clone.
        f.Pool.ReturnToPool(clone);
        f.Scene.Step(1f / 60f);

        Assert.False(clone.IsActiveAndEnabled);
        Assert.Equal(0, clone.Started);            // parked before its first frame: never started
    }

    [Fact]
    public void CloningCopiesAuthoredFieldsAndStartsRunTimeStateFresh()
    {
        var f = new PoolFixture();
        var outside = f.Scene.CreateNode("Canvas");
        var prototype = new Node("Cell");
        var probe = prototype.AddComponent<AuthoredProbe>();
        var sibling = prototype.AddComponent<HookCounter>();
        var inner = prototype.CreateChild("Face");
        inner.Position = new Vector3(3f, 4f, 0f);
        // These values differ from the field defaults (1 and an empty string), so a clone that was
        // merely constructed afresh would fail the checks below.
        probe.Speed = 7;
        probe.Title = "seven";
        probe.Inner = inner;
        probe.Sibling = sibling;
        probe.Outside = outside;
        probe.Hits = 3;
        probe.RuntimeTarget = inner;
        prototype.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        var clone = f.Pool.GetFromPool(prototype);
        var copy = clone.GetComponent<AuthoredProbe>()!;

        Assert.NotSame(probe, copy);
        Assert.Equal(7, copy.Speed);
        Assert.Equal("seven", copy.Title);
        // References to nodes and components inside the prototype are redirected to their
        // counterparts in the clone; otherwise clones would act on the prototype's children.
        Assert.Same(clone.GetChild(0), copy.Inner);
        Assert.Same(clone.GetComponent<HookCounter>(), copy.Sibling);
        // A reference to a node outside the copied tree has no counterpart, so it is kept as it
        // is.
        Assert.Same(outside, copy.Outside);
        // Hits and RuntimeTarget lack the Authored attribute, so the clone has their defaults and
        // not the 3 and the node set above.
        Assert.Equal(0, copy.Hits);
        Assert.Null(copy.RuntimeTarget);
        Assert.Equal("Face", clone.GetChild(0).Name);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), clone.LocalScale);
    }
}
