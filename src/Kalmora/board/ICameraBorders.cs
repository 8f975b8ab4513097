using System.Numerics;

namespace Kalmora.CellSystem;

/// <summary>Whether a world point is inside the camera's view; the line uses it to see its head run off screen.</summary>
public interface ICameraBorders
{
    bool InCameraBorders(Vector3 position);
}
