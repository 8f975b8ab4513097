using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.ModifySystem;

/// <summary>
/// A scene component that runs one kind of special cell. The modifier manager offers it the level
/// part's modifier assets, clears it when the part goes and calls it every frame; a kind implements
/// the capability interfaces of the hooks it takes part in.
/// </summary>
public abstract class LevelModifierController : Component, IModifier
{
    private IModificationHandler? _modificationHandler;

    /// <summary>The manager's services; set by the manager when it is created, or through Setup.</summary>
    public IModificationHandler ModificationHandler =>
        _modificationHandler ?? throw new InvalidOperationException($"{this} has no modification handler: no modifier manager lists it.");

    /// <summary>Whether a manager (or Setup) has given this controller its services.</summary>
    public bool HasModificationHandler => _modificationHandler != null;

    public void Setup(IModificationHandler modificationHandler) => _modificationHandler = modificationHandler;

    /// <summary>Offered one modifier asset of the current level part; true if this controller took it.</summary>
    public virtual bool TryProcessing(LevelModifier modifier) => false;

    /// <summary>Forgets the level part's assets and special cells.</summary>
    public virtual void Clear() { }

    /// <summary>Per-frame work, called by the board after its own work while it runs.</summary>
    public virtual void UpdateProcessing(ISystemInfo systemInfo) { }

    public virtual bool Contains(Cell cell) => false;
}
