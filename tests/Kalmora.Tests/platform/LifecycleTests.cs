/*
 * Pins the order in which a Scene calls component hooks: created, enabled, started, frame,
 * disabled, destroyed. Probe components write a line such as "node/Probe started" to a shared
 * TestLog, and the tests load the scene, change nodes or components, step, and compare the log.
 * Created and enabled run as soon as a component becomes active in a loaded scene; started and
 * frame wait for a step, and destruction for the end of one. The log is often cleared midway so
 * that a check sees only what followed.
 */
using Kalmora.Platform;

namespace Kalmora.Tests.Platform;

public sealed class LifecycleTests
{
    private readonly Scene scene;
    private readonly TestLog log;

    public LifecycleTests() => scene = TestScene.Create(out log);

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) scene.Step(TestScene.Frame);
    }

    [Fact]
    public void Loading_creates_every_component_before_any_starts_and_starts_each_before_its_first_frame()
    {
        var a = scene.CreateNode("a");
        var b = scene.CreateNode("b", a);
        var c = scene.CreateNode("c");
        Probe[] probes = [a.AddComponent<Probe>(), b.AddComponent<Probe>(), b.AddComponent<OtherProbe>(), c.AddComponent<Probe>()];
        Assert.Empty(log.Lines);

        scene.Load();
        // Each component is enabled directly after its own creation, with no other line between,
        // so a created hook can't count on later components being enabled.
        Assert.All(probes, p => Assert.Equal(log.IndexOf($"{p} created") + 1, log.IndexOf($"{p} enabled")));
        Assert.DoesNotContain(log.Lines, l => l.EndsWith(" started"));

        Step(2);
        int lastCreated = probes.Max(p => log.IndexOf($"{p} created"));
        int firstStarted = probes.Min(p => log.IndexOf($"{p} started"));
        // The last creation must come before the first start, which lets a start hook rely on
        // every component loaded with it having been created.
        Assert.True(lastCreated < firstStarted);
        foreach (var p in probes)
        {
            Assert.True(log.IndexOf($"{p} started") < log.IndexOf($"{p} frame"));
            Assert.Equal(1, log.Count($"{p} created"));
            Assert.Equal(1, log.Count($"{p} started"));
            Assert.Equal(2, p.Frames);
        }
    }

    [Fact]
    public void Active_changes_of_the_node_an_ancestor_or_the_component_enable_and_disable_it()
    {
        var parent = scene.CreateNode("parent");
        var child = scene.CreateNode("child", parent);
        var probe = child.AddComponent<Probe>();
        scene.Load();
        Step();
        log.Clear();

        parent.SetActive(false);
        Assert.Equal(["child/Probe disabled"], log.Lines);
        Assert.False(probe.IsActiveAndEnabled);
        log.Clear();
        parent.SetActive(true);
        child.SetActive(false);
        // Setting the same state again must log nothing; a repeated disabled line would break
        // hooks that release what enabled took.
        child.SetActive(false);
        Assert.Equal(["child/Probe enabled", "child/Probe disabled"], log.Lines);

        log.Clear();
        // The child is switched off by its own flag, so switching the parent off and on leaves its
        // effective state unchanged and calls no hook.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Empty(log.Lines);
        child.SetActive(true);
        probe.Enabled = false;
        probe.Enabled = false;
        // This step falls while the component is disabled and must add no frame line; only the
        // step after it is re-enabled does.
        Step();
        probe.Enabled = true;
        Step();
        Assert.Equal(["child/Probe enabled", "child/Probe disabled", "child/Probe enabled", "child/Probe frame"], log.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Components_under_an_inactive_node_get_no_hooks_until_it_is_activated(bool deactivateAncestor)
    {
        var parent = scene.CreateNode("parent");
        var node = scene.CreateNode("node", parent);
        var probe = node.AddComponent<Probe>();
        (deactivateAncestor ? parent : node).SetActive(false);
        scene.Load();
        Step(3);
        // An inactive component isn't even created at load. Creation is put off until the first
        // activation, whether the node's own flag or an ancestor's held it back.
        Assert.Empty(log.Lines);
        Assert.Equal(0, probe.Frames);

        (deactivateAncestor ? parent : node).SetActive(true);
        Assert.Equal(["node/Probe created", "node/Probe enabled"], log.Lines);
        Step();
        Assert.Equal(["node/Probe created", "node/Probe enabled", "node/Probe started", "node/Probe frame"], log.Lines);
    }

    [Fact]
    public void Components_of_a_detached_prototype_get_no_hooks()
    {
        // A node made with its constructor belongs to no scene, so loading and stepping this scene
        // don't reach it.
        var prototype = new Node("prototype");
        var child = prototype.CreateChild("child");
        var probe = child.AddComponent<Probe>();
        scene.Load();

        child.SetActive(false);
        child.SetActive(true);
        probe.Enabled = false;
        probe.Enabled = true;
        Step(2);
        // No step follows, yet the component is already marked destroyed below: a detached node is
        // destroyed at once, unlike a node in the scene, and without hooks.
        scene.Destroy(prototype);

        Assert.Empty(log.Lines);
        Assert.Equal(0, probe.Frames);
        Assert.Null(probe.Scene);
        Assert.True(probe.IsDestroyed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_component_added_at_run_time_is_created_at_once_and_starts_on_the_next_step(bool addedDuringAFrame)
    {
        var node = scene.CreateNode("node");
        var host = node.AddComponent<OtherProbe>();
        scene.Load();
        Step();
        Probe? added = null;
        // The host adds the component from inside its own frame hook; the null check in the
        // assignment keeps later frames from adding another.
        if (addedDuringAFrame) host.EachFrame = p => added ??= p.Node.AddComponent<Probe>();
        else added = node.AddComponent<Probe>();
        if (addedDuringAFrame) Step();
        // The host's own lines are taken out so that the comparison covers just the added
        // component. It has no started line yet, even when it was added in the middle of a step.
        log.Lines.RemoveAll(l => l.StartsWith("node/OtherProbe"));

        Assert.Equal(["node/Probe created", "node/Probe enabled"], log.Lines);
        Step();
        log.Lines.RemoveAll(l => l.StartsWith("node/OtherProbe"));
        Assert.Equal(["node/Probe created", "node/Probe enabled", "node/Probe started", "node/Probe frame"], log.Lines);
    }

    [Fact]
    public void Destroy_disables_then_destroys_the_subtree_at_the_end_of_the_frame_and_detaches_it()
    {
        var parent = scene.CreateNode("parent");
        var node = scene.CreateNode("node", parent);
        var child = scene.CreateNode("child", node);
        var probe = node.AddComponent<Probe>();
        var childProbe = child.AddComponent<Probe>();
        var sleeping = scene.CreateNode("sleeping", node);
        // Switched off before the component is added, this node never becomes active, so its
        // component is destroyed without ever having been created or disabled.
        sleeping.SetActive(false);
        sleeping.AddComponent<Probe>();
        scene.Load();
        Step();
        log.Clear();

        scene.Destroy(node);
        // Destroy only queues the node. It keeps its parent and still gets the coming frame, after
        // which the hooks run and the subtree is detached.
        Assert.False(node.IsDestroyed);
        Assert.Same(parent, node.Parent);
        Step();

        foreach (var p in new[] { probe, childProbe })
        {
            Assert.True(log.IndexOf($"{p} frame") < log.IndexOf($"{p} disabled"));
            Assert.True(log.IndexOf($"{p} disabled") < log.IndexOf($"{p} destroyed"));
            Assert.True(p.IsDestroyed);
        }
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("sleeping"));
        Assert.True(node.IsDestroyed && child.IsDestroyed && sleeping.IsDestroyed);
        Assert.Equal(0, parent.ChildCount);
        Assert.Null(node.Parent);
        Assert.Null(child.Scene);

        log.Clear();
        // Destroying a node a second time must do nothing, neither now nor at the end of the next
        // step.
        scene.Destroy(node);
        Step();
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_only_once_re_enabled_and_never_twice()
    {
        var node = scene.CreateNode("node");
        var probe = node.AddComponent<Probe>();
        scene.Load();
        // Disabled after load but before a step, the component has been enabled without having
        // started. The start must wait until it is enabled again.
        probe.Enabled = false;
        Step(2);
        Assert.Equal(["node/Probe created", "node/Probe enabled", "node/Probe disabled"], log.Lines);

        log.Clear();
        probe.Enabled = true;
        Step();
        // Both ways of switching off and on are tried after the start, and neither may bring a
        // second one. The two steps since re-enabling give two frames.
        probe.Enabled = false;
        probe.Enabled = true;
        node.SetActive(false);
        node.SetActive(true);
        Step();
        Assert.Equal(1, log.Count("node/Probe started"));
        Assert.Equal(2, probe.Frames);
    }

    [Fact]
    public void A_start_that_creates_components_starts_them_in_the_same_pass_and_runs_their_frames_from_the_next()
    {
        var node = scene.CreateNode("maker");
        var maker = node.AddComponent<Probe>();
        Probe? made = null, sibling = null;
        // The starts are nested: maker's start creates made, whose start adds a sibling. All three
        // must start in one step, so the start pass has to pick up components added while it runs.
        maker.WhenStarted = _ =>
        {
            made = scene.CreateNode("made").AddComponent<Probe>();
            made.WhenStarted = p => sibling = p.Node.AddComponent<OtherProbe>();
        };
        scene.Load();
        Step();

        Assert.Equal(
        [
            "maker/Probe created", "maker/Probe enabled", "maker/Probe started",
            "made/Probe created", "made/Probe enabled", "made/Probe started",
            "made/OtherProbe created", "made/OtherProbe enabled", "made/OtherProbe started",
            "maker/Probe frame",
        ], log.Lines);

        Step();
        // Components that get a frame are settled before the starts run, so the two made during
        // the first step have one frame after two steps, while maker has two.
        Assert.Equal(1, made!.Frames);
        Assert.Equal(1, sibling!.Frames);
        Assert.Equal(2, maker.Frames);
    }

    [Fact]
    public void Reparenting_between_inactive_and_active_parents_enables_and_disables()
    {
        var active = scene.CreateNode("active");
        var inactive = scene.CreateNode("inactive");
        inactive.SetActive(false);
        var started = scene.CreateNode("started", active);
        var waiting = scene.CreateNode("waiting", inactive);
        started.AddComponent<Probe>();
        waiting.AddComponent<Probe>();
        scene.Load();
        Step();
        log.Clear();

        // Hooks run inside SetParent, before any step. The waiting node has never been active, so
        // its move also triggers the creation that was put off.
        started.SetParent(inactive);
        waiting.SetParent(active);
        Assert.Equal(["started/Probe disabled", "waiting/Probe created", "waiting/Probe enabled"], log.Lines);
        Assert.False(started.ActiveInHierarchy);
        Assert.True(waiting.ActiveInHierarchy);

        log.Clear();
        started.SetParent(active);
        Step();
        // The node that had already started is only enabled again, while the other still needs its
        // start. Frames run started first although it was attached last, so their order isn't the
        // sibling order.
        Assert.Equal(["started/Probe enabled", "waiting/Probe started", "started/Probe frame", "waiting/Probe frame"], log.Lines);
    }

    [Fact]
    public void Moving_a_node_out_of_the_scene_disables_it_and_bringing_it_back_enables_it()
    {
        var node = scene.CreateNode("node");
        node.AddComponent<Probe>();
        scene.Load();
        Step();
        log.Clear();

        var holder = new Node("holder");
        // Leaving the scene counts as being disabled, and the step outside gives no frame. Coming
        // back enables the component without creating or starting it again.
        node.SetParent(holder);
        Assert.Null(node.Scene);
        Step();
        node.SetParent(scene.Root);
        Step();
        Assert.Equal(["node/Probe disabled", "node/Probe enabled", "node/Probe frame"], log.Lines);
    }

    private sealed class ChildWatcher : Component
    {
        /// <summary>
        /// Null means the hook never ran, which the final check also rejects.
        /// </summary>
        public bool? ChildActiveWhenEnabled;

        protected internal override void OnEnabled() => ChildActiveWhenEnabled = Node.GetChild(0).ActiveInHierarchy;
    }

    [Fact]
    public void A_parent_enabled_by_activation_already_sees_its_children_active()
    {
        var parent = scene.CreateNode("parent");
        parent.CreateChild("child");
        var watcher = parent.AddComponent<ChildWatcher>();
        // Switched off before load, the watcher gets its enabled hook only from the activation
        // below. The whole subtree must be marked active before hooks run, or the child would
        // still look inactive.
        parent.SetActive(false);
        scene.Load();

        parent.SetActive(true);

        Assert.True(watcher.ChildActiveWhenEnabled);
    }

    [Theory]
    [InlineData(64)]
    [InlineData(128)]
    public void A_component_made_by_a_start_in_a_frame_that_fills_the_frame_list_runs_from_the_next_frame(int componentsAtFrameStart)
    {
        // One fewer is made here because maker completes the count, such as 63 + 1 = 64. At these
        // powers of two a buffer that grows by doubling is exactly full, so the component made
        // during the start is the one that would overrun it.
        for (int i = 0; i < componentsAtFrameStart - 1; i++) scene.CreateNode("n" + i).AddComponent<Probe>();
        scene.Load();
        Step();
        Probe? made = null;
        var maker = scene.CreateNode("maker").AddComponent<Probe>();
        maker.WhenStarted = _ => made = scene.CreateNode("made").AddComponent<Probe>();

        Step();
        Assert.NotNull(made);
        Assert.Equal(1, maker.Frames);
        Assert.Equal(0, made.Frames);

        Step();
        Assert.Equal(2, maker.Frames);
        Assert.Equal(1, made.Frames);
    }
}
