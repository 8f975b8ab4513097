using Kalmora.Platform;
using Raylib_cs;

namespace Kalmora.Desktop;

/// <summary>The mouse's left button as the scene's pointer, in window pixels with the origin top-left.</summary>
internal static class PointerReader
{
    public static PointerState Read() => new(
        Raylib.GetMousePosition(),
        Raylib.IsMouseButtonDown(MouseButton.Left),
        Raylib.IsMouseButtonPressed(MouseButton.Left),
        Raylib.IsMouseButtonReleased(MouseButton.Left));
}
