/*
 * Runs the ad controller, its provider, the desktop ad service and the video panel together, with
 * the scene clock stepped by hand. The services fixture takes environment values, and a load
 * failure rate of 0 or 100 percent removes chance from whether ads load; load times still vary, so
 * tests wait for readiness or assert ranges. A show opens the panel and stops game time, the panel
 * counts 5 s of real time, and its closing resumes the game and sends the reports through service
 * events to the controller's callback. The last class checks that panel frames allocate no memory.
 */
using Kalmora.Platform;
using Kalmora.Tests.Platform;
using static AdsProvider;

namespace Kalmora.Tests.Ads;

public sealed class DesktopAdServiceTests
{
    [Fact]
    public void Loads_take_between_the_configured_seconds_of_real_time_also_while_the_game_is_paused()
    {
        using var f = new ServicesFixture(new() { ["KALMORA_ADS_LOAD_FAILURE_PERCENT"] = "0" });
        f.Scene.Clock.TimeScale = 0f;
        var loadedAt = new List<float>();
        f.Service.RewardedAdLoaded += _ => loadedAt.Add(f.Scene.Clock.UnscaledTime);
        f.Service.InterstitialLoaded += _ => loadedAt.Add(f.Scene.Clock.UnscaledTime);

        // Set-up takes 0.3 + 0.25 = 0.55 s, so at 0.5 s no load can even have begun.
        f.Seconds(0.5f);
        Assert.False(f.Controller.IsAdReady(AdType.unskipablevideo));
        f.Seconds(3f);

        // One load for each kind. After 3.5 s even the slowest, at 2.55 s plus a few frames, has
        // finished.
        Assert.Equal(2, loadedAt.Count);
        // The settings arrive after 0.3 s and the service is set up 0.25 s later; loads take 0.5 to 2 s.
        Assert.All(loadedAt, t => Assert.InRange(t, 0.3f + 0.25f + 0.5f, 0.3f + 0.25f + 2f + 3f / 64f));
        Assert.True(f.Controller.IsAdReady(AdType.unskipablevideo));
        Assert.True(f.Controller.IsAdReady(AdType.interstitial));
    }

    [Fact]
    public void With_every_load_failing_the_provider_retries_with_growing_delays_of_game_time()
    {
        using var f = new ServicesFixture(new() { ["KALMORA_ADS_LOAD_FAILURE_PERCENT"] = "100" });
        var failedAt = new List<float>();
        f.Service.RewardedAdLoadFailed += (_, code) =>
        {
            Assert.Equal(AdErrorCodes.NoFill, code);
            failedAt.Add(f.Scene.Clock.UnscaledTime);
        };

        // Long enough for four failures at the slowest pace: the first by 2.55 s, then gaps of at
        // most 4, 5 and 6 s, which ends near 17.6 s.
        f.Seconds(20f);

        var unit = f.Service.FindUnit(AdKind.Rewarded, f.Services.AdsProvider.RewardedAdUnitId)!;
        Assert.True(failedAt.Count >= 4, $"only {failedAt.Count} failures");
        Assert.Equal(failedAt.Count, unit.Failures);
        // Each failure raises the attempt by one, and the delay grows with it. The first gap is 2
        // s plus a load, so it must lie between 2.48 and 4.05 s with the tolerances for frame
        // steps.
        Assert.Equal(failedAt.Count, f.Services.AdsProvider.RewardedRetryAttempt);
        // Between two failures: the retry delay (2, 3, 4 ... s) and a load of 0.5 to 2 s.
        for (int i = 1; i < failedAt.Count; i++)
            Assert.InRange(failedAt[i] - failedAt[i - 1], i + 1 + 0.5f - 0.02f, i + 1 + 2f + 0.05f);
        Assert.False(f.Controller.IsAdReady(AdType.unskipablevideo));
    }

