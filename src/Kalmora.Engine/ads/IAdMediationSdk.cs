namespace Kalmora.Platform;

/// <summary>
/// The ad-mediation service as the game reaches it: set up with a key, then interstitials,
/// rewarded videos and banners addressed by their ad unit ids. Every event is raised on the main
/// thread, during a frame.
/// </summary>
public interface IAdMediationSdk
{
    /// <summary>True once the service has reported its set-up complete.</summary>
    bool IsInitialized { get; }

    /// <summary>Raised once the set-up started by <see cref="InitializeSdk"/> is complete.</summary>
    event Action? SdkInitialized;

    void SetSdkKey(string sdkKey);

    void InitializeSdk();

    /// <summary>Tells the service whether the player is too young for personalised ads.</summary>
    void SetIsAgeRestrictedUser(bool ageRestricted);

    /// <summary>Shows the service's own page of networks and ad units, for checking the set-up.</summary>
    void ShowMediationDebugger();

    // Interstitials.
    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId, string? placement);

    event Action<string>? InterstitialLoaded;
    event Action<string, int>? InterstitialLoadFailed;
    event Action<string>? InterstitialDisplayed;
    event Action<string, int>? InterstitialDisplayFailed;
    event Action<string>? InterstitialHidden;

    // Rewarded videos.
    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId, string? placement);

    event Action<string>? RewardedAdLoaded;
    event Action<string, int>? RewardedAdLoadFailed;
    event Action<string>? RewardedAdDisplayed;
    event Action<string, int>? RewardedAdDisplayFailed;
    event Action<string>? RewardedAdClicked;
    event Action<string>? RewardedAdHidden;
    event Action<string, AdReward>? RewardedAdReceivedReward;

    // Banners.
    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    event Action<string>? BannerLoaded;
}
