using Kalmora.ScenarioSystem;

namespace Kalmora.TutorialSystem;

/// <summary>Waits until a given level has been passed.</summary>
public sealed class LevelCompletedScenarioStep : BaseScenarioStep
{
    private readonly int level;

    /// <summary>The level index (0 is the first level) to pass.</summary>
    public int Level { get => level; init => level = value; }
}