    [Fact]
    public void A_watched_rewarded_video_pauses_the_game_counts_down_on_real_time_then_reports_true_and_false()
    {
        using var f = new ServicesFixture(new() { ["KALMORA_ADS_LOAD_FAILURE_PERCENT"] = "0" });
        f.UntilRewardedReady();
        f.Scene.Clock.TimeScale = 1f;
        var reports = new Reports();
        var events = new List<string>();
        // The time scale is recorded inside the event to show that the game is already running
        // again when the reward arrives.
        f.Service.RewardedAdReceivedReward += (_, reward) => events.Add($"reward {reward.Amount} scale {f.Scene.Clock.TimeScale}");
        f.Service.RewardedAdHidden += _ => events.Add("hidden");

        f.Controller.ShowAd(AdType.unskipablevideo, reports.Callback, null);
        Assert.True(f.Panel.IsOpen);
        Assert.True(f.Panel.Node.ActiveInHierarchy);
        Assert.Equal(0f, f.Scene.Clock.TimeScale);
        // Showing the ad uses it up, so the type is not ready again until another load succeeds.
        Assert.False(f.Controller.IsAdReady(AdType.unskipablevideo));

        // Half of the 5 s have passed. The 2.5 s left are rounded up, so the countdown reads 3.
        f.Seconds(2.5f);
        Assert.Equal("Reward in 3", f.Panel.Look.Countdown.Value);
        Assert.InRange(f.Panel.Look.Progress, 0.49f, 0.51f);
        Assert.Empty(reports.Values);

        // At 5.1 s the reward is earned, but nothing is reported while the panel remains open.
        f.Seconds(2.6f);
        Assert.True(f.Panel.RewardEarned);
        Assert.Equal(AdVideoPanel.EarnedText, f.Panel.Look.Countdown.Value);
        Assert.Empty(reports.Values);

        // By 6.1 s the panel has closed by itself. The reward gives true and the hiding then gives
        // false, so a caller of a rewarded show must expect two reports.
        f.Seconds(1f);
        Assert.Equal([true, false], reports.Values);
        Assert.Equal(["reward 5 scale 1", "hidden"], events);
        Assert.False(f.Panel.IsOpen);
        Assert.False(f.Panel.Node.ActiveInHierarchy);
        Assert.Equal(1f, f.Scene.Clock.TimeScale);
    }

    [Fact]
    public void Closing_early_with_the_button_or_the_back_key_reports_false_only()
    {
        using var f = new ServicesFixture(new() { ["KALMORA_ADS_LOAD_FAILURE_PERCENT"] = "0" });
        f.UntilRewardedReady();
        var reports = new Reports();
        // With no ad open there is nothing to close, and the result tells the caller so.
        Assert.False(f.Services.CloseShownAd());

        f.Controller.ShowAd(AdType.unskipablevideo, reports.Callback, null);
        f.Seconds(1f);
        f.Click(f.Panel.Look.CloseButton.Node);
        Assert.Equal([false], reports.Values);
        Assert.False(f.Panel.IsOpen);
        Assert.Equal(1f, f.Scene.Clock.TimeScale);

        // The closed ad is spent, so the second show has to wait for a new load.
        f.UntilRewardedReady();
        f.Controller.ShowAd(AdType.unskipablevideo, reports.Callback, null);
        // Just under 5 s, so closing here still forfeits the reward.
        f.Seconds(4.9f);
        Assert.True(f.Services.CloseShownAd());
        Assert.False(f.Services.CloseShownAd());

        Assert.Equal([false, false], reports.Values);
    }

    [Fact]
    public void Closing_once_the_reward_is_earned_reports_it_at_once()
    {
        using var f = new ServicesFixture(new() { ["KALMORA_ADS_LOAD_FAILURE_PERCENT"] = "0" });
        f.UntilRewardedReady();
        var reports = new Reports();
        f.Controller.ShowAd(AdType.unskipablevideo, reports.Callback, null);
        // Past the 5 s but before the panel closes by itself, so the close call still finds an
        // open ad.
        f.Seconds(5.2f);

        Assert.True(f.Services.CloseShownAd());

        Assert.Equal([true, false], reports.Values);
    }

    [Fact]
    public void An_interstitial_closes_when_its_count_ends_and_reports_true()
    {
        using var f = new ServicesFixture(new() { ["KALMORA_ADS_LOAD_FAILURE_PERCENT"] = "0" });
        f.UntilInterstitialReady();
        var reports = new Reports();
        int rewards = 0;
        f.Service.RewardedAdReceivedReward += (_, _) => rewards++;

        f.Controller.ShowAd(AdType.interstitial, reports.Callback, null);
        f.Seconds(1f);
        Assert.Equal("Closes in 4", f.Panel.Look.Countdown.Value);
        // Ends at 5.1 s. Unlike a rewarded video, an interstitial closes as soon as the count is
        // over and reports once.
        f.Seconds(4.1f);

        Assert.Equal([true], reports.Values);
        Assert.Equal(0, rewards);
        Assert.False(f.Panel.IsOpen);
    }

