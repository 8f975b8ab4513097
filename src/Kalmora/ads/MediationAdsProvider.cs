using Kalmora.Platform;

/// <summary>
/// The provider that serves interstitials and rewarded videos through the ad-mediation service.
/// Set-up subscribes to the service's events and starts it with the SDK key; once the service
/// reports back, the first interstitial and rewarded ad are loaded. Every end of an ad calls the
/// callback of the last show, so a rewarded video watched to the end reports true on the reward
/// and false when it closes, in the order the service raises the two events. Failed loads are
/// retried after 2, 3, 4 ... seconds of game time.
/// </summary>
public sealed partial class MediationAdsProvider : AdsProvider
{
    public const string DefaultBannerAdUnitId = "YOUR_BANNER_AD_UNIT_ID";
    public const string DefaultInterstitialAdUnitId = "YOUR_INTERSTITIAL_AD_UNIT_ID";
    public const string DefaultRewardedAdUnitId = "YOUR_REWARDED_AD_UNIT_ID";

    /// <summary>Settings-store key of the player's age; below 13 counts as age-restricted.</summary>
    public const string AgeSettingsKey = "AgeSettings";
    public const int DefaultAge = 12;
    public const int AdultAge = 13;

    public const string InitStartedLine = "MediationAdsProvider: ad-mediation SDK initialisation has begun";
    public const string SdkInitializedLine = "MediationAdsProvider: ad-mediation SDK is initialised";
    public const string AdsInitializedLine = "MediationAdsProvider: interstitial and rewarded ads are set up";

    [Authored] private bool debug;
    [Authored] private string bannerAdUnitIdAndroid = DefaultBannerAdUnitId;
    [Authored] private string bannerAdUnitIdIOS = DefaultBannerAdUnitId;
    [Authored] private string interstitialAdUnitIdAndroid = DefaultInterstitialAdUnitId;
    [Authored] private string interstitialAdUnitIdIOS = DefaultInterstitialAdUnitId;
    [Authored] private string rewardedAdUnitIdAndroid = DefaultRewardedAdUnitId;
    [Authored] private string rewardedAdUnitIdIOS = DefaultRewardedAdUnitId;
    private string sdkKey = "";

    private readonly Action sdkInitializedHandler;
    private readonly Action debuggerHandler;
    private readonly Action loadInterstitialAction;
    private readonly Action loadRewardedAction;

    public MediationAdsProvider()
    {
        sdkInitializedHandler = OnSdkInitialized;
        debuggerHandler = OpenMediationDebugger;
        loadInterstitialAction = LoadInterstitial;
        loadRewardedAction = LoadRewardedAd;
        interstitialLoaded = OnInterstitialLoadedEvent;
        interstitialLoadFailed = OnInterstitialFailedEvent;
        interstitialDisplayFailed = OnInterstitialDisplayFailedEvent;
        interstitialHidden = OnInterstitialHiddenEvent;
        rewardedLoaded = OnRewardedAdLoadedEvent;
        rewardedLoadFailed = OnRewardedAdFailedEvent;
        rewardedDisplayFailed = OnRewardedAdDisplayFailedEvent;
        rewardedDisplayed = OnRewardedAdDisplayedEvent;
        rewardedClicked = OnRewardedAdClickedEvent;
        rewardedHidden = OnRewardedAdHiddenEvent;
        rewardReceived = OnRewardedAdReceivedRewardEvent;
        bannerLoaded = OnBannerLoadedEvent;
    }

    /// <summary>The ad-mediation service; set when the scene is composed.</summary>
    public IAdMediationSdk? Sdk { get; set; }

    /// <summary>Where "AgeSettings" is read; without a store the default age applies.</summary>
    public ISettingsStore? Settings { get; set; }

    /// <summary>The SDK key, from configuration. It is handed to the service and never logged.</summary>
    public string SdkKey
    {
        get => sdkKey;
        set => sdkKey = value ?? "";
    }

    /// <summary>Open the service's mediation debugger once it is set up.</summary>
    public bool Debug
    {
        get => debug;
        set => debug = value;
    }

    public string BannerAdUnitIdAndroid { get => bannerAdUnitIdAndroid; set => bannerAdUnitIdAndroid = value ?? ""; }
    public string BannerAdUnitIdIOS { get => bannerAdUnitIdIOS; set => bannerAdUnitIdIOS = value ?? ""; }
    public string InterstitialAdUnitIdAndroid { get => interstitialAdUnitIdAndroid; set => interstitialAdUnitIdAndroid = value ?? ""; }
    public string InterstitialAdUnitIdIOS { get => interstitialAdUnitIdIOS; set => interstitialAdUnitIdIOS = value ?? ""; }
    public string RewardedAdUnitIdAndroid { get => rewardedAdUnitIdAndroid; set => rewardedAdUnitIdAndroid = value ?? ""; }
    public string RewardedAdUnitIdIOS { get => rewardedAdUnitIdIOS; set => rewardedAdUnitIdIOS = value ?? ""; }

