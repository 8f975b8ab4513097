using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>
/// One stop of the level map's path, shown for one level at a time as the path scrolls: its disc
/// (a button with the level's number), the stars won on it, and the trail of dots that leads on to
/// the next level, drawn beneath every disc.
/// </summary>
public sealed class LevelStop
{
    public LevelStop(Node root, Image face, Text number, Button button, Image[] stars, Node trail, Image[] dots)
    {
        Root = root;
        Face = face;
        Number = number;
        Button = button;
        Stars = stars;
        Trail = trail;
        Dots = dots;
        NumberAt = number.Node.AnchoredPosition;
    }

    public Node Root { get; }
    public Image Face { get; }
    public Text Number { get; }
    public Button Button { get; }
    public Image[] Stars { get; }
    public Node Trail { get; }
    public Image[] Dots { get; }

    /// <summary>Where the number sits on a passed level's disc, above its stars; the level reached, which has none, has it in the middle.</summary>
    public System.Numerics.Vector2 NumberAt { get; }

    /// <summary>The level index shown; -1 while the stop is out of sight or shows a level of the player's own pack.</summary>
    public int Level { get; internal set; } = -1;

    /// <summary>The index in the player's own pack of the level shown (0 is its first); -1 for none.</summary>
    public int PackLevel { get; internal set; } = -1;

    /// <summary>The place on the path shown: the level index for a shipped level; -1 while out of sight.</summary>
    internal int Slot { get; set; } = -1;
}
