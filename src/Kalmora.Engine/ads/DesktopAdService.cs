using System.Globalization;

namespace Kalmora.Platform;

/// <summary>
/// The desktop's own ad service. Loads take a moment of real time and fail now and then (a chance
/// drawn from its random source), so the game's retries run as on a phone. A shown interstitial or
/// rewarded ad is the full-screen <see cref="AdVideoPanel"/>: the game stands paused (time scale 0)
/// while it plays, and the previous time scale is back before the service reports the end. A
/// rewarded ad watched to the end reports the reward and then the close; closed early, only the close.
/// </summary>
public sealed class DesktopAdService : Component, IAdMediationSdk
{
    public const float InitSeconds = 0.25f;
    public static readonly AdReward Reward = new("moves", 5);

    private readonly List<DesktopAdUnit> units = new();
    private readonly List<PendingEvent> pending = new();
    private readonly List<PendingEvent> raising = new();
    private float initRemaining = -1f;
    private DesktopAdUnit? shown;
    private float timeScaleBeforeAd = 1f;

    private enum EventKind { Initialized, Displayed, DisplayFailed }

    private readonly record struct PendingEvent(EventKind Kind, DesktopAdUnit? Unit, int Code);

    /// <summary>Draws load times and failures; the scene's random source when not set.</summary>
    public IRandomSource? Random { get; set; }

    /// <summary>The full-screen panel that plays an ad; set when the scene is composed.</summary>
    public AdVideoPanel? Panel { get; set; }

    public float LoadFailurePercent { get; set; } = AdsConfiguration.DefaultLoadFailurePercent;
    public float MinLoadSeconds { get; set; } = AdsConfiguration.DefaultMinLoadSeconds;
    public float MaxLoadSeconds { get; set; } = AdsConfiguration.DefaultMaxLoadSeconds;

    public bool IsInitialized { get; private set; }
    public bool HasSdkKey { get; private set; }
    public bool AgeRestricted { get; private set; }

    /// <summary>True while an ad is on the screen.</summary>
    public bool IsShowing => shown != null;

    public IReadOnlyList<DesktopAdUnit> Units => units;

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

    // The key only matters to a real network; this service notes that one was given, nothing more.
    public void SetSdkKey(string sdkKey) => HasSdkKey = !string.IsNullOrEmpty(sdkKey);

    public void InitializeSdk()
    {
        if (IsInitialized) pending.Add(new PendingEvent(EventKind.Initialized, null, 0));
        else if (initRemaining < 0f) initRemaining = InitSeconds;
    }

    public void SetIsAgeRestrictedUser(bool ageRestricted)
    {
        AgeRestricted = ageRestricted;
        if (Panel != null) Panel.AgeRestricted = ageRestricted;
    }

    /// <summary>Writes the service's state to the log: set-up, each unit's kind and state (never the key).</summary>
    public void ShowMediationDebugger()
    {
        var log = Scene!.Log;
        log.Info($"ad service: {(IsInitialized ? "initialised" : "not initialised")}, SDK key {(HasSdkKey ? "set" : "not set")}, " +
            $"age-restricted {(AgeRestricted ? "yes" : "no")}, load failure chance {LoadFailurePercent.ToString(CultureInfo.InvariantCulture)} %");
        foreach (var unit in units)
            log.Info($"ad service: {unit.Kind} unit: {unit.State}, {unit.Loads} loads, {unit.Failures} failed");
    }

    public void LoadInterstitial(string adUnitId) => Load(AdKind.Interstitial, adUnitId);
    public bool IsInterstitialReady(string adUnitId) => IsReady(AdKind.Interstitial, adUnitId);
    public void ShowInterstitial(string adUnitId, string? placement) => Show(AdKind.Interstitial, adUnitId);

