using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.CellSystem;

/// <summary>
/// Answers whether an element is really visible at its screen point (nothing else in front of it),
/// turns pointer positions into world positions, and tells whether a point or a rectangle lies in
/// the camera's view.
/// </summary>
public sealed class VisibleController : Component, ICameraBorders
{
    /// <summary>Share of a rectangle's extent that must lie inside the view.</summary>
    public const float BordersFactor = 0.9f;

    // One buffer for every visibility test of this board, so the test allocates nothing.
    private readonly List<RaycastResult> raycastResults = new();

    [Authored] private Canvas? canvas;

    private CanvasCamera? _canvasCamera;

    /// <summary>The board's canvas.</summary>
    public Canvas? Canvas { get => canvas; set => canvas = value; }

    /// <summary>The camera the canvas is drawn through, looked up on first use; none for an overlay canvas.</summary>
    public CanvasCamera? CanvasCamera
    {
        get
        {
            if (_canvasCamera == null && canvas != null) _canvasCamera = canvas.WorldCamera;
            return _canvasCamera;
        }
    }

    private bool DrawnThroughCamera => canvas != null && canvas.RenderMode == CanvasRenderMode.ScreenSpaceCamera && CanvasCamera != null;

    /// <summary>
    /// True when the frontmost element under the object's screen point is the object, or when the
    /// frontmost is ignore and the object lies right under it.
    /// </summary>
    public bool IsVisible(Node gObject, Node? ignore)
    {
        var results = raycastResults;
        Scene!.Pointer.RaycastAll(ScreenPoint(gObject.Position), results);
        if (results.Count == 0) return false;
        if (ReferenceEquals(results[0].Node, gObject)) return true;
        return ignore != null && results.Count >= 2 && ReferenceEquals(results[0].Node, ignore) && ReferenceEquals(results[1].Node, gObject);
    }

    /// <summary>The world point under a pointer, at the canvas's depth.</summary>
    public Vector3 GetWorldPosition(PointerEvent eventData)
    {
        var screen = eventData.Position;
        float z = canvas != null ? canvas.Node.Position.Z : 0f;
        if (!DrawnThroughCamera) return new Vector3(screen.X, screen.Y, z);
        var world = CanvasCamera!.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector3(world.X, world.Y, z);
    }

    /// <summary>Whether the rectangle, shrunk to BordersFactor of its extent about its pivot, lies inside the view.</summary>
    public bool InCameraBorders(Node target)
    {
        var rect = target.Rect;
        var lowerLeft = target.TransformPoint(new Vector3(rect.XMin * BordersFactor, rect.YMin * BordersFactor, 0f));
        var upperRight = target.TransformPoint(new Vector3(rect.XMax * BordersFactor, rect.YMax * BordersFactor, 0f));
        return InCameraBorders(lowerLeft) && InCameraBorders(upperRight);
    }

    /// <summary>Whether the world point lies inside the camera's viewport (edges included).</summary>
    public bool InCameraBorders(Vector3 position)
    {
        var viewport = ViewCamera.WorldToViewportPoint(position);
        return viewport.X >= 0f && viewport.X <= 1f && viewport.Y >= 0f && viewport.Y <= 1f;
    }

    private CanvasCamera ViewCamera => CanvasCamera ?? Scene!.Camera;

    private Vector2 ScreenPoint(Vector3 world)
    {
        if (!DrawnThroughCamera) return new Vector2(world.X, world.Y);
        var screen = CanvasCamera!.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }
}
