/*
 * Drives the pre-defeat screen to each of its outcomes and checks the game state, time scale, open
 * panels and reports that follow. SpendTheMove reaches the screen by using up a one-move limit,
 * RunToTheFinish by letting the line run to its end. Some tests play the ad service's video
 * through or close it early; those with scripted ads send the true and false reports by hand, so
 * their order can be chosen. A granted video leads back to play, and giving up leads through
 * Defeat to the loss card once the result delay is over.
 */
using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.RuleSystem;

namespace Kalmora.Tests.Rules;

/// <summary>The second chance through the real scene: the pre-defeat screen, the rewarded video and its reports, and what follows each choice.</summary>
public sealed class SecondChanceFlowTests
{
    private const string Watched1 = "af_ads_watched_1_times";
    private const string Watched2 = "af_ads_watched_2_times";
    /// <summary>
    /// Recorded for a video closed early too, so it does not show that a reward was given. Success
    /// is the event that comes only with the granted reward in these tests.
    /// </summary>
    private const string Rewarded = "ads_success_rv";
    private const string Rewarded2 = "ads_success_rv_2";
    private const string Success = "af_ads_success";

    /// <summary>One move allowed, and a goal out of reach.</summary>
    private static LevelDatabase OneMove() =>
        FlowFixture.Levels(new MultiLevelSetting([FlowFixture.Standing("limited", new ScoreVictoryCondition(1_000_000), moveLimits: 1)]));

    private static LevelDatabase RunningLine() => FlowFixture.Levels(new MultiLevelSetting([FlowFixture.Running("running")]));

    /// <summary>Plays into the level and spends its only move; the pre-defeat screen is then on top.</summary>
    private static FlowFixture SpendTheMove(bool scriptedAds = false, float adLoadFailurePercent = 0f, Action<GameScene>? configure = null)
    {
        var f = new FlowFixture(OneMove(), scriptedAds: scriptedAds, adLoadFailurePercent: adLoadFailurePercent, configure: configure);
        f.PlayFromMenu();
        f.Merge8s();
        f.WaitForTop(PanelType.PreFail, 600);
        return f;
    }

    /// <summary>Plays a running line up to the finish; the pre-defeat screen is then on top.</summary>
    private static FlowFixture RunToTheFinish(out Func<int> finishes)
    {
        var f = new FlowFixture(RunningLine(), scriptedAds: true);
        // A lambda cannot capture an out parameter, so the count lives in a local that the handler
        // raises. The function handed back reads that local, so a test sees the count as it is at
        // the time of the call.
        int finished = 0;
        f.Board.OnFinished += () => finished++;
        finishes = () => finished;
        f.PlayFromMenu(queueBlockers: false);
        f.WaitForTop(PanelType.PreFail, 4000);
        return f;
    }

    /// <summary>
    /// Play has resumed with the moves granted. State, time scale and moves are checked before the
    /// wait, so they must hold at once; only the panels are given time to close.
    /// </summary>
    private static void AssertPlayingWithMoreMoves(FlowFixture f, int remaining)
    {
        Assert.Equal(GameState.GameProcess, f.State);
        Assert.Equal(1f, f.TimeScale);
        Assert.Equal(remaining, f.Game.DragCounter.RemainingDrags);
        Assert.False(f.Game.DragCounter.DragsAreOver);
        f.WaitForTop(PanelType.Game);
        Assert.Equal([PanelType.Game], f.Open);
    }

    [Fact]
    public void Spent_moves_open_the_pre_defeat_screen_over_the_game_and_hold_the_game()
    {
        var f = SpendTheMove();

        Assert.Equal([PanelType.Game, PanelType.PreFail], f.Open);
        Assert.Equal(GameState.Pause, f.State);
        Assert.Equal(0f, f.TimeScale);
        // The chance is already spent when the screen opens, not when the video is watched, which
        // is why a second loss in the same game gets no offer.
        Assert.False(f.Rules.SecondChance);
        Assert.Equal(GameScreens.RetryLabel(5), f.Game.PreFailPanel.RetryButton!.Node.GetComponentInChildren<Kalmora.Platform.Text>()!.Value);
    }

    [Fact]
    public void A_video_watched_to_the_end_reports_true_then_false_and_play_resumes_with_five_more_moves_and_the_line_rolled_back()
    {
        var f = SpendTheMove();
        // Retry can be pressed only once a video is ready, so the test waits for that before it
        // clicks.
        f.StepUntil(() => f.Rules.CanReplay(), 200);
        var moves = new List<MoveType>();
        Assert.True(f.Board.TryCurrentMoveControllers(out var line));
        // Subscribed before the click so that the rollback is caught as it happens. The line may
        // have moved on to another state by the time the assertions run.
        line.OnChangeState += controller => moves.Add(controller.MoveState);

        f.Click(f.Game.PreFailPanel.RetryButton!);
        Assert.True(f.Game.Services.AdService.IsShowing);
        Assert.True(f.Game.PreFailPanel.StopTimer);
        f.StepUntil(() => !f.Game.Services.AdService.IsShowing, 60 * 64);
        f.Step(2);

        AssertPlayingWithMoreMoves(f, remaining: 5);
        Assert.Contains(MoveType.Rollback, moves);
        // The statistics count the second chance used.
        Assert.Equal(1, f.Game.Records.Totals.SecondChancesUsed);
        // Two reports of one video: watched and rewarded counted twice, the success once.
        Assert.Equal([Watched1, Rewarded, Success, Watched2, Rewarded, Rewarded2], f.Attribution.Events.Where(e => e.Contains("ads")).ToList());
    }

