/*
 * Plays short levels through FlowFixture to their win or loss card, then compares what the card
 * says with Rules.LastResult and with the stored Records. The level databases keep each game to a
 * single merge of two 8s, worth 16 points, which either meets the goal or uses up the only move.
 * WaitForCard comes before the card is read, and the tests then go on by Retry, by Next level or
 * by a new fixture on the same settings file.
 */
using Kalmora.LevelSystem;
using Kalmora.LevelSystem.VictoryConditionSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.RuleSystem;
using Kalmora.Tests.Platform.Settings;

namespace Kalmora.Tests.Rules;

/// <summary>
/// The result cards as a player meets them: a lost game says why and how far the score got, and
/// Retry plays the same level again from its goal card; a won game shows its figures and the best,
/// and Next level starts the next one at once. Neither passes through the menu. The records they
/// show are kept across a restart.
/// </summary>
public sealed class ResultCardJourneyTests
{
    /// <summary>Two levels whose goal one merge of two 8s meets.</summary>
    private static LevelDatabase TwoEasyLevels() => FlowFixture.Levels(
        new MultiLevelSetting([FlowFixture.Standing("first", new ScoreVictoryCondition(16))]),
        new MultiLevelSetting([FlowFixture.Standing("second", new ScoreVictoryCondition(16))]));

    /// <summary>One move allowed, and a goal out of reach.</summary>
    private static LevelDatabase OneMove() =>
        FlowFixture.Levels(new MultiLevelSetting([FlowFixture.Standing("limited", new ScoreVictoryCondition(1_000_000), moveLimits: 1)]));

    /// <summary>
    /// Waits in two stages, because a panel can be on top of the others before its state is Shown.
    /// The panel type and the card passed in must belong together, or the second wait watches the
    /// wrong panel.
    /// </summary>
    private static void WaitForCard(FlowFixture f, PanelType type, Panel card)
    {
        f.WaitForTop(type, 600);
        f.StepUntil(() => card.State == PanelState.Shown, 200, type + " card shown");
    }

    [Fact]
    public void A_lost_game_says_why_with_the_score_against_the_goal_and_retry_plays_it_again_from_its_goal_card()
    {
        var f = new FlowFixture(OneMove());
        f.PlayFromMenu();
        f.Merge8s();
        f.WaitForTop(PanelType.PreFail, 600);
        // The only move is spent, so the second-chance card comes first; turning it down is what
        // leads to the loss card.
        f.Click(f.Game.PreFailPanel.ExitButton!);
        WaitForCard(f, PanelType.Fail, f.Game.FailPanel);

        Assert.Equal([PanelType.Game, PanelType.Fail], f.Open);
        Assert.Equal(FailPanel.NoMovesReason, f.Game.FailPanel.ReasonLabel!.Value);
        Assert.Equal("Score: 16 / 1000000", f.Game.FailPanel.ScoreStrip!.Describe());
        // The level has a single part, so there is no part to name and the label stays empty.
        Assert.Equal("", f.Game.FailPanel.PartLabel!.Value);
        // One game played, none won, one lost, one merge and a highest cell of 16. The play time
        // is taken from Results because the length of the run is not fixed, and the two must agree
        // exactly.
        Assert.Equal(new PlayTotals(1, 0, 1, 1, 16, 0, f.Game.Results.Seconds), f.Game.Records.Totals);

        // Subscribed only now, after the menu the game was started from, so the count stays 0
        // unless Retry itself opens the menu.
        int menus = 0;
        f.Game.MenuPanel.OnBeginShow += _ => menus++;
        f.Click(f.Game.FailPanel.RetryButton!);
        f.WaitForTop(PanelType.Target, 600);
        f.StepUntil(() => f.TimeScale == 1f && f.Top == PanelType.Game, 600, "play to begin again");

        Assert.Equal(0, menus);
        Assert.Equal(GameState.GameProcess, f.State);
        Assert.Equal(0, f.Game.LevelManager.CurrentLevel);
        // Retry has to renew what the lost game used up: the second chance was offered and the one
        // allowed move was spent.
        Assert.True(f.Rules.SecondChance);
        Assert.Equal(1, f.Game.DragCounter.RemainingDrags);
        Assert.Equal("Score: 0 / 1000000", f.Game.GoalRow.Describe());
        Assert.Equal([0, 0], f.Metrics.Starts);
        // Already 2 while the second game is still running, so a game is counted as played when it
        // starts and not when it ends.
        Assert.Equal(2, f.Game.Records.Totals.GamesPlayed);
    }

