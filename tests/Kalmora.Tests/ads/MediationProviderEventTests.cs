/*
 * Checks how MediationAdsProvider turns the events of the ad service into readiness, callbacks and
 * reloads. The tests start from an initialised ProviderFixture, whose call list is emptied after
 * set-up, so the load counts leave out the first loads. A test raises events on the scripted
 * service, then reads its recorded calls, the provider's state and the values collected by
 * Reports. The retry tests also step the scene, since a reload waits for game time to pass.
 */
using static AdsProvider;

namespace Kalmora.Tests.Ads;

public sealed class MediationProviderEventTests
{
    private const string Int = ProviderFixture.Interstitial;
    private const string Rv = ProviderFixture.Rewarded;

    [Fact]
    public void Readiness_follows_the_service_per_kind()
    {
        var f = new ProviderFixture().Initialised();
        f.Sdk.RaiseInterstitialLoaded(Int);

        // One loaded interstitial answers for two kinds, because the skippable video uses the
        // interstitial unit. A kind outside the known ones, such as 9, gets false and no
        // exception.
        Assert.True(f.Provider.IsAdReady(AdType.interstitial));
        Assert.True(f.Provider.IsAdReady(AdType.skipablevideo));
        Assert.False(f.Provider.IsAdReady(AdType.unskipablevideo));
        Assert.False(f.Provider.IsAdReady(AdType.banner));
        Assert.False(f.Provider.IsAdReady((AdType)9));

        f.Sdk.RaiseRewardedLoaded(Rv);
        Assert.True(f.Provider.IsAdReady(AdType.unskipablevideo));
    }

    [Theory]
    [InlineData(AdType.interstitial, "show interstitial int-unit level-end")]
    [InlineData(AdType.skipablevideo, "show interstitial int-unit level-end")]
    [InlineData(AdType.unskipablevideo, "show rewarded rv-unit level-end")]
    public void A_show_of_a_ready_ad_reaches_the_service_with_its_placement(AdType type, string call)
    {
        var f = new ProviderFixture().Initialised();
        f.Sdk.RaiseInterstitialLoaded(Int);
        f.Sdk.RaiseRewardedLoaded(Rv);

        f.Provider.ShowAd(type, null, "level-end");

        Assert.Equal([call], f.Sdk.Calls.Where(c => c.StartsWith("show", StringComparison.Ordinal)));
        // Both flags are set by the show call itself: no displayed event has been raised at this
        // point.
        Assert.True(f.Provider.Showing);
        Assert.True(f.Provider.WaitingForAdEnd);
    }

