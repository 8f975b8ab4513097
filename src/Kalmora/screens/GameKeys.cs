namespace Kalmora.PanelSystem;

/// <summary>The keys of the game besides Esc, as the frame's input carries them: set on the frame a key goes down (and, for the arrows and page keys, on each of its repeats).</summary>
[Flags]
public enum GameKeys : ushort
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 4,
    Right = 8,
    PageUp = 16,
    PageDown = 32,

    /// <summary>Enter: presses the focused button, else the screen's main button.</summary>
    Confirm = 64,

    /// <summary>Space or P: pauses the game in play and resumes it from the pause card.</summary>
    Pause = 128,

    /// <summary>M: music and sounds off, or on again.</summary>
    Mute = 256,

    /// <summary>F5: reads the content folder again (see GameScene.ReloadContent).</summary>
    Reload = 512,

    /// <summary>Ctrl+Z: the editor takes back its last edit.</summary>
    Undo = 1024,

    /// <summary>Ctrl+Y (or Ctrl+Shift+Z): the editor makes the edit taken back again.</summary>
    Redo = 2048,

    /// <summary>Delete or Backspace: the editor deletes the point selected.</summary>
    Delete = 4096,

    Arrows = Up | Down | Left | Right | PageUp | PageDown,
    Editing = Undo | Redo | Delete,
    All = Arrows | Confirm | Pause | Mute | Reload | Editing,
}
