/*
 * Plays the daily level through the real screens and compares labels, records and saved settings
 * before and after. Each test seeds the level reached, opens the map, and starts the daily level
 * with PlayDailyFromMap, which returns once play is running. It then wins or loses, returns to the
 * menu and reopens the map to read the daily entry again. The ordinary progress under
 * LevelManager.SaveKey must come out as it went in.
 */
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.Tests.Rules;

namespace Kalmora.Tests.Screens;

/// <summary>
/// The day's level from the level map, as a player meets it: the daily entry starts it at once from
/// its goal card; won or lost, the game goes back by the menu to the map, where the entry shows the
/// day's best; the level reached never moves and no level's record is touched.
/// </summary>
public sealed class DailyLevelFlowTests
{
    /// <summary>
    /// Key under which the day's best is looked up; it comes from the same DefaultDay that
    /// PlayDailyFromMap uses to make its expected level.
    /// </summary>
    private static readonly int Day = DailyLevel.DayNumber(DailyLevel.DefaultDay);

    private static FlowFixture Reached(int level, LevelDatabase levels)
    {
        var settings = new MemorySettingsStore();
        // Saved before the fixture is built, so the game starts up with this progress. The index
        // counts from zero: 3 is shown as "Level 4".
        settings.SetInt(LevelManager.SaveKey, level);
        return new FlowFixture(levels, settings);
    }

    private static void OpenMap(FlowFixture f)
    {
        f.WaitForOnly(PanelType.Menu);
        f.Click(f.Game.MenuPanel.MapButton);
        f.WaitForTop(PanelType.Map);
    }

    /// <summary>
    /// A text description of the level the generator holds now, which lets a built level be
    /// compared with a separately made one by content.
    /// </summary>
    private static string Built(FlowFixture f) => DailyLevel.Describe(f.Game.LevelGenerator.CurrentLevelSettingContainer!);

    private static void PlayDailyFromMap(FlowFixture f, LevelDatabase levels)
    {
        f.Click(f.Game.MapPanel.DailyButton);
        f.QueueBlockers();
        f.WaitForTop(PanelType.Target, 4000);
        Assert.Equal(KeyContainer.DailyTitle, f.Game.TargetPanel.LevelLabel.Value);
        Assert.StartsWith(KeyContainer.DailyTitle, f.Game.Screens.GameGoal.Caption.Value);
        // Makes the level a second time from the same day and level list; equal descriptions mean
        // the map started that day's level and that making it is repeatable.
        Assert.Equal(DailyLevel.Describe(DailyLevel.Make(DailyLevel.DefaultDay, levels)), Built(f));
        // The goal card appears before play starts, so input has to wait until time runs at full
        // speed and the game panel is on top.
        f.StepUntil(() => f.TimeScale == 1f && f.Top == PanelType.Game, 2000, "play to begin");
        f.Settle();
    }

    private static void AssertNoLevelRecord(FlowFixture f, int levels)
    {
        for (int i = 0; i < levels; i++) Assert.False(f.Game.Records.Get(i).Won, $"level {i} has a record");
    }

    [Fact]
    public void The_daily_level_won_from_the_map_keeps_its_best_which_the_map_shows_and_the_level_reached_stays()
    {
        var levels = FlowFixture.Levels([.. Enumerable.Range(0, 8).Select(i => FlowFixture.Standing("level" + i, new ScoreVictoryCondition(16)))]);
        var f = Reached(3, levels);
        OpenMap(f);
        Assert.Equal(MapPanel.DailyNotWon, f.Game.MapPanel.DailyBest.Value);

        PlayDailyFromMap(f, levels);
        // One merge of two 8s makes 16, which meets the victory score in a single move; hence a
        // best score of 16 and a fewest-moves count of 1 below.
        f.Merge8s();
        f.WaitForTop(PanelType.Win, 600);

        Assert.Equal(KeyContainer.DailyTitle, f.Game.VictoryPanel.LevelLabel.Value);
        Assert.Equal(VictoryPanel.NewBest, f.Game.VictoryPanel.BestLabel.Value);
        var best = f.Game.Records.GetDaily(Day);
        Assert.Equal(16, best.BestScore);
        Assert.Equal(1, best.FewestMoves);
        // Read from the settings store as well, to show that the best was saved and not just held
        // by the records object.
        Assert.Equal(16, f.Settings.GetInt(LevelRecords.DailyKey(Day, "BestScore"), 0));
        Assert.Equal(3, f.Settings.GetInt(LevelManager.SaveKey, -1));
        AssertNoLevelRecord(f, 8);
        // The win counts in the overall totals even though no numbered level gained a record.
        Assert.Equal(1, f.Game.Records.Totals.GamesWon);

        f.Click(f.Game.VictoryPanel.ContinueButton);
        f.WaitForOnly(PanelType.Menu);
        Assert.False(f.Game.LevelManager.PlaysDaily);
        // Compared by identity: after leaving the daily level the generator must hold the very
        // level object at the reached index.
        Assert.Same(levels.Levels[3], f.Game.LevelGenerator.CurrentLevelSettingContainer);
        Assert.Equal("Level 4", f.Game.MenuPanel.LevelLabel.Value);
        OpenMap(f);
        Assert.Equal("Best 16", f.Game.MapPanel.DailyBest.Value);
        Assert.Equal(3, f.Game.MapPanel.Path.Reached);
    }

    [Fact]
    public void The_daily_level_lost_goes_back_to_the_map_with_no_best_and_its_retry_plays_the_days_level_again()
    {
        var levels = FlowFixture.Levels([.. Enumerable.Range(0, 8).Select(i => FlowFixture.Running("level" + i))]);
        var f = Reached(2, levels);
        OpenMap(f);
        PlayDailyFromMap(f, levels);

        // No move is made here; the running level is left to reach its loss by itself.
        f.WaitForTop(PanelType.PreFail, 2000);
        f.Click(f.Game.PreFailPanel.ExitButton);
        f.WaitForTop(PanelType.Fail, 600);
        f.StepUntil(() => f.Game.FailPanel.State == PanelState.Shown, 200, "the loss card shown");

        // Retry plays the day's level again, not the level reached.
        f.Click(f.Game.FailPanel.RetryButton);
        f.WaitForTop(PanelType.Target, 4000);
        Assert.Equal(KeyContainer.DailyTitle, f.Game.TargetPanel.LevelLabel.Value);
        Assert.True(f.Game.LevelManager.PlaysDaily);
        f.StepUntil(() => f.TimeScale == 1f && f.Top == PanelType.Game, 2000, "play to begin");
        f.WaitForTop(PanelType.PreFail, 2000);
        f.Click(f.Game.PreFailPanel.ExitButton);
        f.LeaveLoss();

        Assert.False(f.Game.Records.GetDaily(Day).Won);
        // Both attempts count as losses: the one left through the first exit and the retry. The
        // default of -1 on the next read would expose a missing progress value.
        Assert.Equal(2, f.Game.Records.Totals.GamesLost);
        Assert.Equal(2, f.Settings.GetInt(LevelManager.SaveKey, -1));
        AssertNoLevelRecord(f, 8);
        Assert.Same(levels.Levels[2], f.Game.LevelGenerator.CurrentLevelSettingContainer);
        OpenMap(f);
        Assert.Equal(MapPanel.DailyNotWon, f.Game.MapPanel.DailyBest.Value);
    }
}
