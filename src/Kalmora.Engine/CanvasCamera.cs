using System.Numerics;

namespace Kalmora.Platform;

/// <summary>
/// Maps the canvas (world units, y up, centred on the origin) onto the letterboxed game area of
/// the window. Screen points are window pixels with the origin top-left and y down; viewport
/// points run 0..1 over the game area with y up.
/// </summary>
public sealed class CanvasCamera
{
    public Vector2 CanvasSize { get; private set; } = new(1080f, 1920f);
    public Vector2 ScreenSize { get; private set; } = new(540f, 960f);

    /// <summary>The game area inside the window, in pixels (origin top-left).</summary>
    public RectF Viewport { get; private set; } = new(0f, 0f, 540f, 960f);

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale { get; private set; } = 0.5f;

    public void SetCanvasSize(Vector2 size)
    {
        CanvasSize = size;
        SetScreenSize(ScreenSize);
    }

    /// <summary>Fits the canvas inside a window of this size, keeping its aspect and centring it.</summary>
    public void SetScreenSize(Vector2 screen)
    {
        ScreenSize = screen;
        float scale = Math.Min(screen.X / CanvasSize.X, screen.Y / CanvasSize.Y);
        if (scale <= 0f || float.IsNaN(scale)) scale = 1e-6f;
        float width = CanvasSize.X * scale, height = CanvasSize.Y * scale;
        Scale = scale;
        Viewport = new RectF((screen.X - width) * 0.5f, (screen.Y - height) * 0.5f, width, height);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => new(
        Viewport.X + (world.X + CanvasSize.X * 0.5f) * Scale,
        Viewport.Y + (CanvasSize.Y * 0.5f - world.Y) * Scale,
        world.Z);

    public Vector3 ScreenToWorldPoint(Vector3 screen) => new(
        (screen.X - Viewport.X) / Scale - CanvasSize.X * 0.5f,
        CanvasSize.Y * 0.5f - (screen.Y - Viewport.Y) / Scale,
        screen.Z);

    public Vector3 WorldToViewportPoint(Vector3 world) => new(
        (world.X + CanvasSize.X * 0.5f) / CanvasSize.X,
        (world.Y + CanvasSize.Y * 0.5f) / CanvasSize.Y,
        world.Z);

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => new(
        viewport.X * CanvasSize.X - CanvasSize.X * 0.5f,
        viewport.Y * CanvasSize.Y - CanvasSize.Y * 0.5f,
        viewport.Z);
}
