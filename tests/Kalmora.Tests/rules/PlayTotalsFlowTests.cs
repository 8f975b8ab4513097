/*
 * Checks when the figures of a game that is neither won nor lost reach Records.Totals and the
 * settings store. Each test merges two 8s once, lets two seconds run, and then leaves through the
 * pause card, closes the game, or does both in turn. Where saving is checked, the save count is
 * read just before that step, so that earlier saves cannot satisfy the assertion.
 */
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;

namespace Kalmora.Tests.Rules;

/// <summary>What a game leaves in the statistics when the player goes back to the menu before its end.</summary>
public sealed class PlayTotalsFlowTests
{
    [Fact]
    public void A_game_left_for_the_menu_counts_its_merges_its_highest_cell_and_its_time_and_saves_them()
    {
        var f = new FlowFixture(FlowFixture.Levels(new MultiLevelSetting([FlowFixture.Standing("left")])));
        var store = (MemorySettingsStore)f.Settings;
        f.PlayFromMenu();
        f.Merge8s();
        f.StepSeconds(2f);
        f.Click(f.Game.GamePanel.PauseButton!);
        f.WaitForTop(PanelType.Pause);
        int saves = store.SaveCount;

        f.Click(f.Game.PausePanel.MenuButton!);
        f.WaitForOnly(PanelType.Menu);

        // One game, neither won nor lost; one merge of two 8s, so the highest cell is a 16.
        var totals = f.Game.Records.Totals;
        Assert.Equal((1, 0, 0, 1, 16), (totals.GamesPlayed, totals.GamesWon, totals.GamesLost, totals.Merges, totals.HighestCell));
        // The two stepped seconds give the lower bound; the rest of the run adds an amount that is
        // not fixed, hence the wide range.
        Assert.InRange(totals.PlayTime, 2f, 60f);
        Assert.True(store.SaveCount > saves, "the totals were not saved on the way to the menu");
        // Reading the keys back shows that the store holds the merge and the 16 themselves, not
        // only that some save took place.
        Assert.Equal((1, 16), (store.GetInt(LevelRecords.MergesKey), store.GetInt(LevelRecords.HighestCellKey)));
    }

    [Fact]
    public void A_game_closed_in_its_middle_counts_its_figures_once_and_saves_them()
    {
        var f = new FlowFixture(FlowFixture.Levels(new MultiLevelSetting([FlowFixture.Standing("closed")])));
        var store = (MemorySettingsStore)f.Settings;
        f.PlayFromMenu();
        f.Merge8s();
        f.StepSeconds(2f);
        int saves = store.SaveCount;

        // Called straight from play with no pause card before it, so Closing itself has to add up
        // the running game.
        f.Game.GameManager.Closing();

        var totals = f.Game.Records.Totals;
        Assert.Equal((1, 0, 0, 1, 16), (totals.GamesPlayed, totals.GamesWon, totals.GamesLost, totals.Merges, totals.HighestCell));
        Assert.InRange(totals.PlayTime, 2f, 60f);
        Assert.True(store.SaveCount > saves, "the totals were not saved when the game closed");
        Assert.Equal((1, 16), (store.GetInt(LevelRecords.MergesKey), store.GetInt(LevelRecords.HighestCellKey)));

        // Closed a second time: the same game is not counted again.
        f.Game.GameManager.Closing();
        Assert.Equal(1, f.Game.Records.Totals.Merges);
    }

    [Fact]
    public void Closing_on_the_menu_after_a_game_left_there_adds_nothing()
    {
        var f = new FlowFixture(FlowFixture.Levels(new MultiLevelSetting([FlowFixture.Standing("left")])));
        f.PlayFromMenu();
        f.Merge8s();
        f.StepSeconds(2f);
        f.Click(f.Game.GamePanel.PauseButton!);
        f.WaitForTop(PanelType.Pause);
        f.Click(f.Game.PausePanel.MenuButton!);
        f.WaitForOnly(PanelType.Menu);
        var left = f.Game.Records.Totals;

        f.Game.GameManager.Closing();

        // The totals already took this game in on the way to the menu, so one more merge, game or
        // second would break the equality.
        Assert.Equal(left, f.Game.Records.Totals);
    }
}
