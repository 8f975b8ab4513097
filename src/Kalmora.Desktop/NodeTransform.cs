using System.Numerics;
using Kalmora.Platform;
using Raylib_cs;

namespace Kalmora.Desktop;

/// <summary>
/// Puts the drawing into a node's own space: origin at the top-left corner of its rectangle, x to
/// the right, y down, one unit per canvas unit. The node's world matrix (position, rotation, scale
/// of it and its parents) and the camera's letterbox mapping are folded into one matrix, so
/// anything drawn inside lands exactly on the node's world rectangle on screen.
/// </summary>
internal static class NodeTransform
{
    public static Matrix4x4 ToScreen(Node node, CanvasCamera camera)
    {
        var rect = node.Rect;
        var rectTopLeft = new Matrix4x4(
            1f, 0f, 0f, 0f,
            0f, -1f, 0f, 0f,
            0f, 0f, 1f, 0f,
            rect.XMin, rect.YMax, 0f, 1f);

        float k = camera.Scale;
        var viewport = camera.Viewport;
        var canvas = camera.CanvasSize;
        var worldToScreen = new Matrix4x4(
            k, 0f, 0f, 0f,
            0f, -k, 0f, 0f,
            0f, 0f, 1f, 0f,
            viewport.X + canvas.X * 0.5f * k, viewport.Y + canvas.Y * 0.5f * k, 0f, 1f);

        var matrix = rectTopLeft * node.WorldMatrix * worldToScreen;
        // Everything lands on the screen plane; a node's z never clips it.
        matrix.M13 = matrix.M23 = matrix.M33 = matrix.M43 = 0f;
        return matrix;
    }

    /// <summary>Pixels per local unit along the node's x axis, for sizes that should stay a few pixels wide.</summary>
    public static float PixelsPerUnit(in Matrix4x4 matrix) => MathF.Sqrt(matrix.M11 * matrix.M11 + matrix.M12 * matrix.M12);

    public static unsafe void Push(Matrix4x4 matrix)
    {
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // System.Numerics keeps a row-vector matrix row by row, which is the column-major layout rlgl reads.
        Rlgl.MultMatrixf((float*)&matrix);
    }

    public static void Pop() => Rlgl.PopMatrix();
}
