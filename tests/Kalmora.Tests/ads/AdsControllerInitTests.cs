/*
 * Checks how an ads controller starts up: a routine run by the first frame waits for any ads
 * settings, hands them to the providers and initialises each one. The tests build a
 * ControllerFixture, change the controller or its providers, and only then load the scene and step
 * it, because the first step already runs that routine. Time moves only through Step, 1/64 s a
 * frame, so waits are counted in frames. Results are read from Ready, the providers' InitCalls and
 * the log lines.
 */
using Kalmora.Platform;
using Kalmora.Tests.Platform;
using static AdsProvider;

namespace Kalmora.Tests.Ads;

public sealed class AdsControllerInitTests
{
    [Fact]
    public void Without_ads_settings_the_providers_get_no_settings_and_are_initialised_on_start()
    {
        var f = new ControllerFixture(("a", 100f, true, true), ("b", 100f, true, true));
        f.Scene.Load();
        // Loading the scene is not enough; the controller starts in the first stepped frame.
        Assert.False(f.Controller.Ready);

        f.Step();

        Assert.True(f.Controller.Ready);
        Assert.All(f.Providers, p => Assert.Equal(1, p.InitCalls));
        Assert.All(f.Providers, p => Assert.True(p.Inited));
        Assert.All(f.Providers, p => Assert.Null(p.AdsSettings));
    }

    [Fact]
    public void With_ads_settings_the_routine_waits_until_they_are_ready_and_hands_them_over()
    {
        var f = new ControllerFixture(("a", 100f, true, true));
        var settings = f.Systems.AddComponent<RemoteAdsSettings>();
        // An endless fetch keeps the settings from becoming ready by themselves, so only MarkReady
        // below can end the wait.
        settings.FetchSeconds = float.PositiveInfinity;
        f.Controller.AdsSettings = settings;
        f.Scene.Load();

        f.Step(100);
        Assert.False(f.Controller.Ready);
        Assert.Equal(0, f.Providers[0].InitCalls);
        Assert.False(f.Controller.IsAdReady(AdType.unskipablevideo));

        settings.MarkReady();
        f.Step();

        Assert.True(f.Controller.Ready);
        Assert.Same(settings, f.Providers[0].AdsSettings);
        Assert.Equal(1, f.Providers[0].InitCalls);
    }

    [Fact]
    public void Settings_that_never_get_ready_are_given_up_after_thirty_real_seconds_even_with_the_game_paused()
    {
        var f = new ControllerFixture(("a", 100f, true, true));
        var settings = f.Systems.AddComponent<RemoteAdsSettings>();
        settings.FetchSeconds = float.PositiveInfinity;
        f.Controller.AdsSettings = settings;
        // With game time stopped, the wait can end only if it is measured on unscaled time.
        f.Scene.Clock.TimeScale = 0f;
        f.Scene.Load();

        // The start frame, then 30 s less one frame of 1/64 s: still waiting.
        f.Step(1 + 30 * 64 - 1);
        Assert.False(f.Controller.Ready);

        // This is frame 1921: the start frame plus 30 * 64 = 1920 frames, which completes the 30
        // s.
        f.Step();

        Assert.True(f.Controller.Ready);
        // Giving up ends only the wait; the provider still receives the settings object although
        // it is not ready.
        Assert.Same(settings, f.Providers[0].AdsSettings);
        Assert.False(settings.Ready);
    }

    [Fact]
    public void Missing_providers_list_is_logged_and_the_controller_is_ready_with_nothing_to_show()
    {
        var f = new ControllerFixture();
        // The fixture's constructor fills the list, so it has to be cleared afterwards and before
        // the start.
        f.Controller.Providers = null;
        var reports = new Reports();

        f.Started();
        f.Controller.ShowAd(AdType.unskipablevideo, reports.Callback, null);

        Assert.Contains("error: Providers is null", f.Log.Lines);
        Assert.False(f.Controller.IsAdReady(AdType.unskipablevideo));
        Assert.Equal([false], reports.Values);
    }

    [Fact]
    public void Missing_entries_are_logged_in_both_passes_by_index_and_the_others_initialised()
    {
        var f = new ControllerFixture(("a", 100f, true, true), ("b", 100f, true, true));
        var destroyed = ScriptedProvider.On(f.Systems, "gone");
        f.Controller.Providers = [f.Providers[0], null, f.Providers[1], destroyed];
        f.Scene.Load();
        // Destroyed after loading but before the first step, so the list still holds a reference
        // at index 3, which must be reported like the plain null at index 1.
        f.Scene.DestroyImmediate(destroyed.Node);

        f.Step();

        var errors = f.Log.Lines.Where(l => l.Contains("Null provider")).ToList();
        // The first number is the pass and the last is the list index. The first pass covers the
        // whole list before the second begins, hence 1, 3 and then 1, 3 again.
        Assert.Equal(["error: 1 Null provider 1", "error: 1 Null provider 3", "error: 2 Null provider 1", "error: 2 Null provider 3"], errors);
        Assert.True(f.Controller.Ready);
        Assert.All(f.Providers, p => Assert.Equal(1, p.InitCalls));
    }

    [Fact]
    public void An_error_while_initialising_is_logged_and_leaves_the_controller_not_ready_for_the_run()
    {
        var f = new ControllerFixture(("a", 100f, true, true), ("b", 100f, true, true));
        f.Providers[0].ThrowOnInit = new InvalidOperationException("no service");
        // The second provider has an ad ready, so the false report below can come only from the
        // controller not being ready.
        f.Providers[1].Ready(AdType.unskipablevideo);
        var reports = new Reports();
        f.Scene.Load();

        // The exception ends the routine before the second provider's turn, and the two further
        // frames show that it is not resumed.
        f.Step(3);
        f.Controller.ShowAd(AdType.unskipablevideo, reports.Callback, null);

        Assert.Contains("error: Error: no service", f.Log.Lines);
        Assert.False(f.Controller.Ready);
        Assert.Equal(0, f.Providers[1].InitCalls);
        Assert.False(f.Controller.IsAdReady(AdType.unskipablevideo));
        Assert.Equal([false], reports.Values);
        Assert.Empty(f.Providers[1].Shows);
    }

    [Fact]
    public void Start_asks_the_screen_never_to_sleep()
    {
        var f = new ControllerFixture();
        var screen = new DeviceScreen();
        f.Controller.DeviceScreen = screen;

        f.Started();

        Assert.True(screen.NeverSleep);
    }
}
