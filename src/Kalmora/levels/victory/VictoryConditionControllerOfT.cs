namespace Kalmora.LevelSystem.VictoryConditionSystem;

/// <summary>
/// A controller for goals of type T: takes conditions of that type, and collects the parts whose
/// goal is of that type before handing them to its subclass once per progress indicator.
/// </summary>
public abstract class VictoryConditionController<T> : VictoryConditionController where T : VictoryCondition
{
    private readonly List<VictoryAdapter<T>> victoryAdapters = new();
    private readonly List<ProgressIndicator> indicators = new();

    /// <summary>The parts collected by the last display operation.</summary>
    public IReadOnlyList<VictoryAdapter<T>> VictoryAdapters => victoryAdapters;

    /// <summary>The progress indicators that currently carry this controller's display.</summary>
    public IReadOnlyList<ProgressIndicator> Indicators => indicators;

    public bool HasCondition { get; private set; }

    public T? LastCondition { get; private set; }

    public sealed override bool TryBeginProcessing(VictoryCondition condition)
    {
        if (condition is not T typed) return false;
        LastCondition = typed;
        HasCondition = true;
        BeginProcessing(typed);
        return true;
    }

    public override void EndProcessing()
    {
        LastCondition = null;
        HasCondition = false;
    }

    public sealed override void AddTotalVisual(IReadOnlyList<ILevelSetting> levelSettings, IReadOnlyList<ProgressIndicator> progressIndicators)
    {
        CollectAdapters(levelSettings);
        for (int i = 0; i < progressIndicators.Count; i++)
        {
            var indicator = progressIndicators[i];
            AddTotalVisual(victoryAdapters, indicator);
            if (!indicators.Contains(indicator)) indicators.Add(indicator);
        }
        AddLevelVisual(victoryAdapters);
    }

    public sealed override void CompleteTotalVisual(ILevelSetting levelSetting, IReadOnlyList<ProgressIndicator> progressIndicators, bool value)
    {
        victoryAdapters.Clear();
        AddAdapter(levelSetting);
        for (int i = 0; i < progressIndicators.Count; i++) CompleteTotalVisual(victoryAdapters, progressIndicators[i], value);
        RemoveLevelVisual(victoryAdapters);
    }

    public sealed override void RemoveTotalVisual(IReadOnlyList<ILevelSetting> levelSettings, IReadOnlyList<ProgressIndicator> progressIndicators)
    {
        CollectAdapters(levelSettings);
        for (int i = 0; i < progressIndicators.Count; i++)
        {
            var indicator = progressIndicators[i];
            RemoveTotalVisual(victoryAdapters, indicator);
            indicators.Remove(indicator);
        }
        RemoveLevelVisual(victoryAdapters);
    }

    /// <summary>Starts processing a goal of this kind; LastCondition is already set.</summary>
    protected abstract void BeginProcessing(T condition);

    /// <summary>What the goals of the given parts show on the board itself, whatever the indicators: drawn once per level.</summary>
    protected virtual void AddLevelVisual(IReadOnlyList<VictoryAdapter<T>> victoryAdapters)
    {
    }

    /// <summary>Takes off the board what AddLevelVisual drew for the given parts (a part completed, or the level removed).</summary>
    protected virtual void RemoveLevelVisual(IReadOnlyList<VictoryAdapter<T>> victoryAdapters)
    {
    }

    /// <summary>Draws the goals of the given parts into one indicator; called also when the list is empty.</summary>
    protected abstract void AddTotalVisual(IReadOnlyList<VictoryAdapter<T>> victoryAdapters, ProgressIndicator progressIndicator);

    /// <summary>Marks the given part (at most one) as completed or not in one indicator.</summary>
    protected abstract void CompleteTotalVisual(IReadOnlyList<VictoryAdapter<T>> victoryAdapters, ProgressIndicator progressIndicator, bool value);

    /// <summary>Removes the goals of the given parts from one indicator.</summary>
    protected abstract void RemoveTotalVisual(IReadOnlyList<VictoryAdapter<T>> victoryAdapters, ProgressIndicator progressIndicator);

    private void CollectAdapters(IReadOnlyList<ILevelSetting> levelSettings)
    {
        victoryAdapters.Clear();
        for (int i = 0; i < levelSettings.Count; i++) AddAdapter(levelSettings[i]);
    }

    private void AddAdapter(ILevelSetting levelSetting)
    {
        if (levelSetting.VictoryCondition is T typed) victoryAdapters.Add(new VictoryAdapter<T>(levelSetting, typed));
    }
}
