namespace Kalmora.Platform;

/// <summary>The social-network service: set-up with a completion callback and a hide/show callback, and the app-activated report.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>
    /// Starts the set-up. onInitComplete runs when it is done (also when it failed, with
    /// <see cref="IsInitialized"/> still false); onHideGame runs with false when the service covers
    /// the game with its own screen and with true when the game shows again.
    /// </summary>
    void Init(Action onInitComplete, Action<bool> onHideGame);

    /// <summary>Reports the app as activated (opened) to the service.</summary>
    void ActivateApp();
}
