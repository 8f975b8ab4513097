/*
 * Drives the statistics card through a whole game built on an in-memory settings store, so the
 * stored totals pass through the game's records into the card's text values. One test fills the
 * store before the game starts, another starts empty and adds to the live records between two
 * openings, and a theory checks the play-time wording on its own.
 */
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.Tests.Rules;

namespace Kalmora.Tests.Screens;

/// <summary>The statistics card from the menu: the totals of the records, written as a player reads them.</summary>
public sealed class StatsCardTests
{
    private static LevelDatabase OneLevel() =>
        FlowFixture.Levels(new MultiLevelSetting([FlowFixture.Standing("only", new ScoreVictoryCondition(16))]));

    /// <summary>
    /// The order of Values is part of the check: games played, won, lost, merges, highest cell,
    /// second chances, play time.
    /// </summary>
    private static string[] Shown(FlowFixture f) => f.Game.Screens.Stats.Values.Select(v => v!.Value).ToArray();

    [Fact]
    public void The_card_shows_the_totals_kept_in_the_settings_and_closes_to_the_menu()
    {
        var store = new MemorySettingsStore();
        store.SetInt(LevelRecords.GamesPlayedKey, 1234);
        store.SetInt(LevelRecords.GamesWonKey, 1000);
        store.SetInt(LevelRecords.GamesLostKey, 234);
        store.SetInt(LevelRecords.MergesKey, 56789);
        store.SetInt(LevelRecords.HighestCellKey, 2048);
        store.SetInt(LevelRecords.SecondChancesKey, 7);
        // Makes 11279.9 seconds. From one hour up the seconds are dropped, not rounded, so the
        // 59.9 left over still reads as 7 minutes.
        store.SetFloat(LevelRecords.PlayTimeKey, 3 * 3600f + 7 * 60f + 59.9f);
        var f = new FlowFixture(OneLevel(), store);

        f.Click(f.Game.MenuPanel.StatsButton!);
        f.WaitForTop(PanelType.Stats);

        Assert.Equal([PanelType.Menu, PanelType.Stats], f.Open);
        Assert.Equal(["1,234", "1,000", "234", "56,789", "2,048", "7", "3 h 07 min"], Shown(f));
        Assert.True(f.Game.Back());
        f.WaitForOnly(PanelType.Menu);
    }

    [Fact]
    public void A_first_launch_shows_zeros_and_no_highest_cell_and_the_card_reads_the_records_again_each_time_it_opens()
    {
        var store = new MemorySettingsStore();
        var f = new FlowFixture(OneLevel(), store);
        f.Click(f.Game.MenuPanel.StatsButton!);
        f.WaitForTop(PanelType.Stats);
        Assert.Equal(["0", "0", "0", "0", StatsLines.None, "0", "0 s"], Shown(f));
        f.Click(f.Game.Screens.Stats.CloseButton!);
        f.WaitForOnly(PanelType.Menu);

        // The records change while the card is closed, so texts filled only once would still show
        // the zeros here.
        f.Game.Records.AddGame();
        f.Game.Records.AddMerges(1, 64);
        f.Game.Records.AddPlayTime(75f);
        f.Click(f.Game.MenuPanel.StatsButton!);
        f.WaitForTop(PanelType.Stats);

        Assert.Equal(["1", "0", "0", "1", "64", "0", "1 min 15 s"], Shown(f));
    }

    /// <summary>
    /// Each unit is cut down, so 59.99 stays "59 s", and 90061 s is 25 h plus 61 s, shown as "25 h
    /// 01 min" with no days. Negative and non-finite input gives "0 s"; huge finite input stops at
    /// 999999 h 59 min.
    /// </summary>
    [Theory]
    [InlineData(0f, "0 s")]
    [InlineData(59.99f, "59 s")]
    [InlineData(60f, "1 min 00 s")]
    [InlineData(3599f, "59 min 59 s")]
    [InlineData(3600f, "1 h 00 min")]
    [InlineData(90061f, "25 h 01 min")]
    [InlineData(-5f, "0 s")]
    [InlineData(float.NaN, "0 s")]
    [InlineData(float.PositiveInfinity, "0 s")]
    [InlineData(1e30f, "999999 h 59 min")]
    public void Play_time_reads_in_seconds_minutes_or_hours(float seconds, string shown) =>
        Assert.Equal(shown, StatsLines.Duration(seconds));
}
