/*
 * Plays the ad service for the provider tests. The calls it receives are written to Calls as lines
 * of text, which the tests compare word for word, so a change of wording here breaks them. Nothing
 * is answered by itself: a load has no result until the test calls one of the Raise methods. For
 * interstitials and rewarded ads, raising a load puts the unit in its ready set and showing it
 * takes the unit out again.
 */
using Kalmora.Platform;

namespace Kalmora.Tests.Ads;

/// <summary>
/// An ad-mediation service driven by the test: it records every call in order and raises the
/// events the test asks for. Loaded units count as ready until shown.
/// </summary>
internal sealed class ScriptedAdSdk : IAdMediationSdk
{
    public List<string> Calls { get; } = [];
    public HashSet<string> ReadyInterstitials { get; } = [];
    public HashSet<string> ReadyRewarded { get; } = [];
    public string? Key { get; private set; }
    /// <summary>
    /// Null until the flag has been set, so a test can tell a missing call from a value of false.
    /// </summary>
    public bool? AgeRestricted { get; private set; }
    public bool IsInitialized { get; private set; }

    public event Action? SdkInitialized;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, int>? InterstitialLoadFailed;
    public event Action<string>? InterstitialDisplayed;
    public event Action<string, int>? InterstitialDisplayFailed;
    public event Action<string>? InterstitialHidden;
    public event Action<string>? RewardedAdLoaded;
    public event Action<string, int>? RewardedAdLoadFailed;
    public event Action<string>? RewardedAdDisplayed;
    public event Action<string, int>? RewardedAdDisplayFailed;
    public event Action<string>? RewardedAdClicked;
    public event Action<string>? RewardedAdHidden;
    public event Action<string, AdReward>? RewardedAdReceivedReward;
    public event Action<string>? BannerLoaded;

    /// <summary>
    /// An event without handlers is null, hence the fallback to 0. The count lets a test see a
    /// repeated subscription.
    /// </summary>
    public int SdkInitializedHandlers => SdkInitialized?.GetInvocationList().Length ?? 0;

    public void SetSdkKey(string sdkKey)
    {
        Key = sdkKey;
        Calls.Add("key");
    }

    /// <summary>
    /// Leaves IsInitialized as it is; that changes in RaiseInitialized, so a test can look at the
    /// provider between the request and the report.
    /// </summary>
    public void InitializeSdk() => Calls.Add("initialize");
    public void SetIsAgeRestrictedUser(bool ageRestricted)
    {
        AgeRestricted = ageRestricted;
        // A bool turns into text with a capital letter, which gives "age True" or "age False".
        Calls.Add("age " + ageRestricted);
    }
    public void ShowMediationDebugger() => Calls.Add("debugger");

    public void LoadInterstitial(string adUnitId) => Calls.Add("load interstitial " + adUnitId);
    public bool IsInterstitialReady(string adUnitId) => ReadyInterstitials.Contains(adUnitId);
    public void ShowInterstitial(string adUnitId, string? placement)
    {
        // A null placement is written as a dash, so it can be told from an empty string, which
        // would leave nothing after the space.
        Calls.Add($"show interstitial {adUnitId} {placement ?? "-"}");
        ReadyInterstitials.Remove(adUnitId);
    }

    public void LoadRewardedAd(string adUnitId) => Calls.Add("load rewarded " + adUnitId);
    public bool IsRewardedAdReady(string adUnitId) => ReadyRewarded.Contains(adUnitId);
    public void ShowRewardedAd(string adUnitId, string? placement)
    {
        Calls.Add($"show rewarded {adUnitId} {placement ?? "-"}");
        ReadyRewarded.Remove(adUnitId);
    }

    public void CreateBanner(string adUnitId, BannerPosition position) => Calls.Add($"create banner {adUnitId} {position}");
    /// <summary>
    /// The colour is left out of the line, so a test that cares about it has to check the
    /// provider's constant.
    /// </summary>
    public void SetBannerBackgroundColor(string adUnitId, Color color) => Calls.Add($"banner colour {adUnitId}");
    public void ShowBanner(string adUnitId) => Calls.Add("show banner " + adUnitId);
    public void HideBanner(string adUnitId) => Calls.Add("hide banner " + adUnitId);

    // Raising events, as the service would.
    public void RaiseInitialized()
    {
        // Set before the event is raised, so a handler that reads it already sees true.
        IsInitialized = true;
        SdkInitialized?.Invoke();
    }

    public void RaiseInterstitialLoaded(string id)
    {
        // Added before the event, so a handler that asks whether the unit is ready gets true.
        ReadyInterstitials.Add(id);
        InterstitialLoaded?.Invoke(id);
    }

    /// <summary>
    /// Does not touch the ready set: a unit loaded earlier still counts as ready after a failure.
    /// </summary>
    public void RaiseInterstitialLoadFailed(string id, int code) => InterstitialLoadFailed?.Invoke(id, code);
    public void RaiseInterstitialDisplayed(string id) => InterstitialDisplayed?.Invoke(id);
    public void RaiseInterstitialDisplayFailed(string id, int code) => InterstitialDisplayFailed?.Invoke(id, code);
    public void RaiseInterstitialHidden(string id) => InterstitialHidden?.Invoke(id);

    public void RaiseRewardedLoaded(string id)
    {
        ReadyRewarded.Add(id);
        RewardedAdLoaded?.Invoke(id);
    }

    public void RaiseRewardedLoadFailed(string id, int code) => RewardedAdLoadFailed?.Invoke(id, code);
    public void RaiseRewardedDisplayed(string id) => RewardedAdDisplayed?.Invoke(id);
    public void RaiseRewardedDisplayFailed(string id, int code) => RewardedAdDisplayFailed?.Invoke(id, code);
    public void RaiseRewardedClicked(string id) => RewardedAdClicked?.Invoke(id);
    public void RaiseRewardedHidden(string id) => RewardedAdHidden?.Invoke(id);
    public void RaiseReward(string id) => RewardedAdReceivedReward?.Invoke(id, new AdReward("moves", 5));
    /// <summary>
    /// There is no ready set for banners, so the provider has to remember a loaded banner from this
    /// event.
    /// </summary>
    public void RaiseBannerLoaded(string id) => BannerLoaded?.Invoke(id);
}
