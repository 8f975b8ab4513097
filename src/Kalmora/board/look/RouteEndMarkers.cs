using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.CellSystem;

/// <summary>
/// Puts the start mouth on the point where travel begins and the finish marker where it ends:
/// the authored first and last points, swapped when the route is travelled in reverse. Lives on the
/// path container, so the markers mirror with the path.
/// </summary>
public sealed class RouteEndMarkers : Component
{
    [Authored, Required] private Node startMarker = null!;
    [Authored, Required] private Node finishMarker = null!;
    [Authored] private Vector2 firstPoint;
    [Authored] private Vector2 lastPoint;
    [Authored] private Vector2 halfSize;

    /// <summary>The ring the line must not reach.</summary>
    public Node? FinishMarker => finishMarker;

    /// <summary>
    /// Sets the markers, the authored end points and the markers' half size, all normalised to the
    /// path's box, so the markers scale with the track.
    /// </summary>
    public void Author(Node startMarker, Node finishMarker, Vector2 firstPoint, Vector2 lastPoint, Vector2 halfSize)
    {
        this.startMarker = startMarker;
        this.finishMarker = finishMarker;
        this.firstPoint = firstPoint;
        this.lastPoint = lastPoint;
        this.halfSize = halfSize;
        Place(inverseMoving: false);
    }

    protected internal override void OnStarted() => Place(Node.GetComponentInParent<Route>()?.HasInverseMoving ?? false);

    private void Place(bool inverseMoving)
    {
        Anchor(startMarker, inverseMoving ? lastPoint : firstPoint);
        Anchor(finishMarker, inverseMoving ? firstPoint : lastPoint);
    }

    private void Anchor(Node marker, Vector2 point)
    {
        marker.AnchorMin = point - halfSize;
        marker.AnchorMax = point + halfSize;
        marker.AnchoredPosition = Vector2.Zero;
        marker.SizeDelta = Vector2.Zero;
    }
}