    [Fact]
    public void A_line_at_the_finish_is_the_reason_given_on_the_loss_card()
    {
        var f = new FlowFixture(FlowFixture.Levels(new MultiLevelSetting([FlowFixture.Running("running")])));
        // No blockers are queued and no move is made, so the loss can only come from the line
        // running to its finish. The next wait allows 4000 steps, since the line has to travel
        // there first.
        f.PlayFromMenu(queueBlockers: false);
        f.WaitForTop(PanelType.PreFail, 4000);
        f.Click(f.Game.PreFailPanel.ExitButton!);
        WaitForCard(f, PanelType.Fail, f.Game.FailPanel);

        Assert.Equal(FailPanel.LineAtEndReason, f.Game.FailPanel.ReasonLabel!.Value);
        // The rule's own reason is checked beside the label, so that the text and the recorded
        // cause cannot drift apart.
        Assert.Equal(LossReason.LineAtEnd, f.Rules.LastResult.Reason);
    }

    [Fact]
    public void A_won_game_shows_its_figures_and_a_new_best_and_next_level_starts_the_next_level_at_once()
    {
        var f = new FlowFixture(TwoEasyLevels());
        f.PlayFromMenu();
        f.Merge8s();
        var card = f.Game.VictoryPanel;
        WaitForCard(f, PanelType.Win, card);

        var result = f.Rules.LastResult;
        Assert.True(result.Won);
        // Level 0 won with 16 points in one move, which earns one star under the default star
        // rule.
        Assert.Equal((0, 16, 1, 1), (result.Level, result.Score, result.Moves, result.Stars));
        Assert.InRange(result.Seconds, 0.1f, 10f);
        // Levels are counted from 0 in the code and from 1 on the cards, so level 0 reads as Level
        // 1 here and level 1 as Level 2 below.
        Assert.Equal("Level 1", card.LevelLabel!.Value);
        Assert.Equal("Score 16", card.ScoreLabel!.Value);
        Assert.Equal("Moves 1 · Time " + VictoryPanel.TimeText(result.Seconds), card.MovesLabel!.Value);
        Assert.Equal(VictoryPanel.NewBest, card.BestLabel!.Value);
        Assert.Equal([ScreenColors.Gold, ScreenColors.RingTrack, ScreenColors.RingTrack], card.Stars.Select(s => s.Color));
        // There was no earlier record, so each figure of this win becomes the best: 16 points, one
        // move, its time and one star.
        Assert.Equal(new LevelRecord(16, 1, result.Seconds, 1), f.Game.Records.Get(0));

        int menus = 0;
        f.Game.MenuPanel.OnBeginShow += _ => menus++;
        f.Click(card.NextButton!);
        f.WaitForTop(PanelType.Target, 600);

        Assert.Equal(0, menus);
        // The win has already moved the current level on from 0 to 1, and the goal card, route and
        // goal row below must all belong to that second level.
        Assert.Equal(1, f.Game.LevelManager.CurrentLevel);
        Assert.Equal("second", f.Game.LevelGenerator.CurrentRoute!.Node.Name);
        Assert.Equal("Level 2", f.Game.TargetPanel.LevelLabel!.Value);
        Assert.Equal("Score 16", f.Game.Screens.TargetGoal.Lines[0].Describe());
        f.StepUntil(() => f.TimeScale == 1f && f.Top == PanelType.Game, 600, "play to begin");
        Assert.Equal(GameState.GameProcess, f.State);
        Assert.Equal([0, 1], f.Metrics.Starts);
        Assert.Equal("Score: 0 / 16", f.Game.GoalRow.Describe());
    }

