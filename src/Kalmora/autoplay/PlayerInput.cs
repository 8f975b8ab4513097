using Kalmora.PanelSystem;
using Kalmora.Platform;

namespace Kalmora.Autoplay;

/// <summary>
/// One frame of a player's input: the pointer, the back key (Esc), the full-screen key (F11), a
/// new window size in pixels (0 by 0 for none), which the host applies as a player's resize would,
/// and the game's other keys pressed in the frame.
/// </summary>
public readonly record struct PlayerInput(PointerState Pointer, bool Back = false, bool ToggleFullscreen = false, int ResizeWidth = 0, int ResizeHeight = 0, GameKeys Keys = GameKeys.None)
{
    public bool Resize => ResizeWidth > 0 && ResizeHeight > 0;
}
