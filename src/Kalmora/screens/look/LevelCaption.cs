using Kalmora.LevelSystem;
using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>Names the level played on a screen that has no level title of its own: filled each time the screen begins to show.</summary>
public sealed class LevelCaption : Component
{
    [Authored, Required] public Panel Panel = null!;
    [Authored, Required] public Text Label = null!;
    [Authored, Required] public LevelManager LevelManager = null!;

    private readonly Action<Panel> showHandler;

    public LevelCaption() => showHandler = ShowHandler;

    protected internal override void OnCreated()
    {
        Panel.OnBeginShow += showHandler;
    }

    protected internal override void OnDestroyed()
    {
        Panel.OnBeginShow -= showHandler;
    }

    private void ShowHandler(Panel panel)
    {
        PanelSystem.LevelLabel.ShowPlayed(Label, LevelManager);
    }
}
