using Kalmora.Platform;

namespace Kalmora.LevelSystem.VictoryConditionSystem;

/// <summary>
/// Finds the controller that understands the goal of the part being played, asks it every frame
/// whether the goal is met and raises OnVictory on the frame the answer turns to yes. Apart from
/// that it draws, marks and removes the goals of all parts of a level in the progress indicators.
/// </summary>
public sealed class VictoryConditionManager : Component
{
    [Authored] private ProgressIndicator[] progressIndicators = [];
    [Authored] private VictoryConditionController[] controllers = [];

    private bool hasController;
    private VictoryConditionController? currentController;
    private bool _victory;

    /// <summary>Raised when Victory changes from false to true.</summary>
    public event Action? OnVictory;

    /// <summary>Every goal display is drawn into each of these.</summary>
    public ProgressIndicator[] ProgressIndicators { get => progressIndicators; set => progressIndicators = value ?? []; }

    /// <summary>Offered a goal in this order; the first that accepts processes it.</summary>
    public VictoryConditionController[] Controllers { get => controllers; set => controllers = value ?? []; }

    public bool HasController => hasController;

    public VictoryConditionController? CurrentController => currentController;

    /// <summary>The current goal is met and its finishing sequence is playing.</summary>
    public bool IsFinishing => hasController && currentController!.IsFinishing;

    /// <summary>The last answer of the current controller.</summary>
    public bool Victory
    {
        get => _victory;
        private set
        {
            if (_victory == value) return;
            _victory = value;
            if (value) OnVictory?.Invoke();
        }
    }

    /// <summary>Starts processing the goal of the part now being played; a goal no controller takes can never be won.</summary>
    public void BeginProcessing(VictoryCondition? condition)
    {
        EndProcessing();
        if (condition == null) return;
        for (int i = 0; i < controllers.Length; i++)
        {
            if (!controllers[i].TryBeginProcessing(condition)) continue;
            currentController = controllers[i];
            hasController = true;
            // A new goal starts unmet, so that meeting it raises OnVictory even when the previous goal was met too.
            _victory = false;
            return;
        }
    }

    public void EndProcessing()
    {
        if (hasController) currentController!.EndProcessing();
        hasController = false;
        currentController = null;
        for (int i = 0; i < progressIndicators.Length; i++) progressIndicators[i].SetText("");
    }

    /// <summary>Draws the goals of all parts of the level.</summary>
    public void ShowTotalVisual(IReadOnlyList<ILevelSetting> settings)
    {
        for (int i = 0; i < controllers.Length; i++) controllers[i].AddTotalVisual(settings, progressIndicators);
    }

    /// <summary>Marks one part as completed (true) or not completed (false).</summary>
    public void CompleteTotalVisual(ILevelSetting setting, bool value)
    {
        for (int i = 0; i < controllers.Length; i++) controllers[i].CompleteTotalVisual(setting, progressIndicators, value);
    }

    /// <summary>Removes the goal display of all parts of the level.</summary>
    public void HideTotalVisual(IReadOnlyList<ILevelSetting> settings)
    {
        for (int i = 0; i < controllers.Length; i++) controllers[i].RemoveTotalVisual(settings, progressIndicators);
    }

    /// <summary>One check of the current goal; tests and the frame hook call it.</summary>
    public void Step()
    {
        if (!hasController) return;
        currentController!.Processing(out bool victory);
        Victory = victory;
    }

    protected internal override void OnFrame() => Step();
}
