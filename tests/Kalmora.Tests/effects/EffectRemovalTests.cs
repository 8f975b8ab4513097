/*
 * Pins down how effects are taken out, one at a time or all at once, and what subscribers can
 * observe at that moment. The two ways differ in order: Remove tells subscribers first and parks
 * the node afterwards, while ClearAll parks the nodes before anyone hears. In both cases a parked
 * node is inactive, sits under its pool container and is used again by a later create.
 */
using System.Numerics;
using Kalmora.EffectSystem;

namespace Kalmora.Tests.Effects;

public sealed class EffectRemovalTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the manager, its pool and the
    /// recorded ids start fresh.
    /// </summary>
    private readonly EffectFixture fx = new(EffectFixture.Entry(EffectType.Spark, EffectFixture.Prototype<ProbeEffect>()));

    [Fact]
    public void Remove_tells_the_subscribers_while_the_effect_is_still_out_and_then_parks_it()
    {
        int id = fx.Manager.CreateUI(EffectType.Spark, Vector3.Zero);
        // The node is fetched while the id is live, because the test reads it again after the
        // effect is parked.
        var node = fx.EffectOf<ProbeEffect>(id).Node;
        bool activeWhenHeard = false;
        bool liveWhenHeard = false;
        fx.Manager.OnDeactivatedEffect += heard =>
        {
            activeWhenHeard = node.ActiveSelf;
            liveWhenHeard = fx.Manager.IsEffectLive(heard);
        };

        Assert.True(fx.Manager.Remove(id));

        Assert.True(activeWhenHeard);
        Assert.True(liveWhenHeard);
        Assert.Equal([id], fx.Deactivated);
        Assert.False(node.ActiveSelf);
        Assert.Equal("Container 0", node.Parent!.Name);
    }

    [Fact]
    public void Removing_a_dead_id_answers_false_and_tells_nobody()
    {
        int id = fx.Manager.CreateUI(EffectType.Spark, Vector3.Zero);
        fx.Manager.Remove(id);
        // The first removal was recorded, so the list is emptied to let the last check see just
        // the two refused calls.
        fx.Deactivated.Clear();

        Assert.False(fx.Manager.Remove(id));
        Assert.False(fx.Manager.Remove(-1));
        Assert.Empty(fx.Deactivated);
    }

    [Fact]
    public void ClearAll_parks_every_effect_before_its_subscribers_hear_of_it_and_each_id_is_heard_once()
    {
        var pivot = fx.Canvas.CreateChild("Cell");
        // The three effects cover a UI position, a UI pivot that is followed, and a world
        // position, so the clear is tested on each way of placing.
        int[] ids =
        [
            fx.Manager.CreateUI(EffectType.Spark, Vector3.Zero),
            fx.Manager.CreateUI(EffectType.Spark, pivot),
            fx.Manager.Create(EffectType.Spark, Vector3.One),
        ];
        var nodes = ids.Select(id => fx.EffectOf<ProbeEffect>(id).Node).ToArray();
        var activeWhenHeard = new List<bool>();
        fx.Manager.OnDeactivatedEffect += heard => activeWhenHeard.Add(nodes[Array.IndexOf(ids, heard)].ActiveSelf);

        fx.Manager.ClearAll();

        // Both sides are sorted because the order in which ClearAll reports the ids is not part of
        // the rule.
        Assert.Equal(ids.Order(), fx.Deactivated.Order());
        Assert.Equal([false, false, false], activeWhenHeard);
        Assert.Equal(0, fx.Manager.LiveCount);
        Assert.All(nodes, n => Assert.Equal("Container 0", n.Parent!.Name));
        Assert.All(ids, id => Assert.False(fx.Manager.IsEffectLive(id)));

        // Nothing is left to follow a pivot or to be retired.
        pivot.AnchoredPosition = new Vector2(300f, 300f);
        fx.Step(2);
        Assert.Equal(3, fx.Deactivated.Count);
    }

    [Fact]
    public void After_a_clear_the_parked_clones_serve_the_next_effects()
    {
        int first = fx.Manager.CreateUI(EffectType.Spark, Vector3.Zero);
        var clone = fx.EffectOf<ProbeEffect>(first);
        fx.Manager.ClearAll();

        int next = fx.Manager.CreateUI(EffectType.Spark, Vector3.Zero);

        // The same instance comes back under a new use, active again and moved from the pool
        // container to the UI container.
        Assert.Same(clone, fx.EffectOf<ProbeEffect>(next));
        Assert.True(clone.Node.ActiveInHierarchy);
        Assert.Same(fx.UiContainer, clone.Node.Parent);
    }
}
