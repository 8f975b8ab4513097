using Kalmora.Platform;

/// <summary>
/// Sets up the social-network service when the scene is created, or reports the app activated
/// when it already is; pauses the game (time scale 0) while the service covers it.
/// </summary>
public sealed class SocialStartup : Component
{
    public const string InitFailedLine = "Failed to initialise the social-network SDK";

    private readonly Action initComplete;
    private readonly Action<bool> hideGame;

    public SocialStartup()
    {
        initComplete = InitCallback;
        hideGame = OnHideGame;
    }

    /// <summary>The social-network service; set when the scene is composed.</summary>
    public ISocialSdk? Sdk { get; set; }

    protected internal override void OnCreated()
    {
        if (Sdk == null) return;
        if (!Sdk.IsInitialized) Sdk.Init(initComplete, hideGame);
        else Sdk.ActivateApp();
    }

    private void InitCallback()
    {
        if (Sdk is { IsInitialized: true }) Sdk.ActivateApp();
        else Scene?.Log.Info(InitFailedLine);
    }

    private void OnHideGame(bool isGameShown)
    {
        if (Scene != null) Clock.TimeScale = isGameShown ? 1f : 0f;
    }
}
