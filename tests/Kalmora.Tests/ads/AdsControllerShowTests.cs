/*
 * Checks how a running ads controller picks a provider for a show, and how it handles banners,
 * per-frame callbacks and video helpers. A show takes the providers of the even or odd pass
 * according to Count, draws a number for each against its Chance, and falls back to the first
 * ready one if no draw picks any. ScriptedRandom supplies the draws and fails on an unscripted
 * one, so the number queued is part of each test. ScriptedProvider records shows without answering
 * them; a test reports the outcome itself through LastCallback.
 */
using static AdsProvider;

namespace Kalmora.Tests.Ads;

public sealed class AdsControllerShowTests
{
    [Fact]
    public void Before_ready_nothing_is_ready_and_a_show_reports_false_at_once()
    {
        var f = new ControllerFixture(("a", 100f, true, true));
        // The provider is ready but the controller has not started, so the false results come from
        // the controller's own state.
        f.Providers[0].Ready(AdType.unskipablevideo);
        var reports = new Reports();

        Assert.False(f.Controller.IsAdReady(AdType.unskipablevideo));
        f.Controller.ShowAd(AdType.unskipablevideo, reports.Callback, null);

        Assert.Equal([false], reports.Values);
        Assert.Empty(f.Providers[0].Shows);
        Assert.Equal(0, f.Controller.Count);
    }

    [Fact]
    public void Debug_mode_reports_true_and_shows_nothing_whatever_the_providers()
    {
        var f = new ControllerFixture(("a", 100f, true, true));
        f.Controller.DebugMode = true;
        var reports = new Reports();

        // One show comes before the start and one after, since debug mode answers true in both
        // states and never reaches the draw.
        f.Controller.ShowAd(AdType.unskipablevideo, reports.Callback, null);
        f.Started();
        f.Controller.ShowAd(AdType.interstitial, reports.Callback, null);

        Assert.Equal([true, true], reports.Values);
        Assert.Empty(f.Providers[0].Shows);
        Assert.Empty(f.Random.FloatDraws);
    }

    [Fact]
    public void The_first_show_uses_the_even_pass_and_the_next_the_odd_pass()
    {
        var f = new ControllerFixture(("even", 100f, false, true), ("odd", 100f, true, false)).Started();
        foreach (var p in f.Providers) p.Ready(AdType.unskipablevideo);
        // One draw for each show: the other provider is left out by its parity flag and must not
        // use up a number. 10 is below the chance of 100, so each draw picks its provider.
        f.Random.Enqueue(10f, 10f);

        f.Controller.ShowAd(AdType.unskipablevideo, null, "second-chance");
        f.Controller.ShowAd(AdType.unskipablevideo, null, null);

        Assert.Equal([(AdType.unskipablevideo, "second-chance")], f.Providers[0].Shows);
        Assert.Equal([(AdType.unskipablevideo, (string?)null)], f.Providers[1].Shows);
        // Count was 0 for the first show, hence the even pass, and 1 for the second, hence the odd
        // one.
        Assert.Equal(2, f.Controller.Count);
        Assert.All(f.Random.FloatDraws, d => Assert.Equal((0f, 100f), d));
    }

    // Three providers taking part in the even pass; each one gets its own draw until one is picked.
    [Theory]
    [InlineData(new float[] { 49f }, new[] { 50f, 50f, 50f }, new[] { true, true, true }, 0, 1)]
    [InlineData(new float[] { 50f, 10f }, new[] { 50f, 50f, 50f }, new[] { true, true, true }, 1, 2)]
    [InlineData(new float[] { 10f, 99f, 0f }, new[] { 50f, 50f, 50f }, new[] { false, true, true }, 2, 3)]
    [InlineData(new float[] { 100f, 100f, 100f }, new[] { 100f, 100f, 100f }, new[] { false, true, true }, 1, 3)]
    [InlineData(new float[] { 0f, 0f, 0f }, new[] { 0f, 0f, 0f }, new[] { false, false, true }, 2, 3)]
    public void Parity_pass_draws_per_candidate_and_falls_back_to_the_first_ready(float[] draws, float[] chances, bool[] ready, int chosen, int drawCount)
    {
        // All providers take part in both passes, so parity excludes none and only draws, chances
        // and readiness decide.
        var f = new ControllerFixture(("a", chances[0], true, true), ("b", chances[1], true, true), ("c", chances[2], true, true)).Started();
        for (int i = 0; i < 3; i++)
            if (ready[i]) f.Providers[i].Ready(AdType.interstitial);
        // A draw must be below the chance to pick: with chances of 50, the draws 50 and 10 skip
        // the first provider and pick the second. A provider that is not ready still uses a draw,
        // as in the row 10, 99, 0, where the first is passed over, the second misses and the third
        // is picked. When all miss, as with 100 against 100, the first ready provider is shown.
        f.Random.Enqueue(draws);

        f.Controller.ShowAd(AdType.interstitial, null, null);

        for (int i = 0; i < 3; i++) Assert.Equal(i == chosen ? 1 : 0, f.Providers[i].Shows.Count);
        Assert.Equal(drawCount, f.Random.FloatDraws.Count);
        Assert.Equal(1, f.Controller.Count);
    }

