/*
 * Checks when the pool calls ResetSettings on a clone's resettable components, and on which of
 * them. ResetProbe takes a snapshot of its node inside the reset, so the tests can look back at
 * the clone's state at that moment. The order under test is reset first, then placement, then
 * activation, both for a new clone and for a reused one.
 */
using System.Numerics;
using Kalmora.Platform;
using static Kalmora.Tests.Pool.PoolFixture;

namespace Kalmora.Tests.Pool;

public sealed class PoolResetTests
{
    /// <summary>Each hand-out form, placing the clone at (40, 50) under a "Target" node where it can.</summary>
    public static TheoryData<string> Forms => new() { "object", "object placed", "component", "component placed" };

    /// <summary>
    /// Brings the four forms down to the clone's node, so one test body serves them all. The last
    /// arm takes any other name, here "component placed".
    /// </summary>
    private static Node HandOut(PoolFixture f, string form, ResetProbe prototype, Node target)
    {
        var at = new Vector3(40f, 50f, 0f);
        return form switch
        {
            "object" => f.Pool.GetFromPool(prototype.Node),
            "object placed" => f.Pool.GetFromPool(prototype.Node, at, Quaternion.Identity, target),
            "component" => f.Pool.GetFromPool(prototype)!.Node,
            _ => f.Pool.GetFromPool(prototype, at, Quaternion.Identity, target)!.Node,
        };
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void EveryHandOutResetsBeforePositioningAndActivationNewClonesToo(string form)
    {
        var f = new PoolFixture();
        var target = f.Scene.CreateNode("Target");
        target.Position = new Vector3(-300f, 0f, 0f);
        var (_, prototype) = Prototype<ResetProbe>();
        // Differs from the requested (40, 50), so a snapshot shows whether the reset ran before or
        // after placement.
        prototype.Node.Position = new Vector3(1f, 1f, 0f);

        var clone = HandOut(f, form, prototype, target);
        var probe = clone.GetComponent<ResetProbe>()!;
        var made = Assert.Single(probe.Resets);
        Assert.False(made.ActiveSelf);
        Assert.False(made.ActiveInHierarchy);
        Assert.Equal(0, made.CreatedSoFar);                 // no hook has run on a new clone before its reset
        Assert.Equal(0, made.EnabledSoFar);
        Close(new Vector3(1f, 1f, 0f), made.Position);      // the prototype's, not yet the requested one
        // A new clone is already at the root when it is reset, while a reused one is still under
        // its container, as checked further down.
        Assert.Same(f.Scene.Root, made.Parent);
        Assert.True(clone.ActiveInHierarchy);
        Assert.Equal(1, probe.Created);
        Assert.Equal(1, probe.EnabledCount);

        var parkedAt = new Vector3(7f, 8f, 0f);
        // Moves the clone to a third position, so the second snapshot can match neither the
        // prototype's nor the requested one by chance.
        clone.Position = parkedAt;
        f.Pool.ReturnToPool(clone);
        var again = HandOut(f, form, prototype, target);

        Assert.Same(clone, again);
        Assert.Equal(2, probe.Resets.Count);
        var reused = probe.Resets[1];
        Assert.False(reused.ActiveSelf);
        // The 1 comes from the first hand-out.
        Assert.Equal(1, reused.EnabledSoFar);               // enabled again only after the reset
        Close(parkedAt, reused.Position);
        Assert.Same(f.CollectionOf(prototype.Node).ParentContainer, reused.Parent);
        Assert.Equal(2, probe.EnabledCount);
        Assert.True(again.ActiveInHierarchy);
    }

    [Fact]
    public void ResetsRunInComponentOrderOnlyOnTheClonesOwnNodeCollectedOnce()
    {
        var f = new PoolFixture();
        var order = new List<string>();
        var prototype = new Node("Effect");
        var first = prototype.AddComponent<ResetProbe>();
        prototype.AddComponent<HookCounter>();
        var second = prototype.AddComponent<ResetProbe>();
        var child = prototype.CreateChild("Glow");
        child.AddComponent<ResetProbe>();
        first.Label = "first";
        second.Label = "second";

        // This hand-out already resets both probes, but the order log isn't attached yet. The log
        // therefore shows the second hand-out alone, while each probe counts two resets.
        var clone = f.Pool.GetFromPool(prototype);
        var probes = clone.Components.OfType<ResetProbe>().ToArray();
        // Run-time references are not cloned, so point the copies at the order log by hand.
        probes[0].SharedOrder = order;
        probes[1].SharedOrder = order;
        // Added after the pool collected this clone's resettables, so the next hand-out passes it
        // over.
        var added = clone.AddComponent<ResetProbe>();
        f.Pool.ReturnToPool(clone);
        f.Pool.GetFromPool(prototype);

        Assert.Equal(["first", "second"], order);
        Assert.Equal(2, probes[0].Resets.Count);
        Assert.Equal(2, probes[1].Resets.Count);
        // Resets don't reach child nodes; a resettable on a child has to be reset by something on
        // the clone's own node.
        Assert.Empty(clone.GetChild(0).GetComponent<ResetProbe>()!.Resets);
        Assert.Empty(added.Resets);
    }
}
