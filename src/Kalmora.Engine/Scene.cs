using System.Reflection;

namespace Kalmora.Platform;

/// <summary>
/// The one running scene: a root node, the clock, pointer input and the hook calls. The host calls
/// Load once the scene is composed, then Step every frame.
/// </summary>
public sealed class Scene
{
    private static readonly Dictionary<Type, bool> hasFrameHook = new();

    private readonly List<Component> pendingStarts = new();
    private readonly List<Component> frameComponents = new();
    private readonly List<Component> allCreated = new();
    private readonly List<Node> pendingDestroy = new();
    private readonly List<ScheduledCall> scheduled = new();
    private readonly Dictionary<Type, IdSequence> idSequences = new();
    private readonly List<string> missingWiring = new();
    private readonly HashSet<string> reportedWiring = new(StringComparer.Ordinal);
    private IAudioDevice? audio;
    private Component[] frameSnapshot = new Component[64];
    private bool anyDestroyed;

    public Scene(ILog log, IRandomSource random, FrameClock? clock = null)
    {
        Log = log;
        Random = random;
        Clock = clock ?? new FrameClock();
        Root = new Node("Scene") { SizeDelta = System.Numerics.Vector2.Zero };
        Root.MakeSceneRoot(this);
        Pointer = new PointerInput(this);
    }

    public Node Root { get; }
    public FrameClock Clock { get; }
    public ILog Log { get; }
    public IRandomSource Random { get; }
    public PointerInput Pointer { get; }

    /// <summary>The canvas camera that maps world (canvas) units to window pixels.</summary>
    public CanvasCamera Camera { get; } = new();

    public bool IsLoaded { get; private set; }