    [Fact]
    public void The_panel_draws_above_a_canvas_made_later_and_swallows_the_pointer_beneath_it()
    {
        using var f = new ServicesFixture(new() { ["KALMORA_ADS_LOAD_FAILURE_PERCENT"] = "0" });
        var game = Canvas.Create(f.Scene, "GameCanvas").Node;
        var under = TestScene.AddImage(game, "Under", new System.Numerics.Vector2(0f, -800f), new System.Numerics.Vector2(300f, 200f));
        var button = under.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        f.UntilRewardedReady();
        // This first click shows that the button can be reached, so the unchanged count later is
        // due to the panel.
        f.Click(under);
        Assert.Equal(1, clicks);

        f.Controller.ShowAd(AdType.unskipablevideo, null, null);
        f.Step();
        f.Click(under);

        Assert.Equal(1, clicks);
        // The panel's canvas must be the last child of the root, since later siblings are drawn on
        // top.
        Assert.Equal(f.Scene.Root.ChildCount - 1, f.Panel.Node.Parent!.SiblingIndex);
        var drawn = new DrawList();
        drawn.Build(f.Scene.Root);
        Assert.Same(f.Panel.Look.Backdrop, FirstPanelItem(drawn, f.Panel.Node));
        // The backdrop is the panel's lowest item and the last item of the whole list also belongs
        // to the panel, so the ad covers the game canvas.
        Assert.True(drawn[drawn.Count - 1].Graphic.Node.IsChildOf(f.Panel.Node));
    }

    [Fact]
    public void The_card_shows_the_title_merging_cells_and_the_non_personalised_line_for_a_young_player()
    {
        using var f = new ServicesFixture(new() { ["KALMORA_ADS_LOAD_FAILURE_PERCENT"] = "0" });
        f.UntilRewardedReady();
        // The footer line checked below depends on this restriction, so it is asserted before the
        // ad is shown.
        Assert.True(f.Service.AgeRestricted);
        f.Controller.ShowAd(AdType.unskipablevideo, null, null);
        var seen = new HashSet<string>();
        var texts = new List<Text>();

        // Texts change while the video plays, so they are gathered in each of its 320 frames;
        // "Reward in 1", for example, appears only in the last second.
        for (int i = 0; i < 64 * 5; i++)
        {
            f.Step();
            texts.Clear();
            f.Panel.Node.GetComponentsInChildren(texts);
            foreach (var t in texts) seen.Add(t.Value);
        }

        Assert.Contains("Kalmora", seen);
        Assert.Contains(AdVideoPanelLook.FooterText, seen);
        Assert.Contains("2", seen);
        Assert.Contains("4", seen);
        Assert.Contains("8", seen);
        Assert.Contains("Reward in 1", seen);
    }

    [Fact]
    public void A_show_while_not_ready_fails_to_display_on_the_next_frame()
    {
        using var f = new ServicesFixture(new() { ["KALMORA_ADS_LOAD_FAILURE_PERCENT"] = "100" });
        f.Seconds(1f);
        var codes = new List<int>();
        f.Service.RewardedAdDisplayFailed += (_, code) => codes.Add(code);

        // The failure is not raised inside the call but in the next frame, so a caller has
        // returned from its show before the event reaches it.
        f.Service.ShowRewardedAd("no-such-unit", null);
        Assert.Empty(codes);
        f.Step();

        Assert.Equal([AdErrorCodes.NotReady], codes);
        Assert.False(f.Panel.IsOpen);
    }

    /// <summary>
    /// Items are listed from back to front, so the first match is the panel's lowest. It throws
    /// when there is none, which keeps an empty panel from passing.
    /// </summary>
    private static Graphic FirstPanelItem(DrawList list, Node panel)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Graphic.Node.IsChildOf(panel)) return list[i].Graphic;
        throw new InvalidOperationException("the panel draws nothing");
    }
}

public sealed class AdPanelAllocationTests
{
    [Fact]
    public void Frames_of_a_showing_ad_allocate_nothing()
    {
        using var f = new ServicesFixture(new() { ["KALMORA_ADS_LOAD_FAILURE_PERCENT"] = "0" });
        f.UntilRewardedReady();
        f.Controller.ShowAd(AdType.unskipablevideo, null, null);
        // Lets the work of opening the panel finish before memory is measured.
        f.Step(5);

        // Frames 5 to 80 of the video: the cells slide, the bar fills, no text changes.
        long allocated = AllocationProbe.Fewest(() => f.Step(25));

        Assert.Equal(0, allocated);
        // A panel that had closed would also allocate nothing, so the zero counts only if the ad
        // is still open.
        Assert.True(f.Panel.IsOpen);
    }
}
