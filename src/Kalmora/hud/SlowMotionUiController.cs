using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.UI;

/// <summary>
/// The slow-motion button: a press slows the line down for a while, then the button rests for
/// its delay. The rest runs on game time, so it does not elapse while the game is paused.
/// </summary>
public sealed class SlowMotionUiController : Component, ICooldownSource
{
    [Authored] private float delay;
    [Authored, Required] private Button slowMotionButton = null!;
    [Authored, Required] private CellSpeedController cellSpeedController = null!;

    private readonly Action pressHandler;
    private float nextValidatedTime;

    public SlowMotionUiController() => pressHandler = SetSlowMotion;

    public float Delay { get => delay; set => delay = value; }
    public Button SlowMotionButton { get => slowMotionButton; set => slowMotionButton = value; }
    public CellSpeedController CellSpeedController { get => cellSpeedController; set => cellSpeedController = value; }

    public float RemainingTime => Scene == null ? 0f : Math.Max(0f, nextValidatedTime - Clock.Time);

    protected internal override void OnCreated() => slowMotionButton.OnClick.AddListener(pressHandler);

    protected internal override void OnDestroyed() => slowMotionButton.OnClick.RemoveListener(pressHandler);

    /// <summary>Starts a timed slow motion, unless the button is still resting from the last one.</summary>
    public void SetSlowMotion()
    {
        if (Scene == null) return;
        float now = Clock.Time;
        if (now < nextValidatedTime) return;
        cellSpeedController.SetSlowMotion();
        nextValidatedTime = now + delay;
    }
}
