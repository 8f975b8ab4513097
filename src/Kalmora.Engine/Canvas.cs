using System.Numerics;

namespace Kalmora.Platform;

public enum CanvasRenderMode
{
    ScreenSpaceOverlay = 0,
    ScreenSpaceCamera = 1,
    WorldSpace = 2,
}

/// <summary>The root of the UI: a rectangle of the reference size, drawn through the scene's camera.</summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceSize = new(1080f, 1920f);

    [Authored] public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenSpaceCamera;

    public CanvasCamera? WorldCamera => RenderMode == CanvasRenderMode.ScreenSpaceCamera ? Scene?.Camera : null;

    /// <summary>Makes a canvas node of the reference size at the world origin.</summary>
    public static Canvas Create(Scene scene, string name = "Canvas")
    {
        var node = scene.CreateNode(name);
        node.SizeDelta = ReferenceSize;
        scene.Camera.SetCanvasSize(ReferenceSize);
        return node.AddComponent<Canvas>();
    }
}
