using System.Globalization;
using System.Runtime.CompilerServices;
using Kalmora.Platform;
using static AdsProvider;

/// <summary>
/// The game's one way to advertisements. Once the remote ads settings are ready (or 30 real
/// seconds have passed) it initialises its providers; it then answers whether an ad of a kind can be
/// shown and shows it through one provider: in the parity pass each provider that takes part for
/// the parity of the ads shown so far gets its own chance draw, and when none is picked the first
/// ready provider shows it. The provider reports the end of the ad through the callback.
/// </summary>
public sealed class AdsController : Component
{
    /// <summary>Real seconds the initialisation waits at most for the remote ads settings.</summary>
    public const float SettingsTimeout = 30f;

    /// <summary>The chance below which the large banner prefers an interstitial.</summary>
    public const float LargeBannerInterstitialShare = 0.3f;

    // The engine runs one scene per program, so the registered controller is kept per scene: the
    // whole run's world. Tests build many scenes side by side and each gets its own.
    private static readonly ConditionalWeakTable<Scene, AdsController> registered = new();

    [Authored] private List<AdsProvider?>? providers = new();
    [Authored] private RemoteAdsSettings? adsSettings;
    private readonly Action<bool> videoFinishedHandler;
    private bool ready;
    private bool initializing;
    private float initTimer;
    private long initStartFrame;
    private int count;
    private bool shouldShowBanner;

    public AdsController() => videoFinishedHandler = VideoFinished;

    /// <summary>Logs every draw of <see cref="TryToShowLargeBanner"/>; one switch for the program.</summary>
    public static bool DebugLogs { get; set; }

    /// <summary>Providers in priority order; entries may be missing.</summary>
    public List<AdsProvider?>? Providers
    {
        get => providers;
        set => providers = value;
    }

    /// <summary>The remote ads settings waited for before the providers are initialised; none means no wait.</summary>
    public RemoteAdsSettings? AdsSettings
    {
        get => adsSettings;
        set => adsSettings = value;
    }

    /// <summary>Draws the parity pass's chances; the scene's random source when not set.</summary>
    public IRandomSource? Random { get; set; }

    /// <summary>The screen asked never to dim while the game runs; none on a machine without one.</summary>
    public DeviceScreen? DeviceScreen { get; set; }

    /// <summary>Called after a completed video shown by <see cref="TryToShowVideoBanner"/>.</summary>
    public Action? OnVideoFinished { get; set; }

    /// <summary>When set, <see cref="ShowAd"/> reports success at once and shows nothing.</summary>
    public bool DebugMode { get; set; }

    public bool Ready => ready;

    public bool NoAdsSet { get; private set; }

    /// <summary>Ads shown through <see cref="ShowAd"/> in this run; its parity picks the pass.</summary>
    public int Count => count;

    public bool ShouldShowBanner => shouldShowBanner;

    /// <summary>
    /// The registered controller of the scene. If none is registered, logs "Access ads controller",
    /// registers the first controller found in the scene, or else a new one on a new "AdsController" node.
    /// </summary>
    public static AdsController Instance(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (registered.TryGetValue(scene, out var current)) return current;
        scene.Log.Error("Access ads controller");
        var found = scene.Root.GetComponentInChildren<AdsController>(includeInactive: true);
        found ??= scene.CreateNode("AdsController").AddComponent<AdsController>();
        registered.AddOrUpdate(scene, found);
        return found;
    }

    protected internal override void OnCreated()
    {
        var scene = Scene!;
        if (registered.TryGetValue(scene, out var other) && other != this)
        {
            scene.DestroyImmediate(Node);
            return;
        }
        // Nodes of this engine live as long as their scene, so the controller survives as it is.
        registered.AddOrUpdate(scene, this);
    }

    protected internal override void OnDestroyed()
    {
        var scene = Node?.Scene;
        if (scene != null && registered.TryGetValue(scene, out var current) && current == this) registered.Remove(scene);
    }

    protected internal override void OnStarted()
    {
        if (DeviceScreen != null) DeviceScreen.NeverSleep = true;
        if (!ready) StartInitialization();
    }

