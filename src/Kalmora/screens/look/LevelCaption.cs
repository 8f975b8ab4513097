using Kalmora.LevelSystem;
using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>Names the level played on a screen that has no level title of its own: filled each time the screen begins to show.</summary>
public sealed class LevelCaption : Component
{
    [Authored] public Panel? Panel;
    [Authored] public Text? Label;
    [Authored] public LevelManager? LevelManager;

    private readonly Action<Panel> showHandler;

    public LevelCaption() => showHandler = ShowHandler;

    protected internal override void OnCreated()
    {
        if (Panel != null) Panel.OnBeginShow += showHandler;
    }

    protected internal override void OnDestroyed()
    {
        if (Panel != null) Panel.OnBeginShow -= showHandler;
    }

    private void ShowHandler(Panel panel)
    {
        if (LevelManager != null) PanelSystem.LevelLabel.Show(Label, LevelManager.PlayedLevel + 1);
    }
}
