using Kalmora.Platform;

namespace Kalmora.CellSystem;

/// <summary>
/// The read-only face of a bridge: a stretch of a route whose cells are drawn on a raised layer of
/// their own. A position with target index i is on the bridge when Begin &lt; i &lt;= End.
/// </summary>
public interface IBridge
{
    /// <summary>The layer that holds the cells while they are on the bridge.</summary>
    Node Container { get; }

    int Begin { get; }

    int End { get; }

    /// <summary>Mirrors the layer inside the route's rectangle.</summary>
    void InverseTransform(bool flipHorizontally, bool flipVertically);

    /// <summary>Renumbers the bridge for travel from the last point to the first.</summary>
    void InverseMoving(int pointCount);
}
