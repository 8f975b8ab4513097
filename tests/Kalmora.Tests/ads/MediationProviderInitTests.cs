/*
 * Checks how MediationAdsProvider starts the ad service. Init copies the unit ids, passes the key
 * and asks the service to start; the service's initialised event then sets the age flag, loads the
 * ads and marks the provider as inited. Some tests call Init themselves to look at the state
 * between these two steps, while others use Initialised, which plays both and empties the call
 * list. Banners are set up apart from this path, through InitializeBannerAds.
 */
using static AdsProvider;

namespace Kalmora.Tests.Ads;

public sealed class MediationProviderInitTests
{
    [Fact]
    public void Construction_defaults_of_the_unit_ids_are_the_placeholders()
    {
        var provider = new Kalmora.Platform.Node().AddComponent<MediationAdsProvider>();

        Assert.Equal("YOUR_BANNER_AD_UNIT_ID", provider.BannerAdUnitIdAndroid);
        Assert.Equal("YOUR_BANNER_AD_UNIT_ID", provider.BannerAdUnitIdIOS);
        Assert.Equal("YOUR_INTERSTITIAL_AD_UNIT_ID", provider.InterstitialAdUnitIdAndroid);
        Assert.Equal("YOUR_INTERSTITIAL_AD_UNIT_ID", provider.InterstitialAdUnitIdIOS);
        Assert.Equal("YOUR_REWARDED_AD_UNIT_ID", provider.RewardedAdUnitIdAndroid);
        Assert.Equal("YOUR_REWARDED_AD_UNIT_ID", provider.RewardedAdUnitIdIOS);
    }

    [Fact]
    public void Init_copies_the_android_ids_gives_the_key_starts_the_service_and_logs_without_the_key()
    {
        var f = new ProviderFixture(p =>
        {
            // The iOS ids differ from the Android ones, so the asserts below can tell which set
            // Init has copied.
            p.InterstitialAdUnitIdIOS = "ios-int";
            p.RewardedAdUnitIdIOS = "ios-rv";
            p.BannerAdUnitIdAndroid = "banner-unit";
        });

        f.Provider.Init();

        Assert.Equal("int-unit", f.Provider.InterstitialAdUnitId);
        Assert.Equal("rv-unit", f.Provider.RewardedAdUnitId);
        Assert.Equal("banner-unit", f.Provider.BannerAdUnitId);
        Assert.Equal(["key", "initialize"], f.Sdk.Calls);
        Assert.Equal("test-key", f.Sdk.Key);
        Assert.Equal([MediationAdsProvider.InitStartedLine], f.Log.Lines);
        Assert.DoesNotContain(f.Log.Lines, l => l.Contains("test-key"));
        // Init only asks for the start. Inited stays false until the service raises its event.
        Assert.False(f.Provider.Inited);
    }

    [Fact]
    public void The_service_report_tells_the_age_sets_up_both_kinds_loads_them_and_marks_the_provider_inited()
    {
        var f = new ProviderFixture();
        f.Provider.Init();
        // Drops the line written by Init, so the log holds just what the report adds. The service
        // calls are kept, which is why key and initialize still lead the list below.
        f.Log.Clear();

        f.Sdk.RaiseInitialized();

        Assert.True(f.Provider.Inited);
        Assert.Equal(["key", "initialize", "age True", "load interstitial int-unit", "load rewarded rv-unit"], f.Sdk.Calls);
        // Ordinary news of the service is info: an error line is kept for a real fault.
        Assert.Equal([MediationAdsProvider.SdkInitializedLine, MediationAdsProvider.AdsInitializedLine], f.Log.Lines);
    }

    /// <summary>
    /// Null means that no age is written to the settings, and that counts as restricted. The limit
    /// falls between 12, which is restricted, and 13, which is not.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(12, true)]
    [InlineData(0, true)]
    [InlineData(13, false)]
    [InlineData(40, false)]
    public void The_user_is_age_restricted_below_thirteen_and_with_nothing_stored(int? age, bool restricted)
    {
        var f = new ProviderFixture();
        if (age is int stored) f.Settings.SetInt("AgeSettings", stored);

        f.Initialised();

        Assert.Equal(restricted, f.Sdk.AgeRestricted);
    }

