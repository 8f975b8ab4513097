using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.Tests;

/// <summary>Where the window draws a node: the rectangle its four corners cover, in window pixels.</summary>
internal static class ScreenRects
{
    public static RectF Of(Node node, CanvasCamera camera)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        node.GetWorldCorners(corners);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var corner in corners)
        {
            var screen = camera.WorldToScreenPoint(corner);
            minX = MathF.Min(minX, screen.X);
            maxX = MathF.Max(maxX, screen.X);
            minY = MathF.Min(minY, screen.Y);
            maxY = MathF.Max(maxY, screen.Y);
        }
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }
}