    /// <summary>The unit ids in use, copied from the fields above by <see cref="Init"/>.</summary>
    public string BannerAdUnitId { get; private set; } = "";
    public string InterstitialAdUnitId { get; private set; } = "";
    public string RewardedAdUnitId { get; private set; } = "";

    /// <summary>Set while an interstitial or rewarded ad is on the screen: nothing else is shown or ready meanwhile.</summary>
    public bool Showing { get; private set; }

    /// <summary>Set by a show; nothing reads it.</summary>
    public bool WaitingForAdEnd { get; private set; }

    /// <summary>The callback of the last show; kept after it has been called.</summary>
    public Action<bool>? OnFinish { get; private set; }

    public bool BannerLoaded { get; private set; }

    /// <summary>Consecutive failed loads of each kind.</summary>
    public int InterstitialRetryAttempt { get; private set; }
    public int RewardedRetryAttempt { get; private set; }

    public override void Init()
    {
        if (Inited) return;
        var sdk = RequireSdk();
        BannerAdUnitId = bannerAdUnitIdAndroid;
        InterstitialAdUnitId = interstitialAdUnitIdAndroid;
        RewardedAdUnitId = rewardedAdUnitIdAndroid;

        sdk.SdkInitialized += sdkInitializedHandler;
        if (debug) sdk.SdkInitialized += debuggerHandler;
        sdk.SetSdkKey(sdkKey);
        sdk.InitializeSdk();
        Scene!.Log.Info(InitStartedLine);
    }

    private void OnSdkInitialized()
    {
        var sdk = RequireSdk();
        var log = Scene!.Log;
        log.Info(SdkInitializedLine);
        int age = Settings?.GetInt(AgeSettingsKey, DefaultAge) ?? DefaultAge;
        sdk.SetIsAgeRestrictedUser(age < AdultAge);
        if (!string.IsNullOrEmpty(InterstitialAdUnitId)) InitializeInterstitialAds(sdk);
        if (!string.IsNullOrEmpty(RewardedAdUnitId)) InitializeRewardedAds(sdk);
        log.Info(AdsInitializedLine);
        Inited = true;
    }

    private void OpenMediationDebugger() => Sdk?.ShowMediationDebugger();

    public override void ShowAd(AdType type, Action<bool>? onFinish, string? placement)
    {
        if (!Inited) Init();
        if (!Inited || Showing) return;
        var sdk = RequireSdk();
        OnFinish = onFinish;
        WaitingForAdEnd = true;
        string? where = string.IsNullOrEmpty(placement) ? null : placement;
        switch (type)
        {
            case AdType.interstitial:
            case AdType.skipablevideo:
                if (!sdk.IsInterstitialReady(InterstitialAdUnitId)) return;
                Showing = true;
                sdk.ShowInterstitial(InterstitialAdUnitId, where);
                break;
            case AdType.unskipablevideo:
                if (!sdk.IsRewardedAdReady(RewardedAdUnitId)) return;
                Showing = true;
                sdk.ShowRewardedAd(RewardedAdUnitId, where);
                break;
            case AdType.banner:
                sdk.ShowBanner(BannerAdUnitId);
                break;
        }
    }

    public override void HideAd(AdType type)
    {
        if (type == AdType.banner) Sdk?.HideBanner(BannerAdUnitId);
    }

    public override bool IsAdReady(AdType type)
    {
        var sdk = Sdk;
        if (sdk == null || Showing) return false;
        return type switch
        {
            AdType.interstitial or AdType.skipablevideo => sdk.IsInterstitialReady(InterstitialAdUnitId),
            AdType.unskipablevideo => sdk.IsRewardedAdReady(RewardedAdUnitId),
            AdType.banner => BannerLoaded,
            _ => false,
        };
    }

    /// <summary>Asks the service for the next interstitial of the unit in use.</summary>
    public void LoadInterstitial() => Sdk?.LoadInterstitial(InterstitialAdUnitId);

    /// <summary>Asks the service for the next rewarded ad of the unit in use.</summary>
    public void LoadRewardedAd() => Sdk?.LoadRewardedAd(RewardedAdUnitId);

    private IAdMediationSdk RequireSdk() =>
        Sdk ?? throw new InvalidOperationException("MediationAdsProvider has no ad-mediation service set");
}
