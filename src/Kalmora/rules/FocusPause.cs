using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.SoundSystem;

namespace Kalmora.RuleSystem;

/// <summary>
/// Holds the game while the player is away: when the window loses focus or is minimised during
/// play, the game screen's pause button is pressed (the pause card shows and the line stops, as if
/// the player had pressed it), and the music is turned down until the window is back. On the menu
/// and the cards nothing changes but the music; should play begin while the player is away (the
/// goal card goes by itself), the game pauses then.
/// </summary>
public sealed class FocusPause : Component
{
    [Authored] private PanelManager panels = null!;
    [Authored] private GamePanel gamePanel = null!;
    [Authored] private SoundManager sound = null!;

    public PanelManager Panels { get => panels; set => panels = value; }
    public GamePanel GamePanel { get => gamePanel; set => gamePanel = value; }
    public SoundManager Sound { get => sound; set => sound = value; }

    /// <summary>Pauses made because the window was left, so far.</summary>
    public int Pauses { get; private set; }

    /// <summary>The window is in the background.</summary>
    public bool Away { get; private set; }

    protected internal override void OnApplicationPaused(bool paused)
    {
        Away = paused;
        sound.MusicDucked = paused;
        PauseWhileAway();
    }

    // A player who leaves while a card is up (the goal card goes by itself) finds the game paused
    // as soon as play begins, not running on without them.
    protected internal override void OnFrame() => PauseWhileAway();

    private void PauseWhileAway()
    {
        if (!Away) return;
        var open = panels.OpenedPanels;
        if (open.Count == 0 || !ReferenceEquals(open[^1], gamePanel) || gamePanel.State != PanelState.Shown) return;
        var button = gamePanel.PauseButton;
        if (button == null || !button.CanInteract) return;
        button.OnClick.Invoke();
        Pauses++;
    }
}
