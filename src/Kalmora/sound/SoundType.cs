namespace Kalmora.SoundSystem;

/// <summary>Every sound the game asks for; the sound database maps each to its clips.</summary>
public enum SoundType
{
    MenuMusic = 1,
    ClickButton = 101,
    ManualMerge = 201,
    AutoMerge = 202,
    Explosion = 301,
}
