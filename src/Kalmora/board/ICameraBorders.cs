using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.CellSystem;

/// <summary>Whether a point or a cell is inside the camera's view; the line uses it to see its head run off screen.</summary>
public interface ICameraBorders
{
    bool InCameraBorders(Vector3 position);

    /// <summary>Whether the rectangle is in view: most of its extent about its pivot, not merely its centre.</summary>
    bool InCameraBorders(Node target);
}
