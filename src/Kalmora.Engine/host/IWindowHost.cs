namespace Kalmora.Platform;

/// <summary>
/// What the game may ask of the window it runs in. The host applies a change at the start of its
/// next frame and keeps it with the window's memory, so the next start opens the same way.
/// </summary>
public interface IWindowHost
{
    /// <summary>The window fills the screen, or will from the next frame when asked.</summary>
    bool Fullscreen { get; }

    void SetFullscreen(bool on);
}
