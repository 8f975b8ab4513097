/*
 * Plays short levels through the whole scene and checks what a win leads to: the saved level
 * index, the state changes, the open panels and the reported metrics. Each test builds its own
 * FlowFixture, usually starts with PlayFromMenu, makes one winning merge with Merge8s and then
 * steps the scene until a condition holds. Victory is only a state on the way: the level is saved
 * on entering it, the result delay runs in game time, and after that the state becomes Pause and
 * the win panel opens.
 */
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.RuleSystem;

namespace Kalmora.Tests.Rules;

/// <summary>Levels won through the real scene: the stored level, the result delay, the victory screen and the way back to the menu.</summary>
public sealed class VictoryFlowTests
{
    /// <summary>
    /// Two levels of one part each, both won at 16 points, which a single merge of two 8s gives.
    /// The names "first" and "second" end up on the route nodes, so a test can tell which level was
    /// built.
    /// </summary>
    private static LevelDatabase OneMergeLevels() => FlowFixture.Levels(
        new MultiLevelSetting([FlowFixture.Standing("first", new ScoreVictoryCondition(16))]),
        new MultiLevelSetting([FlowFixture.Standing("second", new ScoreVictoryCondition(16))]));

    [Fact]
    public void A_won_level_is_stored_at_once_and_the_victory_screen_opens_after_the_result_delay_of_game_time()
    {
        var f = new FlowFixture(OneMergeLevels());
        f.PlayFromMenu();
        Assert.Equal(GameState.GameProcess, f.State);
        Assert.Equal([0], f.Metrics.Starts);

        f.Merge8s();
        f.StepUntil(() => f.State == GameState.Victory, 200);
        // Saved the moment the level is won, before any screen says so.
        Assert.Equal(1, f.Settings.GetInt(LevelManager.SaveKey, -1));
        Assert.Equal([PanelType.Game], f.Open);
        // Time must still run here: the result delay is counted in game time and could not elapse
        // at a scale of 0.
        Assert.Equal(1f, f.TimeScale);

        float wonAt = f.Scene.Clock.Time;
        f.StepUntil(() => f.State != GameState.Victory, 400);
        // The state is looked at once per step, so the measured delay can be off by up to a frame
        // either way.
        Assert.InRange(f.Scene.Clock.Time - wonAt, f.Rules.ResultDelay - FlowFixture.Frame, f.Rules.ResultDelay + FlowFixture.Frame);
        Assert.Equal(GameState.Pause, f.State);
        Assert.Equal(0f, f.TimeScale);
        // The end-level event names the level index as it is now, already advanced.
        Assert.Equal([(1, "Victory")], f.Metrics.Finishes);
        Assert.Contains("level_complete", f.Attribution.Events);

        f.WaitForTop(PanelType.Win);
        Assert.Equal([PanelType.Game, PanelType.Win], f.Open);
        // The screen names the level just played, index 0 shown as "Level 1", although the saved
        // index and the finish event already hold 1.
        Assert.Equal("Level 1", f.Game.VictoryPanel.LevelLabel!.Value);
    }

    [Fact]
    public void Continue_on_the_victory_screen_empties_the_board_and_the_menu_builds_and_shows_the_next_level()
    {
        var f = new FlowFixture(OneMergeLevels());
        f.PlayFromMenu();
        var firstRoute = f.Game.LevelGenerator.CurrentRoute;
        f.Merge8s();
        // This wait starts right after the merge, so its limit has to cover both reaching the win
        // and the result delay.
        f.WaitForTop(PanelType.Win, 600);

        // ToList takes a copy, because the board's own list is empty by the time the menu is up
        // and could no longer show which cells were played.
        var played = f.Cells.ToList();
        Assert.NotEmpty(played);
        f.Click(f.Game.VictoryPanel.ContinueButton!);
        // The click only marks the level as due for an update; the mark is cleared again once the
        // menu has built the next level.
        Assert.True(f.Rules.NeedUpdateLevel);
        // The cells went back to the pool; the board's list is emptied when the next level is built.
        Assert.All(played, cell => Assert.False(cell.Node.ActiveSelf));
        f.WaitForTop(PanelType.Menu);

        Assert.Empty(f.Cells);
        Assert.Equal([PanelType.Menu], f.Open);
        Assert.False(f.Rules.NeedUpdateLevel);
        Assert.Equal("Level 2", f.Game.MenuPanel.LevelLabel!.Value);
        Assert.NotSame(firstRoute, f.Game.LevelGenerator.CurrentRoute);
        Assert.Equal("second", f.Game.LevelGenerator.CurrentRoute!.Node.Name);
        Assert.Equal(GameState.Pause, f.State);

        // The next game plays the next level, whose start is reported with its index.
        f.PlayFromMenu();
        Assert.Equal([0, 1], f.Metrics.Starts);
        Assert.Equal("Level 2", f.Game.TargetPanel.LevelLabel!.Value);
    }

