using System.Numerics;

namespace Kalmora.Platform;

/// <summary>
/// What the host read from the mouse or finger this frame, in window pixels. A press and a release
/// that both happened since the last frame are both reported, so a quick click is never lost.
/// </summary>
public readonly record struct PointerState(Vector2 Position, bool IsDown, bool PressedThisFrame, bool ReleasedThisFrame)
{
    public static PointerState Up(Vector2 position) => new(position, false, false, false);
}
