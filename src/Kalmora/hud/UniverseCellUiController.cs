using Kalmora.ModifySystem.Universal;
using Kalmora.Platform;

namespace Kalmora.UI;

/// <summary>
/// The wild-cell button: a press puts a universal cell into the line, then the button rests for
/// its delay on game time. A press that makes no cell (the board is not running yet, or holds no
/// ordinary cell to replace) costs nothing: the button stays ready.
/// </summary>
public sealed class UniverseCellUiController : Component, ICooldownSource
{
    [Authored] private float delay;
    [Authored, Required] private Button createUniverseButton = null!;
    [Authored] private UniversalModifierController? universalModifierController;

    private readonly Action pressHandler;
    private float nextValidatedTime;

    public UniverseCellUiController() => pressHandler = Create;

    public float Delay { get => delay; set => delay = value; }
    public Button CreateUniverseButton { get => createUniverseButton; set => createUniverseButton = value; }
    public UniversalModifierController? UniversalModifierController { get => universalModifierController; set => universalModifierController = value; }

    public float RemainingTime => Scene == null ? 0f : Math.Max(0f, nextValidatedTime - Clock.Time);

    protected internal override void OnCreated() => createUniverseButton.OnClick.AddListener(pressHandler);

    protected internal override void OnDestroyed() => createUniverseButton.OnClick.RemoveListener(pressHandler);

    /// <summary>Makes a universal cell, unless the button is still resting from the last one.</summary>
    public void Create()
    {
        if (universalModifierController == null || Scene == null) return;
        float now = Clock.Time;
        if (now < nextValidatedTime) return;
        if (universalModifierController.Create()) nextValidatedTime = now + delay;
    }
}
