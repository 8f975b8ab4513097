namespace Kalmora.Platform;

/// <summary>
/// The remote ads settings. The game only waits for them to be ready before it sets up its ad
/// providers; on the desktop they are "fetched" after a short moment of real time.
/// </summary>
public sealed class RemoteAdsSettings : Component
{
    [Authored] private float fetchSeconds = 0.3f;
    private float elapsed;

    /// <summary>Real seconds until the settings are ready; infinity means never.</summary>
    public float FetchSeconds
    {
        get => fetchSeconds;
        set => fetchSeconds = value;
    }

    public bool Ready { get; private set; }

    public void MarkReady() => Ready = true;

    protected internal override void OnFrame()
    {
        if (Ready) return;
        elapsed += Clock.UnscaledDeltaTime;
        if (elapsed >= fetchSeconds) Ready = true;
    }
}
