/*
 * Connects the mediation service's ad events to the provider's state and to the callback of the
 * last show. Once the service is initialised, the two set-up methods for interstitials and
 * rewarded ads subscribe their handlers and start the first load. From then on the events drive
 * the cycle: a failed load schedules another, and the end of an ad clears Showing, reports to
 * OnFinish and loads the next. The handlers ignore the unit id they receive.
 */
using System.Globalization;
using Kalmora.Platform;

// The service's events and the provider's answers to them.
public sealed partial class MediationAdsProvider
{
    /// <summary>The colour behind a banner.</summary>
    public static readonly Color BannerBackground = new(0f, 1f, 0f, 1f);

    /// <summary>
    /// The constructor binds these delegates to the handlers below, because a field initialiser
    /// cannot refer to instance methods.
    /// </summary>
    private readonly Action<string> interstitialLoaded;
    private readonly Action<string, int> interstitialLoadFailed;
    private readonly Action<string, int> interstitialDisplayFailed;
    private readonly Action<string> interstitialHidden;
    private readonly Action<string> rewardedLoaded;
    private readonly Action<string, int> rewardedLoadFailed;
    private readonly Action<string, int> rewardedDisplayFailed;
    private readonly Action<string> rewardedDisplayed;
    private readonly Action<string> rewardedClicked;
    private readonly Action<string> rewardedHidden;
    private readonly Action<string, AdReward> rewardReceived;
    private readonly Action<string> bannerLoaded;

    private void InitializeInterstitialAds(IAdMediationSdk sdk)
    {
        sdk.InterstitialLoaded += interstitialLoaded;
        sdk.InterstitialLoadFailed += interstitialLoadFailed;
        sdk.InterstitialDisplayFailed += interstitialDisplayFailed;
        sdk.InterstitialHidden += interstitialHidden;
        // Loading comes after the subscriptions, so an answer raised during this very call still
        // reaches the handlers.
        LoadInterstitial();
    }

    private void InitializeRewardedAds(IAdMediationSdk sdk)
    {
        sdk.RewardedAdLoaded += rewardedLoaded;
        sdk.RewardedAdLoadFailed += rewardedLoadFailed;
        sdk.RewardedAdDisplayFailed += rewardedDisplayFailed;
        sdk.RewardedAdDisplayed += rewardedDisplayed;
        sdk.RewardedAdClicked += rewardedClicked;
        sdk.RewardedAdHidden += rewardedHidden;
        sdk.RewardedAdReceivedReward += rewardReceived;
        LoadRewardedAd();
    }

    /// <summary>Sets up a banner at the bottom centre on a green background. No step of the game calls it.</summary>
    public void InitializeBannerAds()
    {
        // Throws when no service is set. Init must have run first, since BannerAdUnitId is empty
        // until then.
        var sdk = RequireSdk();
        sdk.BannerLoaded += bannerLoaded;
        sdk.CreateBanner(BannerAdUnitId, BannerPosition.BottomCenter);
        sdk.SetBannerBackgroundColor(BannerAdUnitId, BannerBackground);
    }

    private void OnInterstitialLoadedEvent(string adUnitId)
    {
        Scene?.Log.Info("OnInterstitialLoadedEvent");
        // The next failure starts again from the shortest delay.
        InterstitialRetryAttempt = 0;
    }

    private void OnInterstitialFailedEvent(string adUnitId, int errorCode)
    {
        Scene?.Log.Warning("OnInterstitialFailedEvent " + errorCode.ToString(CultureInfo.InvariantCulture));
        // Counted before the delay is worked out: the first failure makes this 1 and waits 1 + 1 =
        // 2 seconds, the second waits 3.
        InterstitialRetryAttempt++;
        Invoke(loadInterstitialAction, InterstitialRetryAttempt + 1);
    }

    private void OnInterstitialDisplayFailedEvent(string adUnitId, int errorCode)
    {
        // Cleared before the callback, because ShowAd returns at once while Showing is set and the
        // callback may ask for another ad.
        Showing = false;
        // An interstitial that could not be displayed still reports true; a rewarded ad in the
        // same case reports false.
        OnFinish?.Invoke(true);
        LoadInterstitial();
    }

    private void OnInterstitialHiddenEvent(string adUnitId)
    {
        Showing = false;
        OnFinish?.Invoke(true);
        LoadInterstitial();
    }

    private void OnRewardedAdLoadedEvent(string adUnitId)
    {
        Scene?.Log.Info("OnRewardedAdLoadedEvent");
        RewardedRetryAttempt = 0;
    }

    private void OnRewardedAdFailedEvent(string adUnitId, int errorCode)
    {
        Scene?.Log.Warning("OnRewardedAdFailedEvent " + errorCode.ToString(CultureInfo.InvariantCulture));
        RewardedRetryAttempt++;
        Invoke(loadRewardedAction, RewardedRetryAttempt + 1);
    }

    private void OnRewardedAdDisplayFailedEvent(string adUnitId, int errorCode)
    {
        Showing = false;
        OnFinish?.Invoke(false);
        LoadRewardedAd();
    }

    /// <summary>
    /// Nothing to do here: ShowAd sets Showing before it calls the service.
    /// </summary>
    private void OnRewardedAdDisplayedEvent(string adUnitId)
    {
    }

    private void OnRewardedAdClickedEvent(string adUnitId)
    {
    }

    private void OnRewardedAdHiddenEvent(string adUnitId)
    {
        Showing = false;
        OnFinish?.Invoke(false);
        LoadRewardedAd();
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward)
    {
        Showing = false;
        // Only the fact of the reward is passed on, as true; the contents of reward are not read.
        OnFinish?.Invoke(true);
        LoadRewardedAd();
    }

    /// <summary>
    /// IsAdReady answers from this flag for banners, and nothing sets it back to false.
    /// </summary>
    private void OnBannerLoadedEvent(string adUnitId) => BannerLoaded = true;
}
