using Kalmora.Platform;

namespace Kalmora.LevelSystem.VictoryConditionSystem;

/// <summary>
/// Understands one kind of goal: processes the goal of the part being played and draws the goals of
/// all parts of a level into the progress indicators.
/// </summary>
public abstract class VictoryConditionController : Component
{
    /// <summary>Takes the goal if it is of this controller's kind; returns false and changes nothing otherwise.</summary>
    public abstract bool TryBeginProcessing(VictoryCondition condition);

    /// <summary>Answers whether the goal being processed is met; called every frame.</summary>
    public abstract void Processing(out bool victory);

    public abstract void EndProcessing();

    /// <summary>The goal is met and its finishing sequence is playing; the part is won once it ends, whatever else happens meanwhile.</summary>
    public virtual bool IsFinishing => false;

    public abstract void AddTotalVisual(IReadOnlyList<ILevelSetting> levelSettings, IReadOnlyList<ProgressIndicator> progressIndicators);

    public abstract void CompleteTotalVisual(ILevelSetting levelSetting, IReadOnlyList<ProgressIndicator> progressIndicators, bool value);

    public abstract void RemoveTotalVisual(IReadOnlyList<ILevelSetting> levelSettings, IReadOnlyList<ProgressIndicator> progressIndicators);
}
