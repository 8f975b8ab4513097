namespace Kalmora.LevelSystem;

/// <summary>One level as the ordered list of its parts; a well-formed level has at least one.</summary>
public interface ILevelSettingsContainer
{
    /// <summary>The parts in playing order.</summary>
    IReadOnlyList<ILevelSetting> LevelSettings { get; }
}