    [Fact]
    public void A_win_below_the_record_shows_the_record_and_keeps_it()
    {
        // The record is seeded before the fixture is built and cannot be beaten by this win: 500
        // points against 16, 0.01 seconds against a longer run, and three stars against one. The
        // fewest moves are equal at 1, so the test also fixes that a tie is no new best.
        var settings = new MemorySettingsStore();
        settings.SetInt(LevelRecords.LevelKey(0, "BestScore"), 500);
        settings.SetInt(LevelRecords.LevelKey(0, "FewestMoves"), 1);
        settings.SetFloat(LevelRecords.LevelKey(0, "BestTime"), 0.01f);
        settings.SetInt(LevelRecords.LevelKey(0, "Stars"), 3);
        var f = new FlowFixture(TwoEasyLevels(), settings);
        f.PlayFromMenu();
        f.Merge8s();
        WaitForCard(f, PanelType.Win, f.Game.VictoryPanel);

        Assert.Equal("Best 500", f.Game.VictoryPanel.BestLabel!.Value);
        Assert.Equal(NewBests.None, f.Rules.LastResult.NewBests);
        Assert.Equal(new LevelRecord(500, 1, 0.01f, 3), f.Game.Records.Get(0));
    }

    [Fact]
    public void The_stars_of_a_win_follow_the_rule_and_light_on_the_card()
    {
        var rule = new StarRules(new StarThresholds(8f, 16f), new StarThresholds(2f, 4f));
        // The rule is replaced before play starts. The same single merge earns one star under the
        // default rule, so the three stars expected below show that this rule was used.
        var f = new FlowFixture(TwoEasyLevels(), configure: game => game.Results.Stars = rule);
        f.PlayFromMenu();
        f.Merge8s();
        WaitForCard(f, PanelType.Win, f.Game.VictoryPanel);

        // 16 points in one move: 16 a move, three stars.
        Assert.Equal(3, f.Rules.LastResult.Stars);
        Assert.All(f.Game.VictoryPanel.Stars, star => Assert.Equal(ScreenColors.Gold, star.Color));
        Assert.Equal(3, f.Game.Records.Get(0).Stars);
    }

    [Fact]
    public void Records_survive_a_restart_and_the_level_card_shows_them()
    {
        // A real file is needed here: each fixture gets its own JsonSettingsStore on the same
        // path, so whatever a later one knows must have been read back from disk.
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        var log = new RecordingLog();

        var first = new FlowFixture(TwoEasyLevels(), new JsonSettingsStore(path, log));
        first.PlayFromMenu();
        first.Merge8s();
        WaitForCard(first, PanelType.Win, first.Game.VictoryPanel);
        // Kept from the first run, because the time is not fixed and the record read back must
        // match it exactly.
        float seconds = first.Rules.LastResult.Seconds;

        // A new run on the same file: the first level's record is there, the level reached is the second.
        var again = new FlowFixture(TwoEasyLevels(), new JsonSettingsStore(path, log));
        Assert.Equal(new LevelRecord(16, 1, seconds, 1), again.Game.Records.Get(0));
        Assert.Equal(1, again.Game.Records.Totals.GamesWon);
        Assert.Equal(1, again.Game.LevelManager.CurrentLevel);
        // No warnings means that the settings file was written and read back without complaint.
        Assert.Empty(log.Warnings);

        // The saved progress would open the second level, which has no record yet, so the level is
        // set back to 0. The steps are then taken by hand instead of through PlayFromMenu, to stop
        // at the level card and read it before play is pressed.
        var replay = new FlowFixture(TwoEasyLevels(), new JsonSettingsStore(path, log), configure: game => game.LevelManager.CurrentLevel = 0);
        replay.WaitForOnly(PanelType.Menu);
        replay.Click(replay.Game.MenuPanel.StartButton!);
        replay.WaitForTop(PanelType.Level);
        Assert.Equal("Best 16", replay.Game.LevelPanel.BestLabel!.Value);
        Assert.Equal([ScreenColors.Gold, ScreenColors.RingTrack, ScreenColors.RingTrack], replay.Game.LevelPanel.Stars.Select(s => s.Color));
        Assert.Equal("Score 16", replay.Game.LevelPanel.GoalList!.Lines[0].Describe());
    }
}
