using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>A screen that moves the keyboard's focus itself (the level map moves it from level to level as it scrolls).</summary>
public interface IOwnFocus
{
    /// <summary>The button the focus is on, or null when none is in sight.</summary>
    Button? FocusedButton { get; }

    /// <summary>Moves the focus by the arrow keys (and page keys) pressed; true when it took them.</summary>
    bool MoveFocus(GameKeys keys);
}
