using System.Globalization;
using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.PoolSystem;

/// <summary>
/// The game's one recycling service. Clones are copied once from a prototype and afterwards handed
/// out and taken back; a taken-back clone is deactivated and parked under its prototype's container
/// node (a child of this component's node), and the next request for that prototype reuses the clone
/// parked longest ago. Nothing is destroyed and no pool has a size limit.
/// </summary>
/// <remarks>
/// Once a prototype's pool holds a parked clone, a hand-out allocates nothing: a list removal, the
/// resets and a few node writes. The component forms look the component up once per type per clone.
/// </remarks>
public sealed class PoolManager : Component
{
    private readonly Dictionary<Node, int> identifiers = new();
    private readonly Dictionary<int, PoolCollection> clones = new();
    private int idCounter = -1;

    /// <summary>Clones made so far over every prototype, handed out or parked; it stops growing once the pools are big enough.</summary>
    public int CloneCount
    {
        get
        {
            int count = 0;
            foreach (var collection in clones.Values) count += collection.ActiveList.Count + collection.PassiveList.Count;
            return count;
        }
    }

    // ---- hand-out ---------------------------------------------------------------------------

    /// <summary>An active clone of the prototype at the scene root; its position, rotation and scale are left as they were.</summary>
    public Node GetFromPool(Node prototype)
    {
        var clone = Take(prototype).CloneObject;
        clone.SetActive(true);
        return clone;
    }

    /// <summary>An active clone under the parent (the scene root for null) at the given world position and rotation. Local scale is not touched.</summary>
    public Node GetFromPool(Node prototype, Vector3 position, Quaternion rotation, Node? parent)
    {
        var clone = Take(prototype).CloneObject;
        Place(clone, position, rotation, parent);
        clone.SetActive(true);
        return clone;
    }

    /// <summary>The component of type T of an active clone at the scene root, at position zero, identity rotation and scale one.</summary>
    public T? GetFromPool<T>(T prototype) where T : Component =>
        GetFromPool(prototype, Vector3.Zero, Quaternion.Identity, null);

    /// <summary>
    /// The component of type T of an active clone under the parent (the scene root for null) at the given
    /// world position and rotation, with local scale one. When the clone has no such component the answer
    /// is null and the clone stays handed out (in the active list) and inactive.
    /// </summary>
    public T? GetFromPool<T>(T prototype, Vector3 position, Quaternion rotation, Node? parent) where T : Component
    {
        var container = Take(prototype.Node);
        if (!container.TryGetEntity<T>(out var entity)) return null;
        var clone = container.CloneObject;
        Place(clone, position, rotation, parent);
        clone.LocalScale = Vector3.One;
        clone.SetActive(true);
        return entity;
    }

    // ---- return -----------------------------------------------------------------------------

    /// <summary>
    /// Deactivates the clone and parks it under its container node. An object that is not a handed-out
    /// clone (never pooled, or already returned) is only deactivated.
    /// </summary>
    public void ReturnToPool(Node clone)
    {
        clone.SetActive(false);
        var collection = GetCollection(GetIdentifier(clone));
        var active = collection.ActiveList;
        for (int i = 0; i < active.Count; i++)
        {
            var container = active[i];
            if (container.CloneObject != clone) continue;
            active.RemoveAt(i);
            collection.PassiveList.Add(container);
            clone.SetParent(collection.ParentContainer, worldPositionStays: true);
            return;
        }
    }

    public void ReturnToPool<T>(T clone) where T : Component => ReturnToPool(clone.Node);

    // ---- bookkeeping ------------------------------------------------------------------------

    /// <summary>The pools by identifier, for checks that look over every clone.</summary>
    internal Dictionary<int, PoolCollection>.ValueCollection Collections => clones.Values;

    /// <summary>True when the node is a clone parked in its pool (taken back and not handed out again).</summary>
    internal bool IsParked(Node node)
    {
        if (!identifiers.TryGetValue(node, out int identifier) || !clones.TryGetValue(identifier, out var collection)) return false;
        var passive = collection.PassiveList;
        for (int i = 0; i < passive.Count; i++)
            if (passive[i].CloneObject == node) return true;
        return false;
    }

    /// <summary>The pool identifier of an object, given out in the order objects are first seen; a clone carries its prototype's.</summary>
    internal int GetIdentifier(Node node)
    {
        if (identifiers.TryGetValue(node, out int identifier)) return identifier;
        identifier = ++idCounter;
        identifiers.Add(node, identifier);
        return identifier;
    }

    /// <summary>The collection of an identifier, made with its container node on first use.</summary>
    internal PoolCollection GetCollection(int identifier)
    {
        if (clones.TryGetValue(identifier, out var collection)) return collection;
        collection = new PoolCollection(CreateParentContainer(identifier));
        clones.Add(identifier, collection);
        return collection;
    }

    private Node CreateParentContainer(int identifier)
    {
        var container = new Node("Container " + identifier.ToString(CultureInfo.InvariantCulture));
        container.SetParent(Node, worldPositionStays: false);
        // Set explicitly: a new child's local position follows the parent's rect (pivot, size), so it is not zero by itself.
        container.LocalPosition = Vector3.Zero;
        container.LocalRotation = Quaternion.Identity;
        container.LocalScale = Vector3.One;
        return container;
    }

    /// <summary>The common steps of every hand-out: reuse or make a clone, reset it, list it as handed out, move it to the scene root.</summary>
    private PoolContainer Take(Node prototype)
    {
        int identifier = GetIdentifier(prototype);
        var collection = GetCollection(identifier);

        PoolContainer container;
        var passive = collection.PassiveList;
        if (passive.Count > 0)
        {
            container = passive[0];
            passive.RemoveAt(0);
        }
        else
        {
            container = CreateClone(prototype, identifier);
        }

        container.ResetAll();
        collection.ActiveList.Add(container);
        // The scene root explicitly: SetParent(null) means "the root of the node's own scene", which a
        // detached node does not have.
        container.CloneObject.SetParent(Scene?.Root, worldPositionStays: true);
        return container;
    }

    private PoolContainer CreateClone(Node prototype, int identifier)
    {
        // Copy detached, name, deactivate, and only then put the copy into the scene. The copy enters
        // the scene inactive, so no creation or enable hook runs on it yet: its components first see
        // OnCreated and OnEnabled at the activation that ends this hand-out, after ResetAll and after it
        // has been parented and positioned, as for a reused clone. Entering the scene first would run
        // OnCreated/OnEnabled then OnDisabled on an active prototype's copy before its reset.
        var clone = Cloner.Clone(prototype);
        clone.Name = prototype.Name;
        clone.SetActive(false);
        clone.SetParent(Scene?.Root, worldPositionStays: true);
        Scene?.CheckWiring(clone);
        identifiers.Add(clone, identifier);
        return new PoolContainer(clone);
    }

    private static void Place(Node clone, Vector3 position, Quaternion rotation, Node? parent)
    {
        clone.SetParent(parent, worldPositionStays: true);
        clone.Position = position;
        clone.Rotation = rotation;
    }
}