    [Fact]
    public void A_video_closed_early_resumes_play_without_extra_moves_and_the_second_chance_is_gone()
    {
        var f = SpendTheMove();
        f.StepUntil(() => f.Rules.CanReplay(), 200);
        f.Click(f.Game.PreFailPanel.RetryButton!);
        f.StepSeconds(1f);

        // The back key closes the video early, as its close button does.
        Assert.True(f.Game.Back());
        f.Step(2);

        Assert.Equal(GameState.GameProcess, f.State);
        Assert.Equal(1f, f.TimeScale);
        // Closing the video gives the game back with no move left: the time scale returns to 1,
        // but the single move spent before is not replaced.
        Assert.Equal(0, f.Game.DragCounter.RemainingDrags);
        Assert.False(f.Rules.SecondChance);
        Assert.Equal([Watched1, Rewarded], f.Attribution.Events.Where(e => e.Contains("ads")).ToList());
        // A video closed early gave no second chance, so the statistics count none.
        Assert.Equal(0, f.Game.Records.Totals.SecondChancesUsed);
        f.WaitForTop(PanelType.Game);
    }

    [Fact]
    public void With_no_video_ready_retry_takes_no_press_and_the_countdown_runs_out_to_a_loss()
    {
        // With every load failing, no video becomes ready and the button stays disabled. The click
        // below must then neither show an ad nor stop the countdown.
        var f = SpendTheMove(adLoadFailurePercent: 100f);
        var retry = f.Game.PreFailPanel.RetryButton!;
        Assert.False(retry.Interactable);

        f.Click(retry);
        Assert.False(f.Game.Services.AdService.IsShowing);
        Assert.False(f.Game.PreFailPanel.StopTimer);

        // Running out is giving up: the board stays in sight for the result delay, then the loss card opens over it.
        f.StepSeconds(f.Game.PreFailPanel.CounterValue + 0.1f);
        Assert.Equal(GameState.Defeat, f.State);
        f.StepUntil(() => !f.Open.Contains(PanelType.PreFail), 60, "the second-chance card gone");
        Assert.Equal([PanelType.Game], f.Open);
        f.WaitForTop(PanelType.Fail, 400);

        Assert.Equal([PanelType.Game, PanelType.Fail], f.Open);
        Assert.Equal(GameState.Pause, f.State);
        Assert.Equal(0f, f.TimeScale);
        Assert.Equal([(0, "Defeat")], f.Metrics.Finishes);
        // The saved level is still 0 after the loss, so the menu offers the same level again.
        Assert.Equal(0, f.Settings.GetInt(LevelManager.SaveKey, 0));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void At_the_finish_the_line_is_held_for_the_second_chance_and_both_report_orders_end_in_play_with_more_moves(bool first, bool second)
    {
        var f = RunToTheFinish(out var finishes);
        Assert.Equal(0, finishes());
        Assert.Equal(GameState.Pause, f.State);

        // While the player decides, the head standing at the finish loses nothing.
        f.StepSeconds(2f);
        Assert.Equal(0, finishes());
        Assert.Equal(GameState.Pause, f.State);
        Assert.Equal(PanelType.PreFail, f.Top);

        f.Click(f.Game.PreFailPanel.RetryButton!);
        Assert.Equal(1, f.Ads!.Shown);
        // The two reports come back to back, with no frame between them. In either order the false
        // one must not undo the grant or add a second Success, though Rewarded is counted for
        // both.
        f.Ads.Report(first);
        f.Ads.Report(second);
        Assert.True(f.Board.TryCurrentMoveControllers(out var line));
        // The rollback is checked without a step, so it has to start within the reports
        // themselves.
        Assert.Equal(MoveType.Rollback, line.MoveState);
        f.StepSeconds(1f);

        Assert.Equal(GameState.GameProcess, f.State);
        Assert.Equal(1f, f.TimeScale);
        Assert.Equal(0, finishes());
        Assert.Equal(2, f.Attribution.Events.Count(e => e == Rewarded));
        Assert.Equal(1, f.Attribution.Events.Count(e => e == Success));
        f.WaitForTop(PanelType.Game);
    }

    [Fact]
    public void A_report_of_true_alone_grants_the_moves_and_resumes_play_with_the_state_still_paused()
    {
        var f = SpendTheMove(scriptedAds: true);
        f.Click(f.Game.PreFailPanel.RetryButton!);

        f.Ads!.Report(true);
        f.Step();

        // The true report alone restores the time scale and adds the moves but leaves the state at
        // Pause. CanPause below must therefore hold even though the state is not GameProcess.
        Assert.Equal(GameState.Pause, f.State);
        Assert.Equal(1f, f.TimeScale);
        Assert.Equal(5, f.Game.DragCounter.RemainingDrags);
        f.WaitForTop(PanelType.Game);
        // Play goes on and can be paused.
        Assert.True(f.Game.GamePanel.CanPause);
    }

    [Fact]
    public void Running_out_of_moves_a_second_time_in_one_game_goes_straight_to_defeat()
    {
        // One extra move in place of five lets a single further merge spend the grant and bring
        // the second loss.
        var f = SpendTheMove(scriptedAds: true, configure: game => game.GameManager.ExtraMoves = 1);
        f.Click(f.Game.PreFailPanel.RetryButton!);
        f.Ads!.Report(true);
        f.Ads.Report(false);
        f.WaitForTop(PanelType.Game);
        f.Settle();

        f.Merge8s(1);
        f.StepUntil(() => f.State == GameState.Defeat, 600);

        Assert.DoesNotContain(PanelType.PreFail, f.Open);
        f.WaitForTop(PanelType.Fail, 600);
        Assert.Equal([(0, "Defeat")], f.Metrics.Finishes);
    }

    [Fact]
    public void Reaching_the_finish_a_second_time_in_one_game_goes_straight_to_defeat()
    {
        var f = RunToTheFinish(out var finishes);
        f.Click(f.Game.PreFailPanel.RetryButton!);
        f.Ads!.Report(true);
        f.Ads.Report(false);
        f.WaitForTop(PanelType.Game);

        // The rolled-back line has to run forward to the finish again, hence the long limit of
        // 6000 frames.
        f.StepUntil(() => f.State == GameState.Defeat, 6000);

        Assert.DoesNotContain(PanelType.PreFail, f.Open);
        // The count stays at the one video from the first offer, so the second arrival at the
        // finish showed none.
        Assert.Equal(1, f.Ads.Shown);
        f.WaitForTop(PanelType.Fail, 600);
        Assert.Equal([(0, "Defeat")], f.Metrics.Finishes);
    }

    [Fact]
    public void Exit_loses_the_game_with_the_board_in_sight_and_the_loss_card_follows_after_the_result_delay_with_a_defeat_report()
    {
        var f = SpendTheMove();
        var store = (MemorySettingsStore)f.Settings;
        // Taken before the click, so that a save made by the loss itself shows as a higher count.
        int saves = store.SaveCount;
        f.Click(f.Game.PreFailPanel.ExitButton!);
        Assert.Equal(GameState.Defeat, f.State);
        // The loss is in the statistics and saved at once, before its card.
        Assert.Equal(1, store.GetInt(LevelRecords.GamesLostKey));
        Assert.True(store.SaveCount > saves, "the loss was not saved");
        Assert.Equal(1f, f.TimeScale);
        float lostAt = f.Scene.Clock.Time;
        f.WaitForTop(PanelType.Game);

        f.StepUntil(() => f.State != GameState.Defeat, 400);
        // The delay is measured on the scene clock from the click on Exit, and the tolerance is
        // one frame either way because the state can change only on a step.
        Assert.InRange(f.Scene.Clock.Time - lostAt, f.Rules.ResultDelay - FlowFixture.Frame, f.Rules.ResultDelay + FlowFixture.Frame);
        Assert.Equal(GameState.Pause, f.State);
        Assert.Equal(0f, f.TimeScale);
        Assert.Equal([(0, "Defeat")], f.Metrics.Finishes);
        Assert.Equal(0, f.Settings.GetInt(LevelManager.SaveKey, 0));
        Assert.Equal([PanelType.Game, PanelType.Fail], f.Open);
        f.LeaveLoss(200);
        Assert.Equal("Level 1", f.Game.MenuPanel.LevelLabel!.Value);
    }

    [Fact]
    public void A_line_that_stands_at_the_finish_after_the_defeat_does_not_hold_the_loss_card_back()
    {
        var f = RunToTheFinish(out var finishes);
        f.Click(f.Game.PreFailPanel.ExitButton!);
        f.Step(3);
        // Time runs again after the defeat, so the line held at the finish now raises OnFinished.
        // The event may come more than once, so only a minimum is checked.
        Assert.True(finishes() >= 1);

        // The limit is the result delay plus one second, turned into frames. If each finish
        // started the delay again, the card would miss it.
        f.WaitForTop(PanelType.Fail, (int)((f.Rules.ResultDelay + 1f) / FlowFixture.Frame));
        Assert.Equal([(0, "Defeat")], f.Metrics.Finishes);
    }
}
