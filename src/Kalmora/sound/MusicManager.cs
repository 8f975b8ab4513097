using Kalmora.Platform;

namespace Kalmora.SoundSystem;

/// <summary>Starts the music once, when the scene starts. With a looping emitter it plays for the whole run.</summary>
public sealed class MusicManager : Component
{
    [Authored] private SoundType music = SoundType.MenuMusic;
    [Authored, Required] private SoundManager soundManager = null!;

    public SoundType Music
    {
        get => music;
        set => music = value;
    }

    public SoundManager SoundManager
    {
        get => soundManager;
        set => soundManager = value;
    }

    protected internal override void OnStarted() => soundManager.Play(music, 1f);
}