    public void LoadRewardedAd(string adUnitId) => Load(AdKind.Rewarded, adUnitId);
    public bool IsRewardedAdReady(string adUnitId) => IsReady(AdKind.Rewarded, adUnitId);
    public void ShowRewardedAd(string adUnitId, string? placement) => Show(AdKind.Rewarded, adUnitId);

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        var unit = Unit(AdKind.Banner, adUnitId);
        unit.Position = position;
        Load(AdKind.Banner, adUnitId);
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color) => Unit(AdKind.Banner, adUnitId).Background = color;

    public void ShowBanner(string adUnitId) => Unit(AdKind.Banner, adUnitId).Visible = true;

    public void HideBanner(string adUnitId) => Unit(AdKind.Banner, adUnitId).Visible = false;

    /// <summary>Closes the ad on the screen early (the Esc key); false when none shows.</summary>
    public bool CloseShownAd() => shown != null && Panel != null && Panel.Close();

    public DesktopAdUnit? FindUnit(AdKind kind, string adUnitId)
    {
        for (int i = 0; i < units.Count; i++)
            if (units[i].Kind == kind && string.Equals(units[i].Id, adUnitId, StringComparison.Ordinal)) return units[i];
        return null;
    }

    protected internal override void OnFrame()
    {
        float delta = Clock.UnscaledDeltaTime;
        if (initRemaining >= 0f)
        {
            initRemaining -= delta;
            if (initRemaining <= 0f)
            {
                initRemaining = -1f;
                IsInitialized = true;
                pending.Add(new PendingEvent(EventKind.Initialized, null, 0));
            }
        }
        RaisePending();

        // Handlers may ask for new loads while this runs; those join the list and wait a frame.
        int count = units.Count;
        for (int i = 0; i < count; i++)
        {
            var unit = units[i];
            if (unit.State != AdUnitState.Loading) continue;
            unit.Remaining -= delta;
            if (unit.Remaining > 0f) continue;
            if (Draw().Range(0f, 100f) < LoadFailurePercent)
            {
                unit.State = AdUnitState.Empty;
                unit.Failures++;
                RaiseLoadFailed(unit, AdErrorCodes.NoFill);
            }
            else
            {
                unit.State = AdUnitState.Ready;
                RaiseLoaded(unit);
            }
        }
    }

    private IRandomSource Draw() => Random ?? Scene!.Random;

    private DesktopAdUnit Unit(AdKind kind, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        var unit = FindUnit(kind, adUnitId);
        if (unit != null) return unit;
        unit = new DesktopAdUnit(kind, adUnitId);
        units.Add(unit);
        return unit;
    }

    private void Load(AdKind kind, string adUnitId)
    {
        var unit = Unit(kind, adUnitId);
        // A load while one is under way, or while an ad waits to be shown, changes nothing.
        if (unit.State != AdUnitState.Empty) return;
        unit.Loads++;
        unit.State = AdUnitState.Loading;
        float min = Math.Max(0f, MinLoadSeconds), max = Math.Max(min, MaxLoadSeconds);
        unit.Remaining = Draw().Range(min, max);
        if (!IsInitialized) unit.Remaining = Math.Max(unit.Remaining, InitSeconds);
    }

    private bool IsReady(AdKind kind, string adUnitId) =>
        FindUnit(kind, adUnitId) is { State: AdUnitState.Ready } && IsInitialized;

    private void Show(AdKind kind, string adUnitId)
    {
        var unit = Unit(kind, adUnitId);
        int fault = !IsInitialized ? AdErrorCodes.NotInitialized
            : shown != null ? AdErrorCodes.AlreadyShowing
            : unit.State != AdUnitState.Ready || Panel == null ? AdErrorCodes.NotReady
            : 0;
        if (fault != 0)
        {
            pending.Add(new PendingEvent(EventKind.DisplayFailed, unit, fault));
            return;
        }

        unit.State = AdUnitState.Empty;
        shown = unit;
        var clock = Clock;
        timeScaleBeforeAd = clock.TimeScale;
        clock.TimeScale = 0f;
        Panel!.Open(kind == AdKind.Rewarded, this);
        pending.Add(new PendingEvent(EventKind.Displayed, unit, 0));
    }

    /// <summary>The panel has closed: restores the time scale, then reports the reward (when earned) and the close.</summary>
    internal void PanelClosed(bool rewardEarned)
    {
        var unit = shown;
        if (unit == null) return;
        shown = null;
        Clock.TimeScale = timeScaleBeforeAd;
        if (unit.Kind == AdKind.Rewarded)
        {
            if (rewardEarned) RewardedAdReceivedReward?.Invoke(unit.Id, Reward);
            RewardedAdHidden?.Invoke(unit.Id);
        }
        else
        {
            InterstitialHidden?.Invoke(unit.Id);
        }
    }

    /// <summary>The player clicked the card of the ad on the screen.</summary>
    internal void PanelClicked()
    {
        if (shown is { Kind: AdKind.Rewarded } unit) RewardedAdClicked?.Invoke(unit.Id);
    }

    private void RaisePending()
    {
        if (pending.Count == 0) return;
        raising.Clear();
        raising.AddRange(pending);
        pending.Clear();
        for (int i = 0; i < raising.Count; i++)
        {
            var e = raising[i];
            switch (e.Kind)
            {
                case EventKind.Initialized:
                    SdkInitialized?.Invoke();
                    break;
                case EventKind.Displayed when e.Unit!.Kind == AdKind.Rewarded:
                    RewardedAdDisplayed?.Invoke(e.Unit.Id);
                    break;
                case EventKind.Displayed:
                    InterstitialDisplayed?.Invoke(e.Unit!.Id);
                    break;
                case EventKind.DisplayFailed when e.Unit!.Kind == AdKind.Rewarded:
                    RewardedAdDisplayFailed?.Invoke(e.Unit.Id, e.Code);
                    break;
                case EventKind.DisplayFailed:
                    InterstitialDisplayFailed?.Invoke(e.Unit!.Id, e.Code);
                    break;
            }
        }
        raising.Clear();
    }

    private void RaiseLoaded(DesktopAdUnit unit)
    {
        switch (unit.Kind)
        {
            case AdKind.Interstitial: InterstitialLoaded?.Invoke(unit.Id); break;
            case AdKind.Rewarded: RewardedAdLoaded?.Invoke(unit.Id); break;
            default: BannerLoaded?.Invoke(unit.Id); break;
        }
    }

    private void RaiseLoadFailed(DesktopAdUnit unit, int code)
    {
        switch (unit.Kind)
        {
            case AdKind.Interstitial: InterstitialLoadFailed?.Invoke(unit.Id, code); break;
            case AdKind.Rewarded: RewardedAdLoadFailed?.Invoke(unit.Id, code); break;
            // A banner that found no fill tries again by itself, as banners do.
            default: Load(AdKind.Banner, unit.Id); break;
        }
    }
}
