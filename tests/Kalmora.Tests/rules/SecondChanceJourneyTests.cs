using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.RuleSystem;

namespace Kalmora.Tests.Rules;

/// <summary>
/// Every answer to the second-chance card, each played from the menu with the desktop ad service's
/// real video, and followed on to what the player meets next: a win and the next level after a
/// watched video, or a lost game and a new one that offers the second chance again.
/// </summary>
public sealed class SecondChanceJourneyTests
{
    /// <summary>A line that runs to the finish in a few seconds; one merge of two 8s wins. A second level follows.</summary>
    private static LevelDatabase RunningLevels()
    {
        SingleLevelSetting Part(string name) => new()
        {
            Route = Kalmora.Tests.Board.CellManagerFixture.Zigzag(name),
            BaseSpeed = 700f,
            MaxSpeed = 700f,
            MaxSpeedMoves = 10,
            VictoryCondition = new ScoreVictoryCondition(16),
        };
        return FlowFixture.Levels(new MultiLevelSetting([Part("first")]), new MultiLevelSetting([Part("second")]));
    }

    /// <summary>From the menu into the level, with the line left to run until the second-chance card is up.</summary>
    private static void PlayToTheFinish(FlowFixture f)
    {
        f.PlayFromMenu(queueBlockers: true);
        f.WaitForTop(PanelType.PreFail, 4000);
        Assert.Equal(GameState.Pause, f.State);
        Assert.Equal(0f, f.TimeScale);
        Assert.Equal(f.Game.PreFailPanel.CounterValue, f.Game.PreFailPanel.Counter, 1);
        f.StepUntil(() => f.Game.PreFailPanel.RetryButton!.Interactable, 200, "a video to be ready");
    }

    public static TheoryData<string> Answers => new() { "video watched", "video closed with its close button", "video closed with Esc", "No thanks", "countdown ran out" };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_answer_to_the_second_chance_leads_on_to_a_game_the_player_can_finish(string answer)
    {
        var f = new FlowFixture(RunningLevels());
        int finishes = 0;
        f.Board.OnFinished += () => finishes++;
        var moves = new List<MoveType>();
        int offers = 0;
        f.Game.PreFailPanel.OnBeginShow += _ => offers++;
        PlayToTheFinish(f);
        Assert.True(f.Board.TryCurrentMoveControllers(out var line));
        line.OnChangeState += controller => moves.Add(controller.MoveState);
        var ads = f.Game.Services.AdService;

        switch (answer)
        {
            case "video watched":
                f.Click(f.Game.PreFailPanel.RetryButton!);
                Assert.True(ads.IsShowing);
                Assert.Equal(0f, f.TimeScale);
                f.StepUntil(() => !ads.IsShowing, 20 * 64, "the video to play out");
                f.WaitForTop(PanelType.Game);
                Assert.Equal(GameState.GameProcess, f.State);
                Assert.Equal(1f, f.TimeScale);
                Assert.Contains(MoveType.Rollback, moves);
                Assert.Equal(0, finishes);

                // Play goes on from the rolled-back line, and the level is won.
                f.Settle();
                f.Merge8s();
                f.WaitForTop(PanelType.Win, 600);
                Assert.Equal([(1, "Victory")], f.Metrics.Finishes);
                f.Click(f.Game.VictoryPanel.ContinueButton!);
                f.WaitForOnly(PanelType.Menu);
                Assert.Equal("Level 2", f.Game.MenuPanel.LevelLabel!.Value);
                Assert.Equal("second", f.Game.LevelGenerator.CurrentRoute!.Node.Name);
                break;
            case "video closed with its close button":
            case "video closed with Esc":
                f.Click(f.Game.PreFailPanel.RetryButton!);
                f.StepSeconds(1f);
                Assert.True(ads.IsShowing);
                if (answer == "video closed with Esc") Assert.True(f.Game.Back());
                else f.Click(f.Game.Services.AdPanel.Look.CloseButton);
                Assert.False(ads.IsShowing);
                Assert.Equal(1f, f.TimeScale);

                // No reward: the line, still at the finish, finishes and the game is lost without a second offer.
                f.StepUntil(() => f.State == GameState.Defeat, 600, "the line to finish");
                Assert.DoesNotContain(MoveType.Rollback, moves);
                Assert.True(finishes > 0);
                f.LeaveLoss();
                Assert.Equal(1, offers);
                break;
            case "No thanks":
                f.Click(f.Game.PreFailPanel.ExitButton!);
                Assert.Equal(GameState.Defeat, f.State);
                f.LeaveLoss();
                break;
            default:
                f.StepSeconds(f.Game.PreFailPanel.CounterValue);
                Assert.Equal(GameState.Defeat, f.State);
                f.LeaveLoss();
                Assert.False(ads.IsShowing);
                break;
        }

        if (answer == "video watched") return;
        // However the second chance is turned down, the game is lost and reported once.
        Assert.Equal([(0, "Defeat")], f.Metrics.Finishes);
        Assert.Equal(0, f.Game.LevelManager.CurrentLevel);
        Assert.Equal(GameState.Pause, f.State);
        Assert.Equal(0f, f.TimeScale);

        // The same level again: a fresh line, and the second chance is offered again at the finish.
        finishes = 0;
        PlayToTheFinish(f);
        Assert.Equal(0, finishes);
        Assert.Equal([PanelType.Game, PanelType.PreFail], f.Open);
        Assert.Equal(2, offers);
        Assert.False(f.Game.PreFailPanel.StopTimer);
        f.Click(f.Game.PreFailPanel.RetryButton!);
        f.StepUntil(() => !ads.IsShowing, 20 * 64, "the video to play out");
        f.WaitForTop(PanelType.Game);
        Assert.Equal(GameState.GameProcess, f.State);
        Assert.Equal(0, finishes);
    }
    [Fact]
    public void On_a_shipped_level_the_line_reaches_the_finish_the_video_is_watched_and_play_goes_on_with_the_line_rolled_back()
    {
        // Level 33 has no lesson, and its line reaches the finish within half a minute.
        var f = FlowFixture.Shipped(32);
        var ads = f.Game.Services.AdService;
        f.PlayFromMenu(queueBlockers: false);
        f.WaitForTop(PanelType.PreFail, 60 * 64);
        f.StepUntil(() => f.Game.PreFailPanel.RetryButton!.Interactable, 200, "a video to be ready");
        Assert.True(f.Board.TryCurrentMoveControllers(out var line));
        var moves = new List<MoveType>();
        line.OnChangeState += controller => moves.Add(controller.MoveState);

        f.Click(f.Game.PreFailPanel.RetryButton!);
        f.StepUntil(() => !ads.IsShowing, 20 * 64, "the video to play out");
        f.WaitForOnly(PanelType.Game);

        Assert.Equal(GameState.GameProcess, f.State);
        Assert.Equal(1f, f.TimeScale);
        Assert.Contains(MoveType.Rollback, moves);
        Assert.Contains("af_ads_success", f.Attribution.Events);
        // Play goes on: the line runs forward again and can be paused.
        f.StepUntil(() => line.MoveState == MoveType.Forward, 20 * 64, "the line to run forward again");
        f.StepSeconds(2f);
        Assert.Equal(GameState.GameProcess, f.State);
        Assert.True(f.Game.GamePanel.PauseButton!.Interactable);
    }
}