    protected internal override void OnFrame()
    {
        // The routine waits a whole frame before it first counts one down.
        if (initializing && Clock.FrameCount > initStartFrame)
        {
            initTimer -= Clock.UnscaledDeltaTime;
            if (!WaitingForSettings()) FinishInitialization();
        }
        if (!ready) return;

        if (shouldShowBanner && IsAdReady(AdType.banner))
        {
            shouldShowBanner = false;
            ShowAd(AdType.banner, null, null);
        }
        var list = providers;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var provider = list[i];
            if (IsEnabled(provider) && provider!.Update is { } update) update();
        }
    }

    private void StartInitialization()
    {
        initTimer = SettingsTimeout;
        initStartFrame = Clock.FrameCount;
        if (WaitingForSettings()) initializing = true;
        else FinishInitialization();
    }

    private bool WaitingForSettings() => adsSettings != null && !adsSettings.Ready && initTimer > 0f;

    private void FinishInitialization()
    {
        initializing = false;
        var log = Scene!.Log;
        try
        {
            if (providers == null)
            {
                log.Error("Providers is null");
            }
            else
            {
                for (int i = 0; i < providers.Count; i++)
                {
                    if (IsMissing(providers[i])) log.Error("1 Null provider " + i.ToString(CultureInfo.InvariantCulture));
                    else providers[i]!.SetSettings(adsSettings);
                }
                for (int i = 0; i < providers.Count; i++)
                {
                    if (IsMissing(providers[i])) log.Error("2 Null provider " + i.ToString(CultureInfo.InvariantCulture));
                    else providers[i]!.Init();
                }
            }
        }
        catch (Exception e)
        {
            log.Error("Error: " + e.Message);
            return;
        }
        ready = true;
    }

    public bool IsAdReady(AdType type)
    {
        if (!ready || providers == null) return false;
        for (int i = 0; i < providers.Count; i++)
        {
            var provider = providers[i];
            if (IsEnabled(provider) && provider!.IsAdReady(type)) return true;
        }
        return false;
    }

    public void ShowAd(AdType type, Action<bool>? onFinish, string? placement)
    {
        if (DebugMode)
        {
            onFinish?.Invoke(true);
            return;
        }
        if (!ready || providers == null)
        {
            onFinish?.Invoke(false);
            return;
        }

        var chosen = PickByParity(type) ?? FirstReady(type);
        if (chosen == null)
        {
            onFinish?.Invoke(false);
            return;
        }
        chosen.ShowAd(type, onFinish, placement);
        count++;
    }

    private AdsProvider? PickByParity(AdType type)
    {
        bool odd = count % 2 != 0;
        var random = Random ?? Scene!.Random;
        for (int i = 0; i < providers!.Count; i++)
        {
            var provider = providers[i];
            if (!IsEnabled(provider) || !(odd ? provider!.OnOdd : provider!.OnEven)) continue;
            float draw = random.Range(0f, 100f);
            if (draw < provider.Chance && provider.IsAdReady(type)) return provider;
        }
        return null;
    }

    private AdsProvider? FirstReady(AdType type)
    {
        for (int i = 0; i < providers!.Count; i++)
        {
            var provider = providers[i];
            if (IsEnabled(provider) && provider!.IsAdReady(type)) return provider;
        }
        return null;
    }

    /// <summary>True if any provider, enabled or not, shows a banner.</summary>
    public bool IsBannerShowing()
    {
        if (providers == null) return false;
        for (int i = 0; i < providers.Count; i++)
            if (!IsMissing(providers[i]) && providers[i]!.IsBannerShowing()) return true;
        return false;
    }

    public void HideBanner()
    {
        if (providers != null)
            for (int i = 0; i < providers.Count; i++)
                if (!IsMissing(providers[i])) providers[i]!.HideBanner();
        shouldShowBanner = false;
    }

    /// <summary>Asks for a banner, shown as soon as one is ready.</summary>
    public void ShowTopBanner() => shouldShowBanner = true;

    /// <summary>
    /// Shows a full-screen ad: an interstitial three times in ten when one is ready, else a skippable
    /// video, else an interstitial. Answers false when nothing could be shown.
    /// </summary>
    public bool TryToShowLargeBanner(bool useOwnAds, Action<bool>? onFinish)
    {
        var random = Random ?? Scene!.Random;
        float draw = random.Range(0f, 1f);
        if (DebugLogs) Scene!.Log.Info("Rnd " + draw.ToString(CultureInfo.InvariantCulture));
        AdType type;
        if (draw < LargeBannerInterstitialShare && IsAdReady(AdType.interstitial)) type = AdType.interstitial;
        else if (IsAdReady(AdType.skipablevideo)) type = AdType.skipablevideo;
        else if (IsAdReady(AdType.interstitial)) type = AdType.interstitial;
        else return false;
        ShowAd(type, onFinish, null);
        return true;
    }

    /// <summary>Shows a rewarded video when one is ready; a completed one calls <see cref="OnVideoFinished"/>.</summary>
    public void TryToShowVideoBanner()
    {
        if (IsAdReady(AdType.unskipablevideo)) ShowAd(AdType.unskipablevideo, videoFinishedHandler, null);
    }

    public void TryToShowVideoBannerSkippable(bool useOwnAds)
    {
        if (IsAdReady(AdType.skipablevideo)) ShowAd(AdType.skipablevideo, null, null);
    }

    /// <summary>Removes every provider of that name.</summary>
    public void RemoveProvider(string name)
    {
        providers?.RemoveAll(p => p != null && string.Equals(p.Provider, name, StringComparison.Ordinal));
    }

    public void NoAds() => NoAdsSet = true;

    private void VideoFinished(bool completed)
    {
        if (completed) OnVideoFinished?.Invoke();
    }

    private static bool IsMissing(AdsProvider? provider) => provider == null || provider.IsDestroyed;

    private static bool IsEnabled(AdsProvider? provider) => !IsMissing(provider) && provider!.Enabled;
}
