using Kalmora.PanelSystem;

namespace Kalmora.Platform;

/// <summary>
/// A key given on the command line, for scripted runs: pressed on one frame, as the window hands
/// over a key that goes down, beside the keyboard's own keys.
/// </summary>
public readonly record struct ScriptedKey(int Frame, GameKeys Keys, bool Back)
{
    /// <summary>The names a scripted key goes by, as the keyboard's keys are named.</summary>
    public const string Names = "enter, space, p, m, up, down, left, right, pageup, pagedown, f5, esc, undo, redo, delete";

    public static bool TryParse(string value, out ScriptedKey key)
    {
        ArgumentNullException.ThrowIfNull(value);
        key = default;
        int colon = value.IndexOf(':');
        if (colon <= 0) return false;
        if (!int.TryParse(value.AsSpan(0, colon), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int frame) || frame < 1)
            return false;
        var keys = value[(colon + 1)..].ToLowerInvariant() switch
        {
            "enter" => GameKeys.Confirm,
            "space" or "p" => GameKeys.Pause,
            "m" => GameKeys.Mute,
            "up" => GameKeys.Up,
            "down" => GameKeys.Down,
            "left" => GameKeys.Left,
            "right" => GameKeys.Right,
            "pageup" => GameKeys.PageUp,
            "pagedown" => GameKeys.PageDown,
            "f5" => GameKeys.Reload,
            "undo" => GameKeys.Undo,
            "redo" => GameKeys.Redo,
            "delete" => GameKeys.Delete,
            "esc" => (GameKeys?)GameKeys.None,
            _ => null,
        };
        if (keys is not GameKeys pressed) return false;
        key = new ScriptedKey(frame, pressed, pressed == GameKeys.None);
        return true;
    }

    /// <summary>The keys given for a frame (counted from 1), and whether Esc is among them.</summary>
    public static GameKeys On(IReadOnlyList<ScriptedKey> keys, int frame, out bool back)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var pressed = GameKeys.None;
        back = false;
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i].Frame != frame) continue;
            pressed |= keys[i].Keys;
            back |= keys[i].Back;
        }
        return pressed;
    }
}
