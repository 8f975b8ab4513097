/*
 * Checks how AdsController.TryToShowLargeBanner chooses between an interstitial and a skippable
 * video. A test starts a ControllerFixture with one provider, queues the random values the
 * controller will draw, and then reads back what the provider was asked to show. The logging test
 * sets the static debug switch back in a finally block, so a failure there does not leave it on
 * for the tests that follow.
 */
using static AdsProvider;

namespace Kalmora.Tests.Ads;

// The debug-log switch is one per program: every test that turns it on lives in this class, whose
// tests run one after another.
public sealed class LargeBannerTests
{
    /// <summary>
    /// With both kinds ready the draw decides: 0.29 gives the interstitial and 0.3 already gives
    /// the video. With one kind ready that kind is shown even against the draw, as 0.1 and 0.9
    /// show.
    /// </summary>
    [Theory]
    [InlineData(0.29f, true, true, AdType.interstitial)]
    [InlineData(0.3f, true, true, AdType.skipablevideo)]
    [InlineData(0.1f, false, true, AdType.skipablevideo)]
    [InlineData(0.9f, true, false, AdType.interstitial)]
    public void The_draw_picks_an_interstitial_or_a_skippable_video_by_what_is_ready(float draw, bool interstitial, bool skippable, AdType shown)
    {
        var f = new ControllerFixture(("a", 100f, true, true)).Started();
        if (interstitial) f.Providers[0].Ready(AdType.interstitial);
        if (skippable) f.Providers[0].Ready(AdType.skipablevideo);
        f.Random.Enqueue(draw, 0f);
        var reports = new Reports();

        Assert.True(f.Controller.TryToShowLargeBanner(useOwnAds: true, reports.Callback));

        Assert.Equal([(shown, (string?)null)], f.Providers[0].Shows);
        Assert.Equal((0f, 1f), f.Random.FloatDraws[0]);
        f.Providers[0].LastCallback!(true);
        Assert.Equal([true], reports.Values);
    }

    [Fact]
    public void With_nothing_ready_it_answers_false_and_shows_nothing()
    {
        var f = new ControllerFixture(("a", 100f, true, true)).Started();
        f.Random.Enqueue(0.1f);

        Assert.False(f.Controller.TryToShowLargeBanner(false, null));
        Assert.Empty(f.Providers[0].Shows);
    }

    [Fact]
    public void The_draw_is_logged_only_with_debug_logs_on()
    {
        var f = new ControllerFixture(("a", 100f, true, true)).Started();
        // Each call takes one value, so 0.25 goes to the call with logs off and must leave no
        // line.
        f.Random.Enqueue(0.25f, 0.5f);
        try
        {
            f.Controller.TryToShowLargeBanner(false, null);
            AdsController.DebugLogs = true;
            f.Controller.TryToShowLargeBanner(false, null);
        }
        finally
        {
            AdsController.DebugLogs = false;
        }

        Assert.Equal(["Rnd 0.5"], f.Log.Lines.Where(l => l.StartsWith("Rnd", StringComparison.Ordinal)));
    }
}
