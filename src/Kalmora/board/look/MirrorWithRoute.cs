using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.CellSystem;

/// <summary>
/// Mirrors a picture of a bridge the way the route's path is mirrored. The bridge layer itself
/// only has its anchors mirrored (its cells must keep their own scale), so the deck and its shadow
/// flip their own pixels here, about their pivots, once the route's flags are known.
/// </summary>
public sealed class MirrorWithRoute : Component
{
    protected internal override void OnStarted()
    {
        var route = Node.GetComponentInParent<Route>();
        if (route == null) return;
        Node.LocalScale = new Vector3(route.HasFlipHorizontally ? -1f : 1f, route.HasFlipVertically ? -1f : 1f, 1f);
    }
}
