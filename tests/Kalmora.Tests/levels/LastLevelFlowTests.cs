/*
 * Starts a game from a stored level index at or beyond the highest, wins once, and checks that the
 * store and the level manager both hold LevelManager.LastLevel afterwards.
 */
using Kalmora.LevelSystem;
using Kalmora.Platform;
using Kalmora.RuleSystem;
using Kalmora.Tests.Rules;

namespace Kalmora.Tests.Levels;

/// <summary>A win at the highest level index the store can hold, played through the real scene.</summary>
public sealed class LastLevelFlowTests
{
    [Theory]
    [InlineData(LevelManager.LastLevel)]
    [InlineData(int.MaxValue)]
    public void Winning_the_last_level_keeps_it_stored_instead_of_wrapping_round_to_the_first(int stored)
    {
        // The store is filled before the fixture is built on it, so the game starts with this
        // index already saved.
        var settings = new MemorySettingsStore();
        settings.SetInt(LevelManager.SaveKey, stored);
        var f = new FlowFixture(FlowFixture.Levels(new MultiLevelSetting([FlowFixture.Standing("only", new ScoreVictoryCondition(16))])), settings);

        f.PlayFromMenu();
        f.Merge8s();
        f.StepUntil(() => f.State == GameState.Victory, 200);

        // Reading with -1 as the fallback makes a missing key show up as a wrong value.
        Assert.Equal(LevelManager.LastLevel, f.Settings.GetInt(LevelManager.SaveKey, -1));
        Assert.Equal(LevelManager.LastLevel, f.Game.LevelManager.CurrentLevel);
    }
}
