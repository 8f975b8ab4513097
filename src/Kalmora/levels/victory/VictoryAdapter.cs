namespace Kalmora.LevelSystem.VictoryConditionSystem;

/// <summary>One level part paired with its goal of kind T.</summary>
public readonly struct VictoryAdapter<T> where T : VictoryCondition
{
    public VictoryAdapter(ILevelSetting levelSetting, T victoryCondition)
    {
        LevelSetting = levelSetting;
        VictoryCondition = victoryCondition;
    }

    public ILevelSetting LevelSetting { get; }

    public T VictoryCondition { get; }
}
