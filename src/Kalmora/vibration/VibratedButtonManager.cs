/*
 * Adds one shared click listener to the buttons of the listed VibratedButtons when the component
 * is created, and takes it off again on destruction. A click asks the vibration manager for a pop,
 * and that manager checks the player's switch. Buttons are looked up once, in OnCreated, so
 * setting Entities later changes no subscription.
 */
using Kalmora.Platform;

namespace Kalmora.VibrationSystem;

/// <summary>Gives every click of its buttons a pop vibration.</summary>
public sealed class VibratedButtonManager : Component
{
    [Authored] private VibratedButton[] entities = [];
    [Authored, Required] private VibrationManager vibrationManager = null!;

    /// <summary>
    /// One delegate serves all the buttons, so removal passes the very object that was added.
    /// </summary>
    private readonly Action clickHandler;
    private readonly List<Button> subscribed = new();

    public VibratedButtonManager() => clickHandler = ClickHandler;

    public VibratedButton[] Entities
    {
        get => entities;
        set => entities = value ?? [];
    }

    public VibrationManager VibrationManager
    {
        get => vibrationManager;
        set => vibrationManager = value;
    }

    protected internal override void OnCreated()
    {
        for (int i = 0; i < entities.Length; i++)
        {
            var button = entities[i].Button;
            if (button == null)
            {
                Scene!.Log.Warning($"vibrated button '{entities[i].Node.Name}' has no button");
                continue;
            }
            button.OnClick.AddListener(clickHandler);
            subscribed.Add(button);
        }
    }

    protected internal override void OnDestroyed()
    {
        // Walks the remembered buttons, since entities may have been replaced meanwhile.
        for (int i = 0; i < subscribed.Count; i++) subscribed[i].OnClick.RemoveListener(clickHandler);
        subscribed.Clear();
    }

    private void ClickHandler() => vibrationManager.VibratePop();
}
