namespace Kalmora.LevelSystem;

/// <summary>An entry of the level list: a one-part level or a level of several parts.</summary>
public abstract class BaseLevelSetting : ILevelSettingsContainer
{
    public abstract IReadOnlyList<ILevelSetting> LevelSettings { get; }
}