    [Fact]
    public void An_empty_placement_is_passed_as_none_and_an_ad_not_ready_is_not_shown()
    {
        var f = new ProviderFixture().Initialised();
        // Nothing is loaded yet, so this call must stop before the service and leave Showing
        // false; a provider left in the showing state would refuse the second call.
        f.Provider.ShowAd(AdType.unskipablevideo, null, "");
        Assert.DoesNotContain(f.Sdk.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
        Assert.False(f.Provider.Showing);

        f.Sdk.RaiseRewardedLoaded(Rv);
        f.Provider.ShowAd(AdType.unskipablevideo, null, "");

        // The dash is how the scripted service writes a null placement, so the empty string has
        // become null on the way.
        Assert.Contains("show rewarded rv-unit -", f.Sdk.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_video_watched_to_the_end_reports_twice_in_the_order_of_the_events(bool rewardFirst)
    {
        var f = new ProviderFixture().Initialised();
        f.Sdk.RaiseRewardedLoaded(Rv);
        var reports = new Reports();
        f.Provider.ShowAd(AdType.unskipablevideo, reports.Callback, null);
        f.Sdk.RaiseRewardedDisplayed(Rv);
        f.Sdk.RaiseRewardedClicked(Rv);
        Assert.Empty(reports.Values);

        // The reward event reports true and the hidden event reports false, each as it arrives. A
        // caller must therefore cope with a false that is followed by a true for the same ad.
        if (rewardFirst)
        {
            f.Sdk.RaiseReward(Rv);
            f.Sdk.RaiseRewardedHidden(Rv);
        }
        else
        {
            f.Sdk.RaiseRewardedHidden(Rv);
            f.Sdk.RaiseReward(Rv);
        }

        Assert.Equal(rewardFirst ? [true, false] : [false, true], reports.Values);
        Assert.False(f.Provider.Showing);
        // A full watch leads to two loads, against one when the hidden event comes alone, as in
        // the closed-early test.
        Assert.Equal(2, f.CountOf("load rewarded rv-unit"));
    }

    [Fact]
    public void Closed_early_reports_false_once_and_loads_the_next()
    {
        var f = new ProviderFixture().Initialised();
        f.Sdk.RaiseRewardedLoaded(Rv);
        var reports = new Reports();
        f.Provider.ShowAd(AdType.unskipablevideo, reports.Callback, null);

        f.Sdk.RaiseRewardedHidden(Rv);

        Assert.Equal([false], reports.Values);
        Assert.Equal(1, f.CountOf("load rewarded rv-unit"));
        // The callback stays stored after the ad closes, because the reward event may come after
        // the hidden one and still has to reach it.
        Assert.NotNull(f.Provider.OnFinish);
    }

    /// <summary>
    /// A rewarded video that could not be displayed reports false, so it does not count as watched.
    /// An interstitial reports true, the same result as one that was shown and closed.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Display_failures_report_false_for_rewarded_true_for_interstitials_and_reload(bool rewarded, bool expected)
    {
        var f = new ProviderFixture().Initialised();
        f.Sdk.RaiseRewardedLoaded(Rv);
        f.Sdk.RaiseInterstitialLoaded(Int);
        var reports = new Reports();
        f.Provider.ShowAd(rewarded ? AdType.unskipablevideo : AdType.interstitial, reports.Callback, null);

        if (rewarded) f.Sdk.RaiseRewardedDisplayFailed(Rv, -24);
        else f.Sdk.RaiseInterstitialDisplayFailed(Int, -24);

        Assert.Equal([expected], reports.Values);
        Assert.False(f.Provider.Showing);
        Assert.Equal(1, f.CountOf(rewarded ? "load rewarded rv-unit" : "load interstitial int-unit"));
    }

    [Fact]
    public void A_closed_interstitial_reports_true()
    {
        var f = new ProviderFixture().Initialised();
        f.Sdk.RaiseInterstitialLoaded(Int);
        var reports = new Reports();
        f.Provider.ShowAd(AdType.skipablevideo, reports.Callback, null);

        // The show asked for a skippable video, yet it is the interstitial events that end it,
        // since both kinds share that unit.
        f.Sdk.RaiseInterstitialDisplayed(Int);
        f.Sdk.RaiseInterstitialHidden(Int);

        Assert.Equal([true], reports.Values);
        Assert.Equal(1, f.CountOf("load interstitial int-unit"));
    }

    [Fact]
    public void While_an_ad_is_on_the_screen_nothing_is_ready_and_a_show_keeps_the_first_callback()
    {
        var f = new ProviderFixture().Initialised();
        f.Sdk.RaiseRewardedLoaded(Rv);
        f.Sdk.RaiseInterstitialLoaded(Int);
        var first = new Reports();
        var second = new Reports();
        f.Provider.ShowAd(AdType.unskipablevideo, first.Callback, null);

        // The interstitial is still loaded in the service. The answer is false because another ad
        // is showing, and it turns true again once that ad is hidden.
        Assert.False(f.Provider.IsAdReady(AdType.interstitial));
        // This show must be dropped before it stores its callback; otherwise the hidden event
        // below would report to the second caller and the first would hear nothing.
        f.Provider.ShowAd(AdType.interstitial, second.Callback, null);
        f.Sdk.RaiseRewardedHidden(Rv);

        Assert.Equal([false], first.Values);
        Assert.Empty(second.Values);
        Assert.Single(f.Sdk.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
        Assert.True(f.Provider.IsAdReady(AdType.interstitial));
    }

    [Fact]
    public void Failed_loads_are_retried_after_two_three_and_four_seconds_and_a_success_starts_again_at_two()
    {
        var f = new ProviderFixture().Initialised();
        var loads = new List<int>();
        int frame = 0;
        // Steps one frame at a time and notes the frame at which the load count rose. The frame
        // counter runs on across calls, so the noted numbers count from the first failure.
        void Run(float seconds)
        {
            for (int i = 0; i < (int)Math.Round(seconds * 64f); i++)
            {
                int before = f.CountOf("load interstitial int-unit");
                f.Step();
                frame++;
                if (f.CountOf("load interstitial int-unit") > before) loads.Add(frame);
            }
        }

        f.Sdk.RaiseInterstitialLoadFailed(Int, 204);
        // Each run lasts half a second longer than the delay it waits for, so the reload falls
        // inside it. The runs take 160, 224 and 288 frames, which puts the later failures at
        // frames 160, 384 and 672.
        Run(2.5f);
        f.Sdk.RaiseInterstitialLoadFailed(Int, 204);
        Run(3.5f);
        f.Sdk.RaiseInterstitialLoadFailed(Int, 204);
        Run(4.5f);
        // The success sets the attempt count back, so the failure right after it waits two seconds
        // again and reloads at frame 672 + 128 = 800.
        f.Sdk.RaiseInterstitialLoaded(Int);
        f.Sdk.RaiseInterstitialLoadFailed(Int, 204);
        Run(2.5f);

        // Each retry lands on the frame at which its delay of game time has passed.
        Assert.Equal([2 * 64, 160 + 3 * 64, 160 + 224 + 4 * 64, 160 + 224 + 288 + 2 * 64], loads);
        Assert.Equal(1, f.Provider.InterstitialRetryAttempt);
        Assert.Equal(4, f.Log.Count("warning: OnInterstitialFailedEvent 204"));
        Assert.Equal(1, f.Log.Count("OnInterstitialLoadedEvent"));
    }

    [Fact]
    public void A_pending_rewarded_retry_stands_still_while_the_game_is_paused()
    {
        var f = new ProviderFixture().Initialised();
        f.Sdk.RaiseRewardedLoadFailed(Rv, 204);
        f.Sdk.RaiseRewardedLoadFailed(Rv, 204);
        Assert.Equal(2, f.Provider.RewardedRetryAttempt);

        f.Scene.Clock.TimeScale = 0f;
        // This steps 3840 frames at time scale 0, far more than either delay needs, so a delay
        // counted in frames or real time would fail here.
        f.Seconds(60f);
        Assert.Equal(0, f.CountOf("load rewarded rv-unit"));

        f.Scene.Clock.TimeScale = 1f;
        f.Seconds(3f);

        // Both failures scheduled a reload: after 2 s and after 3 s of game time.
        Assert.Equal(2, f.CountOf("load rewarded rv-unit"));
        Assert.Equal(2, f.Log.Count("warning: OnRewardedAdFailedEvent 204"));
        f.Sdk.RaiseRewardedLoaded(Rv);
        Assert.Equal(0, f.Provider.RewardedRetryAttempt);
        Assert.Contains("OnRewardedAdLoadedEvent", f.Log.Lines);
    }
}
