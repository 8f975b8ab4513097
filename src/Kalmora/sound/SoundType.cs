namespace Kalmora.SoundSystem;

/// <summary>Every sound the game asks for; the sound database maps each to its clips.</summary>
public enum SoundType
{
    MenuMusic = 1,
    ClickButton = 101,
    ManualMerge = 201,
    AutoMerge = 202,

    /// <summary>A step of a chain of combos, pitched up step by step.</summary>
    ComboChain = 203,
    Explosion = 301,

    /// <summary>The low loop while the head nears the finish, louder as it nears.</summary>
    Danger = 401,
}
