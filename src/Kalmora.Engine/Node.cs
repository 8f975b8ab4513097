namespace Kalmora.Platform;

/// <summary>
/// A scene object: a name, an active flag, components, children in sibling order (later children
/// draw on top) and a UI rectangle (see Node.Rect.cs). A node outside any scene is a prototype:
/// its components get no hooks until a clone of it enters a scene.
/// </summary>
public sealed partial class Node
{
    private readonly List<Node> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    public Node(string name = "Node") => Name = name;

    public string Name { get; set; }
    public Node? Parent { get; private set; }
    public Scene? Scene { get; private set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Children in sibling order. Do not modify; use SetParent and SetSiblingIndex.</summary>
    public IReadOnlyList<Node> Children => children;
    public int ChildCount => children.Count;
    public Node GetChild(int index) => children[index];

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this node and all its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    private void RefreshActive()
    {
        bool now = activeSelf && (Parent == null || Parent.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        // The whole subtree's flags change first, so a hook already sees its children's new state.
        RecomputeActiveSilently();
        if (Scene == null) return;
        if (now) Scene.NodeEntered(this);
        else Scene.NodeLeft(this);
    }

    // ---- components -------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        Attach(component);
        return component;
    }

    internal void Attach(Component component)
    {
        if (component.Node != null) throw new InvalidOperationException("The component already belongs to a node.");
        component.Node = this;
        components.Add(component);
        Scene?.ComponentAdded(component);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T found) return found;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Finds a component on this node or its descendants (active ones unless told otherwise), depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Appends the components of type T on this node and its descendants to results.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T found) results.Add(found);
        for (int i = 0; i < children.Count; i++) children[i].GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var node = this; node != null; node = node.Parent)
        {
            var found = node.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // ---- hierarchy --------------------------------------------------------------------------

    public int SiblingIndex => Parent == null ? 0 : Parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        var list = Parent.children;
        if (index < 0) index = 0;
        if (index >= list.Count) index = list.Count - 1;
        // A node already in its place (the usual case for a layer kept in order every frame) needs no search.
        if (ReferenceEquals(list[index], this)) return;
        int current = list.IndexOf(this);
        list.RemoveAt(current);
        list.Insert(index, this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Node ancestor)
    {
        for (var node = this; node != null; node = node.Parent)
            if (node == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Moves the node under a new parent (or to the scene root for null). With worldPositionStays
    /// the node keeps its world position, rotation and scale; otherwise its local values.
    /// </summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        parent ??= Scene?.Root;
        if (parent == Parent) return;
        if (parent != null && parent.IsChildOf(this)) throw new InvalidOperationException("A node cannot become its own descendant.");

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        InvalidateSubtree();

        if (worldPositionStays)
        {
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? System.Numerics.Vector3.One;
            LocalScale = new System.Numerics.Vector3(
                Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
            Position = worldPosition;
        }

        var scene = parent?.Scene;
        if (scene != Scene)
        {
            Scene?.NodeLeft(this);
            SetSceneRecursive(scene);
            RecomputeActiveSilently();
            scene?.NodeEntered(this);
        }
        else
        {
            RefreshActive();
        }
    }

    private static float Divide(float value, float by) => by == 0f ? value : value / by;

    /// <summary>Adds a new child node with the given name.</summary>
    public Node CreateChild(string name)
    {
        var child = new Node(name);
        child.SetParent(this, worldPositionStays: false);
        return child;
    }

    private void RecomputeActiveSilently()
    {
        ActiveInHierarchy = activeSelf && (Parent == null || Parent.ActiveInHierarchy);
        for (int i = 0; i < children.Count; i++) children[i].RecomputeActiveSilently();
    }

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        for (int i = 0; i < children.Count; i++) children[i].SetSceneRecursive(scene);
    }

    internal void MakeSceneRoot(Scene scene) => Scene = scene;

    internal void DetachForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
        InvalidateSubtree();
        SetSceneRecursive(null);
    }

    public override string ToString() => Name;
}
