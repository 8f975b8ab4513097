namespace Kalmora.Platform;

/// <summary>A drawable element of the UI: something with a colour that the pointer can hit.</summary>
public abstract class Graphic : Component
{
    [Authored] public Color Color = Color.White;
    [Authored] public bool RaycastTarget = true;
}
