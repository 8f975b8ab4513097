namespace Kalmora.PoolSystem;

/// <summary>
/// A component of a pooled clone that returns to its authored state each time the pool hands the
/// clone out, the first time included. The pool calls it while the clone is still inactive, before
/// the clone is parented, positioned and activated.
/// </summary>
public interface IResettable
{
    void ResetSettings();
}
