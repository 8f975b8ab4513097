using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>
/// Hides the board while a won level gives way to the menu: from Continue on the victory card until
/// the menu is fully shown, so the line and its route never show through the fading
/// card and the menu coming in. The menu then covers the board, which is drawn again behind it.
/// </summary>
public sealed class BoardCurtain : Component
{
    [Authored, Required] private CanvasGroup board = null!;
    [Authored, Required] private VictoryPanel victory = null!;
    [Authored, Required] private Panel menu = null!;

    private readonly Action close;
    private readonly Action<Panel> open;

    public BoardCurtain()
    {
        close = () => SetShown(false);
        open = _ => SetShown(true);
    }

    /// <summary>The group that fades the board's whole subtree.</summary>
    public CanvasGroup Board { get => board; set => board = value; }
    public VictoryPanel Victory { get => victory; set => victory = value; }
    public Panel Menu { get => menu; set => menu = value; }

    protected internal override void OnStarted()
    {
        victory.OnContinue += close;
        menu.OnEndShow += open;
    }

    protected internal override void OnDestroyed()
    {
        victory.OnContinue -= close;
        menu.OnEndShow -= open;
    }

    private void SetShown(bool shown)
    {
        board.Alpha = shown ? 1f : 0f;
    }
}