    [Fact]
    public void Disabled_providers_neither_draw_nor_answer_and_the_callback_goes_to_the_provider()
    {
        var f = new ControllerFixture(("off", 100f, true, true), ("on", 100f, true, true)).Started();
        f.Providers[0].Ready(AdType.unskipablevideo).Enabled = false;
        f.Providers[1].Ready(AdType.unskipablevideo);
        // A single number is queued, because the disabled provider comes first in the list yet
        // must not draw.
        f.Random.Enqueue(5f);
        var reports = new Reports();

        f.Controller.ShowAd(AdType.unskipablevideo, reports.Callback, null);

        Assert.Empty(f.Providers[0].Shows);
        Assert.Single(f.Providers[1].Shows);
        Assert.Single(f.Random.FloatDraws);
        // Once a provider takes the show, the controller reports nothing itself; the result
        // arrives when the provider calls back.
        Assert.Empty(reports.Values);
        f.Providers[1].LastCallback!(true);
        Assert.Equal([true], reports.Values);
    }

    [Fact]
    public void With_nothing_ready_a_show_reports_false_and_does_not_count()
    {
        var f = new ControllerFixture(("a", 100f, true, true)).Started();
        f.Providers[0].Ready(AdType.interstitial);
        // A draw of 1 is well below the chance of 100, so only the missing ad of the asked type
        // prevents the show.
        f.Random.Enqueue(1f);
        var reports = new Reports();

        Assert.False(f.Controller.IsAdReady(AdType.unskipablevideo));
        Assert.True(f.Controller.IsAdReady(AdType.interstitial));
        f.Controller.ShowAd(AdType.unskipablevideo, reports.Callback, null);

        Assert.Equal([false], reports.Values);
        Assert.Empty(f.Providers[0].Shows);
        Assert.Equal(0, f.Controller.Count);
    }

    [Fact]
    public void Remove_provider_takes_out_every_provider_of_that_name()
    {
        var f = new ControllerFixture(("x", 100f, true, true), ("y", 100f, true, true), ("x", 100f, true, true));
        // The list is now x, null, y, x. The removal has to step over the null entry and leave it
        // in place.
        f.Controller.Providers!.Insert(1, null);

        f.Controller.RemoveProvider("x");

        Assert.Equal([null, f.Providers[1]], f.Controller.Providers);
    }

    [Fact]
    public void Banners_any_provider_showing_one_counts_and_hiding_reaches_every_provider()
    {
        var f = new ControllerFixture(("a", 100f, true, true), ("b", 100f, true, true)).Started();
        // The provider with the banner is disabled on purpose: both the query and the hiding must
        // still reach it.
        f.Providers[1].Enabled = false;
        f.Providers[1].BannerShowing = true;
        f.Controller.ShowTopBanner();

        Assert.True(f.Controller.IsBannerShowing());
        f.Controller.HideBanner();

        Assert.All(f.Providers, p => Assert.Equal(1, p.HideBannerCalls));
        // Hiding also withdraws the request made by ShowTopBanner, which would otherwise show a
        // banner as soon as one was ready.
        Assert.False(f.Controller.ShouldShowBanner);
    }

    [Fact]
    public void An_asked_for_banner_is_shown_in_the_first_frame_one_is_ready()
    {
        var f = new ControllerFixture(("a", 100f, true, true)).Started();
        f.Controller.ShowTopBanner();
        // No draw is queued for these frames, as waiting for a banner should not use the random
        // source.
        f.Step(3);
        Assert.Empty(f.Providers[0].Shows);
        Assert.True(f.Controller.ShouldShowBanner);

        f.Providers[0].Ready(AdType.banner);
        f.Random.Enqueue(0f);
        f.Step();
        // The second step shows that the request was used up: the banner is still ready, but only
        // one show is recorded.
        f.Step();

        Assert.Equal([(AdType.banner, (string?)null)], f.Providers[0].Shows);
        Assert.False(f.Controller.ShouldShowBanner);
    }

    [Fact]
    public void Update_callbacks_of_enabled_providers_run_every_frame_once_ready()
    {
        var f = new ControllerFixture(("a", 100f, true, true), ("b", 100f, true, true));
        int a = 0, b = 0;
        f.Providers[0].Update = () => a++;
        f.Providers[1].Update = () => b++;
        f.Providers[1].Enabled = false;

        f.Started();
        f.Step(4);

        // Started steps one frame and the test four more. The total of 5 means the callback
        // already runs in the frame in which the controller becomes ready.
        Assert.Equal(5, a);
        Assert.Equal(0, b);
    }

    [Fact]
    public void Video_banner_calls_the_video_finished_callback_only_for_a_completed_video()
    {
        var f = new ControllerFixture(("a", 100f, true, true)).Started();
        int finished = 0;
        f.Controller.OnVideoFinished = () => finished++;

        // With no video ready the call ends quietly, without a show and without calling
        // OnVideoFinished.
        f.Controller.TryToShowVideoBanner();
        Assert.Empty(f.Providers[0].Shows);

        f.Providers[0].Ready(AdType.unskipablevideo);
        f.Random.Enqueue(0f);
        f.Controller.TryToShowVideoBanner();
        // The scripted provider allows its callback to be called twice, so one show covers both
        // the aborted and the completed video.
        f.Providers[0].LastCallback!(false);
        Assert.Equal(0, finished);
        f.Providers[0].LastCallback!(true);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Skippable_video_banner_shows_a_skippable_video_without_callback()
    {
        var f = new ControllerFixture(("a", 100f, true, true)).Started();
        f.Providers[0].Ready(AdType.skipablevideo);
        f.Random.Enqueue(0f);

        f.Controller.TryToShowVideoBannerSkippable(useOwnAds: false);

        Assert.Equal([(AdType.skipablevideo, (string?)null)], f.Providers[0].Shows);
        Assert.Null(f.Providers[0].LastCallback);
    }
}