    [Fact]
    public void Empty_unit_ids_skip_their_kind_and_a_second_init_before_the_report_subscribes_again()
    {
        var f = new ProviderFixture(p => p.InterstitialAdUnitIdAndroid = "");
        f.Provider.Init();
        f.Provider.Init();
        // Each Init before the report adds one more handler, so a single report runs the set-up
        // twice. That is where the two rewarded loads below come from.
        Assert.Equal(2, f.Sdk.SdkInitializedHandlers);

        f.Sdk.RaiseInitialized();

        // CountOf compares whole lines, so the text ends in a space: that is exactly what a load
        // with an empty id would record.
        Assert.Equal(0, f.CountOf("load interstitial "));
        Assert.Equal(2, f.CountOf("load rewarded rv-unit"));
        // Once the report has come, a further Init starts nothing, and the count stays at the two
        // calls made before it.
        f.Provider.Init();
        Assert.Equal(2, f.CountOf("initialize"));
    }

    [Fact]
    public void Debug_opens_the_mediation_debugger_once_the_service_is_set_up()
    {
        var plain = new ProviderFixture().Initialised();
        var debug = new ProviderFixture(p => p.Debug = true);
        debug.Provider.Init();
        Assert.DoesNotContain("debugger", debug.Sdk.Calls);

        debug.Sdk.RaiseInitialized();

        Assert.Equal("debugger", debug.Sdk.Calls[^1]);
        Assert.DoesNotContain("debugger", plain.Sdk.Calls);
    }

    [Fact]
    public void A_show_before_the_service_is_set_up_starts_it_and_reports_nothing()
    {
        var f = new ProviderFixture();
        var reports = new Reports();
        // Puts the unit in the ready set directly, so the show is held back by the missing set-up
        // and not by a missing ad.
        f.Sdk.ReadyRewarded.Add(ProviderFixture.Rewarded);

        f.Provider.ShowAd(AdType.unskipablevideo, reports.Callback, null);

        Assert.Equal(["key", "initialize"], f.Sdk.Calls);
        Assert.Empty(reports.Values);
        // The callback is not kept, so an event that comes later has nobody to report to for this
        // show.
        Assert.Null(f.Provider.OnFinish);
    }

    [Fact]
    public void Without_a_service_init_fails_with_a_clear_error_that_the_controller_logs()
    {
        var scene = Kalmora.Tests.Platform.TestScene.Create(out var log);
        var node = scene.CreateNode("Ads");
        var provider = node.AddComponent<MediationAdsProvider>();
        var controller = node.AddComponent<AdsController>();
        controller.Providers = [provider];
        scene.Load();

        // The step lets the controller start its provider, which has no Sdk. The exception must
        // end as a log line with Ready left false, and not come out of Step.
        scene.Step(Kalmora.Tests.Platform.TestScene.Frame);

        Assert.False(controller.Ready);
        Assert.Contains("error: Error: MediationAdsProvider has no ad-mediation service set", log.Lines);
    }

    [Fact]
    public void The_banner_set_up_creates_a_green_bottom_banner_and_its_load_makes_a_banner_ready()
    {
        var f = new ProviderFixture(p => p.BannerAdUnitIdAndroid = "banner-unit").Initialised();
        Assert.False(f.Provider.IsAdReady(AdType.banner));

        f.Provider.InitializeBannerAds();
        f.Sdk.RaiseBannerLoaded("banner-unit");
        f.Provider.ShowAd(AdType.banner, null, null);
        f.Provider.HideAd(AdType.banner);
        // Hiding an interstitial must reach no service method; the exact call list below would
        // show an extra line.
        f.Provider.HideAd(AdType.interstitial);

        // The banner is still ready after being shown and hidden, unlike a full-screen ad, whose
        // unit is used up by its show.
        Assert.True(f.Provider.IsAdReady(AdType.banner));
        Assert.Equal(["create banner banner-unit BottomCenter", "banner colour banner-unit", "show banner banner-unit", "hide banner banner-unit"], f.Sdk.Calls);
        Assert.Equal(new Kalmora.Platform.Color(0f, 1f, 0f, 1f), MediationAdsProvider.BannerBackground);
    }
}