    [Fact]
    public void Winning_the_first_part_of_two_marks_it_and_goes_on_with_the_second_goal_without_a_result()
    {
        var parts = new MultiLevelSetting([
            FlowFixture.Standing("first", new ScoreVictoryCondition(16)),
            FlowFixture.Standing("second", new ScoreVictoryCondition(40)),
        ]);
        // The very high transition speed makes the move from the first route to the second take
        // next to no time.
        var f = new FlowFixture(FlowFixture.Levels(parts), configure: game => game.LevelGenerator.TransitionRouteSpeed = 1e6f);
        var states = new List<GameState>();
        f.Rules.OnChangedState += states.Add;
        f.PlayFromMenu();
        // Drops the states raised by starting the game, so the empty list below proves that
        // finishing the first part raised no state change.
        states.Clear();

        f.Merge8s();
        f.StepUntil(() => f.Game.LevelGenerator.CurrentLevelSettingIndex == 1, 200);

        Assert.Empty(states);
        Assert.Equal(GameState.GameProcess, f.State);
        // With a default of 0 this holds for a missing entry as well as a stored 0; either way the
        // level has not advanced.
        Assert.Equal(0, f.Settings.GetInt(LevelManager.SaveKey, 0));
        Assert.Same(parts.LevelSettings[1].VictoryCondition, f.Game.ScoreVictory.LastCondition);
        // The second goal counts from 0: the 16 points of the first part stay with the ticked goal
        // and are not carried over to the 40.
        Assert.Equal("16 ✓ 0 / 40", f.Game.GoalRow.Describe());
        // A result shows only after a delay, so the state and the finish events are checked once
        // more after three further seconds.
        f.StepSeconds(3f);
        Assert.Equal(GameState.GameProcess, f.State);
        Assert.Empty(f.Metrics.Finishes);
    }

    [Fact]
    public void A_win_on_the_last_allowed_move_stays_a_win_when_the_spent_moves_are_reported_afterwards()
    {
        // With one move allowed, the same merge reaches the goal and uses up the last move, so the
        // win and the running out of moves meet.
        var f = new FlowFixture(FlowFixture.Levels(new MultiLevelSetting([FlowFixture.Standing("only", new ScoreVictoryCondition(16), moveLimits: 1)])));
        f.PlayFromMenu();

        f.Merge8s();
        f.StepUntil(() => f.State == GameState.Victory, 200);
        f.StepSeconds(f.Rules.ResultDelay + 1f);

        // The moves do count as spent, yet the second chance is still there and its panel stays
        // closed, because the win came first.
        Assert.True(f.Game.DragCounter.DragsAreOver);
        Assert.True(f.Rules.SecondChance);
        Assert.Equal(PanelType.Win, f.Top);
        Assert.DoesNotContain(PanelType.PreFail, f.Open);
        Assert.Equal([(1, "Victory")], f.Metrics.Finishes);
    }

    [Fact]
    public void The_pause_button_takes_no_press_once_the_level_is_won_so_the_victory_screen_still_follows()
    {
        var f = new FlowFixture(OneMergeLevels());
        f.PlayFromMenu();
        // Pressable before the win, so the refusal further down is due to the win and not to a
        // button that was off from the start.
        Assert.True(f.Game.GamePanel.PauseButton!.Interactable);

        f.Merge8s();
        f.StepUntil(() => f.State == GameState.Victory, 200);
        f.Step();
        Assert.False(f.Game.GamePanel.PauseButton.Interactable);
        f.Click(f.Game.GamePanel.PauseButton);
        // Back is the other way to a pause, so it has to refuse as well.
        Assert.False(f.Game.Back());

        f.WaitForTop(PanelType.Win, 400);
        Assert.DoesNotContain(PanelType.Pause, f.Open);
    }

    [Fact]
    public void The_line_reaching_the_finish_during_the_result_delay_of_a_win_neither_opens_the_second_chance_nor_loses()
    {
        // Base and top speed are equal, so the line runs at one speed from the start, whatever
        // number of moves has been made.
        var moving = new SingleLevelSetting
        {
            Route = Kalmora.Tests.Board.CellManagerFixture.Zigzag("moving"),
            BaseSpeed = 260f,
            MaxSpeed = 260f,
            MaxSpeedMoves = 10,
            VictoryCondition = new ScoreVictoryCondition(16),
        };
        // A delay of 30 seconds holds the Victory state open long enough for the line to arrive
        // while it lasts.
        var f = new FlowFixture(FlowFixture.Levels(new MultiLevelSetting([moving])), configure: game => game.GameManager.ResultDelay = 30f);
        int finished = 0;
        // Counting the arrivals makes sure the finish is really reached; without that the checks
        // below would pass with nothing tested.
        f.Board.OnFinished += () => finished++;
        f.PlayFromMenu();

        f.Merge8s();
        f.StepUntil(() => f.State == GameState.Victory, 200);
        f.StepUntil(() => finished > 0, 60 * 64, "the line to reach the finish");
        f.StepSeconds(1f);

        Assert.Equal(GameState.Victory, f.State);
        Assert.True(f.Rules.SecondChance);
        Assert.Equal([PanelType.Game], f.Open);
        f.WaitForTop(PanelType.Win, 40 * 64);
        Assert.Equal([(1, "Victory")], f.Metrics.Finishes);
    }
}
