using Kalmora.Platform;

namespace Kalmora.PoolSystem;

/// <summary>The clones of one pool identifier: parked ones under their container node, and handed-out ones.</summary>
public sealed class PoolCollection
{
    public PoolCollection(Node parentContainer) => ParentContainer = parentContainer;

    /// <summary>The container node under which parked clones hang.</summary>
    public Node ParentContainer { get; }

    /// <summary>Parked clones, oldest first.</summary>
    public List<PoolContainer> PassiveList { get; } = new();

    /// <summary>Clones currently handed out, in the order they were handed out.</summary>
    public List<PoolContainer> ActiveList { get; } = new();
}
