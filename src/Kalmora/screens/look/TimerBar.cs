using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>A horizontally filled bar that empties as the target card's time runs out.</summary>
public sealed class TimerBar : Component
{
    [Authored] public TargetPanel? Panel;
    [Authored] public Image? Bar;

    protected internal override void OnFrame()
    {
        if (Panel == null || Bar == null) return;
        Bar.FillAmount = Panel.ShowTime > 0f ? Panel.Timer / Panel.ShowTime : 0f;
    }
}
