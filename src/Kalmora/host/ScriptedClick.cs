using System.Numerics;

namespace Kalmora.Platform;

/// <summary>
/// A click of the pointer given on the command line, for scripted runs: pressed on a frame at a
/// point of the canvas (x from the left edge, y down from the top edge, 1080 x 1920 units), held for
/// one more frame and released on the frame after, so that a backend polling its mouse once a
/// frame never loses it.
/// </summary>
public readonly record struct ScriptedClick(int Frame, Vector2 Point)
{
    /// <summary>Frames from the press to the release.</summary>
    public const int Length = 2;

    /// <summary>The world point of the canvas point (world y points up from the canvas centre).</summary>
    public Vector3 WorldPoint => new(Point.X - Canvas.ReferenceSize.X * 0.5f, Canvas.ReferenceSize.Y * 0.5f - Point.Y, 0f);

    /// <summary>
    /// The pointer on a frame (counted from 1) while one of the clicks is under way, in screen pixels
    /// of the camera; false on frames no click covers, which leave the real pointer in charge.
    /// </summary>
    public static bool TryGetState(IReadOnlyList<ScriptedClick> clicks, int frame, CanvasCamera camera, out PointerState state)
    {
        ArgumentNullException.ThrowIfNull(clicks);
        ArgumentNullException.ThrowIfNull(camera);
        for (int i = 0; i < clicks.Count; i++)
        {
            var click = clicks[i];
            int step = frame - click.Frame;
            if (step < 0 || step > Length) continue;
            var screen = camera.WorldToScreenPoint(click.WorldPoint);
            var position = new Vector2(screen.X, screen.Y);
            state = step == Length
                ? new PointerState(position, false, false, true)
                : new PointerState(position, true, step == 0, false);
            return true;
        }
        state = default;
        return false;
    }
}
