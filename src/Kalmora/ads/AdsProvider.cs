using Kalmora.Platform;

/// <summary>
/// The base of the game's ad providers. The controller hands each provider the remote ads settings,
/// initialises it once and then asks it whether an ad is ready and to show it. The base shows
/// nothing and has nothing ready.
/// </summary>
public class AdsProvider : Component
{
    /// <summary>The kinds of ad. A skippable video is served as an interstitial, an unskippable one as a rewarded ad.</summary>
    public enum AdType
    {
        banner = 0,
        interstitial = 1,
        skipablevideo = 2,
        unskipablevideo = 3,
    }

    [Authored] private string provider = "";
    [Authored] private float chance;
    [Authored] private bool onOdd;
    [Authored] private bool onEven;
    private bool inited;

    /// <summary>The provider's name, by which <see cref="AdsController.RemoveProvider"/> finds it.</summary>
    public string Provider
    {
        get => provider;
        set => provider = value ?? "";
    }

    /// <summary>Percent chance (0..100) of being picked in the parity pass of a show.</summary>
    public float Chance
    {
        get => chance;
        set => chance = value;
    }

    /// <summary>Takes part in the parity pass when the number of ads shown so far is odd.</summary>
    public bool OnOdd
    {
        get => onOdd;
        set => onOdd = value;
    }

    /// <summary>Takes part in the parity pass when the number of ads shown so far is even.</summary>
    public bool OnEven
    {
        get => onEven;
        set => onEven = value;
    }

    /// <summary>Called by the controller every frame while the provider is enabled, when set.</summary>
    public Action? Update { get; set; }

    public bool Inited
    {
        get => inited;
        protected set => inited = value;
    }

    /// <summary>The remote ads settings handed over by the controller.</summary>
    public RemoteAdsSettings? AdsSettings { get; private set; }

    public void SetSettings(RemoteAdsSettings? settings) => AdsSettings = settings;

    public virtual void Init() => inited = true;

    public virtual void ShowAd(AdType type, Action<bool>? onFinish, string? placement)
    {
        if (!inited) Init();
    }

    public virtual void HideAd(AdType type)
    {
    }

    public virtual bool IsAdReady(AdType type) => false;

    public virtual bool IsBannerShowing() => false;

    public virtual void HideBanner()
    {
    }
}