    /// <summary>
    /// The audio device the scene's emitters play through. The host sets it once, before the scene is
    /// composed; a scene without one (tests, tools) gets a silent device on its clock the first time it is asked.
    /// </summary>
    public IAudioDevice Audio
    {
        get => audio ??= new SilentAudioDevice(Clock);
        set => audio = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The shaders the scene's backend draws; none until the host says.</summary>
    public SceneShaders Shaders { get; } = new();

    /// <summary>
    /// The player asked for less motion on the screen: shakes are drawn still and particle systems
    /// show a share of their particles. What the game does is the same either way; only what is drawn changes.
    /// </summary>
    public bool ReducedMotion { get; set; }

    /// <summary>Raised by the host just before it draws the scene, after the frame's step.</summary>
    public event Action? OnBeginDraw;

    /// <summary>Raised by the host just after it has drawn the scene.</summary>
    public event Action? OnEndDraw;

    /// <summary>The host is about to draw: what only changes the picture may take its place now.</summary>
    public void BeginDraw() => OnBeginDraw?.Invoke();

    /// <summary>The host has drawn: what took its place for the picture goes back.</summary>
    public void EndDraw() => OnEndDraw?.Invoke();

    /// <summary>The scene's id sequence for handles given out by components of type TOwner.</summary>
    public IdSequence Ids<TOwner>() where TOwner : Component
    {
        if (!idSequences.TryGetValue(typeof(TOwner), out var sequence)) idSequences.Add(typeof(TOwner), sequence = new IdSequence());
        return sequence;
    }

    /// <summary>
    /// Creates and enables every component of the composed scene; starts run on the first step.
    /// A scene with a required reference unset (<see cref="RequiredAttribute"/>), on an active node
    /// or an inactive one, does not load: the exception names every one.
    /// </summary>
    public void Load()
    {
        if (IsLoaded) return;
        var missing = new List<string>();
        Wiring.CollectMissing(Root, missing);
        if (missing.Count > 0) throw new WiringException(missing);
        IsLoaded = true;
        NodeEntered(Root);
    }

    /// <summary>Creates a top-level node.</summary>
    public Node CreateNode(string name, Node? parent = null)
    {
        var node = new Node(name);
        node.SetParent(parent ?? Root, worldPositionStays: false);
        return node;
    }

    /// <summary>Clones a prototype into the scene: at the scene root, or under a parent keeping local values.</summary>
    public Node Instantiate(Node prototype, Node? parent = null)
    {
        var clone = Cloner.Clone(prototype);
        clone.SetParent(parent ?? Root, worldPositionStays: parent == null);
        CheckWiring(clone);
        return clone;
    }

    public T Instantiate<T>(T prototype, Node? parent = null) where T : Component
    {
        var clone = Cloner.Clone(prototype.Node, out var map);
        clone.SetParent(parent ?? Root, worldPositionStays: parent == null);
        CheckWiring(clone);
        return (T)map[prototype];
    }

    /// <summary>
    /// For a clone of a prototype made after the scene has loaded: one error line for each required
    /// reference it lacks, the first time that one is seen in this scene.
    /// </summary>
    public void CheckWiring(Node clone)
    {
        missingWiring.Clear();
        Wiring.CollectMissing(clone, missingWiring);
        for (int i = 0; i < missingWiring.Count; i++)
            if (reportedWiring.Add(missingWiring[i])) Log.Error("wiring: " + missingWiring[i]);
    }

    /// <summary>Runs one frame: clock, starts, pointer input, frame hooks, delayed calls, destruction.</summary>
    public void Step(float unscaledDelta, in PointerState pointer)
    {
        Clock.Advance(unscaledDelta);
        // Components created during this frame (by a start, an input handler or a frame hook) get
        // their first frame hook on the next frame, wherever in the frame they were made.
        int existing = frameComponents.Count;
        RunPendingStarts();
        Pointer.Process(pointer);
        RunFrameHooks(existing);
        RunScheduled();
        FlushDestroyed();
    }

    /// <summary>Runs a frame with the pointer held where it was: last frame's press or release is not repeated.</summary>
    public void Step(float unscaledDelta) =>
        Step(unscaledDelta, Pointer.LastState with { PressedThisFrame = false, ReleasedThisFrame = false });

    /// <summary>Destroys a node and its subtree at the end of the frame (at once when outside a running scene).</summary>
    public void Destroy(Node node)
    {
        if (node.IsDestroyed || pendingDestroy.Contains(node)) return;
        if (node.Scene != this) DestroyImmediate(node);
        else pendingDestroy.Add(node);
    }

    public void DestroyImmediate(Node node)
    {
        if (node.IsDestroyed) return;
        if (node.Scene == this) NodeLeft(node);
        MarkDestroyed(node);
        node.DetachForDestroy();
    }

    public void NotifyApplicationPaused(bool paused)
    {
        for (int i = 0; i < allCreated.Count; i++)
            if (!allCreated[i].IsDestroyed) allCreated[i].OnApplicationPaused(paused);
    }

    // ---- hook bookkeeping -------------------------------------------------------------------

    internal void Activate(Component component)
    {
        if (!IsLoaded || component.IsDestroyed || !component.Node.ActiveInHierarchy) return;
        if (!component.IsCreated)
        {
            component.IsCreated = true;
            allCreated.Add(component);
            if (HasFrameHook(component.GetType())) frameComponents.Add(component);
            component.OnCreated();
            if (!component.Node.ActiveInHierarchy || component.IsDestroyed) return;
        }
        if (component.Enabled && !component.IsLive)
        {
            component.IsLive = true;
            component.OnEnabled();
            if (!component.IsStarted && !component.HasPendingStart)
            {
                component.HasPendingStart = true;
                pendingStarts.Add(component);
            }
        }
    }

    internal void Deactivate(Component component)
    {
        if (!component.IsLive) return;
        component.IsLive = false;
        component.OnDisabled();
    }

    internal void NodeActivated(Node node)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++) Activate(components[i]);
    }

    internal void NodeDeactivated(Node node)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++) Deactivate(components[i]);
    }

    internal void NodeEntered(Node node)
    {
        if (!IsLoaded || !node.ActiveInHierarchy) return;
        NodeActivated(node);
        for (int i = 0; i < node.ChildCount; i++) NodeEntered(node.GetChild(i));
    }

    internal void NodeLeft(Node node)
    {
        for (int i = 0; i < node.ChildCount; i++) NodeLeft(node.GetChild(i));
        NodeDeactivated(node);
    }

    internal void ComponentAdded(Component component)
    {
        if (component.Node.ActiveInHierarchy) Activate(component);
    }

    private static bool HasFrameHook(Type type)
    {
        lock (hasFrameHook)
        {
            if (!hasFrameHook.TryGetValue(type, out bool has))
            {
                var method = type.GetMethod(nameof(Component.OnFrame), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
                has = method != null && method.DeclaringType != typeof(Component);
                hasFrameHook[type] = has;
            }
            return has;
        }
    }

    private void RunPendingStarts()
    {
        // Starts may create components whose starts then run in this same pass.
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var component = pendingStarts[i];
            component.HasPendingStart = false;
            if (component.IsStarted || component.IsDestroyed || !component.IsLive) continue;
            component.IsStarted = true;
            component.OnStarted();
        }
        pendingStarts.Clear();
    }

    private void RunFrameHooks(int count)
    {
        if (frameSnapshot.Length < count) frameSnapshot = new Component[Math.Max(count, frameSnapshot.Length * 2)];
        // Only the components that were there when the frame began: starts and input handlers earlier
        // in this frame may have added more, which run from the next frame on.
        frameComponents.CopyTo(0, frameSnapshot, 0, count);
        for (int i = 0; i < count; i++)
        {
            var component = frameSnapshot[i];
            if (component.IsLive && component.IsStarted && !component.IsDestroyed) component.OnFrame();
        }
        Array.Clear(frameSnapshot, 0, count);
    }

    private void FlushDestroyed()
    {
        for (int i = 0; i < pendingDestroy.Count; i++) DestroyImmediate(pendingDestroy[i]);
        pendingDestroy.Clear();
        if (!anyDestroyed) return;
        anyDestroyed = false;
        frameComponents.RemoveAll(IsDestroyedComponent);
        allCreated.RemoveAll(IsDestroyedComponent);
        scheduled.RemoveAll(IsDestroyedCall);
    }

    private static readonly Predicate<Component> IsDestroyedComponent = c => c.IsDestroyed;
    private static readonly Predicate<ScheduledCall> IsDestroyedCall = c => c.Owner.IsDestroyed;

    private void MarkDestroyed(Node node)
    {
        for (int i = 0; i < node.ChildCount; i++) MarkDestroyed(node.GetChild(i));
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed) continue;
            component.IsDestroyed = true;
            if (component.IsCreated) component.OnDestroyed();
        }
        node.IsDestroyed = true;
        anyDestroyed = true;
    }

    // ---- delayed calls ----------------------------------------------------------------------

    private readonly record struct ScheduledCall(Component Owner, Action Action, float DueTime);

    internal void Schedule(Component owner, Action action, float delay) =>
        scheduled.Add(new ScheduledCall(owner, action, Clock.Time + Math.Max(0f, delay)));

    internal void CancelScheduled(Component owner)
    {
        for (int i = scheduled.Count - 1; i >= 0; i--)
            if (scheduled[i].Owner == owner) scheduled.RemoveAt(i);
    }

    private void RunScheduled()
    {
        for (int i = 0; i < scheduled.Count; i++)
        {
            var call = scheduled[i];
            if (call.DueTime > Clock.Time) continue;
            scheduled.RemoveAt(i--);
            if (!call.Owner.IsDestroyed) call.Action();
        }
    }
}
