namespace Kalmora.Platform;

/// <summary>
/// Behaviour attached to a node. The scene calls the hooks in this order: OnCreated when the node
/// is first active in a loaded scene (every component of the loaded scene is created before any
/// starts), OnEnabled whenever it becomes active and enabled, OnStarted once before its first
/// frame, OnFrame every frame while active and enabled, OnDisabled when it stops being so, and
/// OnDestroyed when it is destroyed.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public Node Node { get; internal set; } = null!;
    public Scene? Scene => Node?.Scene;

    internal bool IsCreated;
    internal bool IsLive;
    internal bool IsStarted;
    internal bool HasPendingStart;
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            var scene = Scene;
            if (scene == null) return;
            if (value) scene.Activate(this);
            else scene.Deactivate(this);
        }
    }

    /// <summary>Enabled, on a node active in its hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && Node != null && Node.ActiveInHierarchy && IsLive;

    /// <summary>The scene's clock. Only valid while the component is in a scene.</summary>
    protected FrameClock Clock => Scene!.Clock;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStarted() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnApplicationPaused(bool paused) { }

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    /// <summary>Runs an action after the given game (scaled) time; nothing happens if the component is destroyed first.</summary>
    public void Invoke(Action action, float delay) => Scene?.Schedule(this, action, delay);

    /// <summary>Cancels every delayed action of this component.</summary>
    public void CancelInvokes() => Scene?.CancelScheduled(this);

    public override string ToString() => $"{Node?.Name}/{GetType().Name}";
}
