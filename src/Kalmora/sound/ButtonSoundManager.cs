/*
 * Subscribes one handler to the listed button sounds on creation and removes it on destruction; in
 * between, each click carries its sound type through that handler to the sound manager.
 */
using Kalmora.Platform;

namespace Kalmora.SoundSystem;

/// <summary>Gives buttons their click: every activation of a listed button sound plays its type on the interface emitter.</summary>
public sealed class ButtonSoundManager : Component
{
    [Authored] private ButtonClickSound[] entities = Array.Empty<ButtonClickSound>();
    [Authored, Required] private SoundManager soundManager = null!;

    public ButtonClickSound[] Entities
    {
        get => entities;
        set => entities = value ?? Array.Empty<ButtonClickSound>();
    }

    public SoundManager SoundManager
    {
        get => soundManager;
        set => soundManager = value;
    }

    /// <summary>
    /// Handlers are attached only here, so the list must be filled beforehand; an entry listed
    /// twice plays twice per click.
    /// </summary>
    protected internal override void OnCreated()
    {
        for (int i = 0; i < entities.Length; i++)
            if (entities[i] != null) entities[i].OnActivated += ActivatedHandler;
    }

    protected internal override void OnDestroyed()
    {
        for (int i = 0; i < entities.Length; i++)
            if (entities[i] != null) entities[i].OnActivated -= ActivatedHandler;
    }

    /// <summary>
    /// The play is untracked, so no id exists to stop it; a type without a database entry throws
    /// KeyNotFoundException.
    /// </summary>
    private void ActivatedHandler(SoundType type) => soundManager.PlayOneShotUI(type);
}
