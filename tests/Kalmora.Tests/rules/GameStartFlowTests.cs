/*
 * Runs the game from the menu through FlowFixture and checks which panels are open, the game state
 * and the time scale at each turn. State and time scale are checked apart because they can differ:
 * under the goal card the state is already GameProcess while time still stands at 0. Clicks change
 * the state at once, but panels need frames to come and go, so the tests wait for a panel before
 * they compare the open list. The last test writes to a real file, since the stored level has to
 * outlive the scene that saved it.
 */
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.RuleSystem;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Rules;

/// <summary>Starting, pausing and leaving games through the real scene, and the level kept between runs.</summary>
public sealed class GameStartFlowTests
{
    /// <summary>
    /// Merging two 8s gives 16, which meets the first goal and moves the game on to the second
    /// part, whose goal is 40.
    /// </summary>
    private static LevelDatabase TwoParts() => FlowFixture.Levels(new MultiLevelSetting([
        FlowFixture.Standing("first", new ScoreVictoryCondition(16)),
        FlowFixture.Standing("second", new ScoreVictoryCondition(40)),
    ]));

    [Fact]
    public void The_game_starts_paused_at_the_menu_with_the_stored_level_built_behind_it()
    {
        var f = new FlowFixture(FlowFixture.Levels(new MultiLevelSetting([FlowFixture.Standing("only", new ScoreVictoryCondition(16))])));

        Assert.Equal([PanelType.Menu], f.Open);
        Assert.Equal(GameState.Pause, f.State);
        Assert.Equal(0f, f.TimeScale);
        Assert.Equal("only", f.Game.LevelGenerator.CurrentRoute!.Node.Name);
        // The goal is compared by reference, so an equal condition taken from elsewhere would not
        // pass.
        Assert.Same(f.Game.LevelGenerator.CurrentLevelSetting!.VictoryCondition, f.Game.ScoreVictory.LastCondition);
        float time = f.Scene.Clock.Time;
        f.StepSeconds(2f);
        // Two seconds of frames have been stepped, yet the scene's clock stands still because the
        // time scale is 0.
        Assert.Equal(time, f.Scene.Clock.Time);
        Assert.Empty(f.Metrics.Starts);
    }

    [Fact]
    public void Play_waits_for_the_strip_of_a_level_of_parts_to_settle_before_the_goal_card_and_runs_once_the_card_is_gone()
    {
        // The slide's speed is set here because the test counts its frames: there must be more
        // than 30 and fewer than 4000.
        var f = new FlowFixture(TwoParts(), configure: game => game.LevelGenerator.StartRouteSpeed = 800f);
        // The strip must settle behind the menu first; otherwise the IsComplete check after the
        // click could be false from the first slide and would say nothing about the replay.
        f.StepUntil(() => f.Game.LevelGenerator.IsComplete, 4000, "the strip to settle behind the menu");
        f.WaitForTop(PanelType.Menu);
        f.Click(f.Game.MenuPanel.StartButton!);
        f.WaitForTop(PanelType.Level);
        f.Click(f.Game.LevelPanel.PlayButton!);

        // Starting the game replays the slide-in from the first part.
        Assert.Equal(GameState.Start, f.State);
        Assert.False(f.Game.LevelGenerator.IsComplete);
        int frames = 0;
        // The checks come before each step, so they cover the frame of the click as well, and the
        // frame count ends the loop if the strip never settles.
        while (!f.Game.LevelGenerator.IsComplete)
        {
            Assert.DoesNotContain(PanelType.Target, f.Open);
            Assert.Equal(0f, f.TimeScale);
            f.Step();
            Assert.True(++frames < 4000, "the strip never settled");
        }
        Assert.True(frames > 30, $"the slide took {frames} frames");

        f.WaitForTop(PanelType.Target);
        Assert.Equal(GameState.GameProcess, f.State);
        Assert.Equal(0f, f.TimeScale);
        // Nothing is pressed here: the goal card leaves by itself, and only then does time run.
        f.StepUntil(() => f.TimeScale == 1f, 1000);
        Assert.Equal([PanelType.Game], f.Open);
    }

    [Fact]
    public void Pause_holds_the_game_resume_lets_it_run_again_and_menu_leaves_it_with_a_defeat_report()
    {
        var f = new FlowFixture(TwoParts());
        f.PlayFromMenu();

        f.Click(f.Game.GamePanel.PauseButton!);
        Assert.Equal(GameState.Pause, f.State);
        Assert.Equal(0f, f.TimeScale);
        f.WaitForTop(PanelType.Pause);
        Assert.Equal([PanelType.Game, PanelType.Pause], f.Open);

        f.Click(f.Game.PausePanel.PlayButton!);
        // State and time are checked straight after the click, before the pause card has had any
        // frames in which to leave.
        Assert.Equal(GameState.GameProcess, f.State);
        Assert.Equal(1f, f.TimeScale);
        f.WaitForTop(PanelType.Game);
        Assert.Equal([PanelType.Game], f.Open);

        // The back key pauses, as the pause button does.
        Assert.True(f.Game.Back());
        f.WaitForTop(PanelType.Pause);
        f.Click(f.Game.PausePanel.MenuButton!);
        Assert.Equal(GameState.Pause, f.State);
        Assert.Equal(0f, f.TimeScale);
        f.WaitForTop(PanelType.Menu);
        // The menu can be on top while other panels are still closing, so some more frames pass
        // before the whole list is compared.
        f.Step(30);
        Assert.Equal([PanelType.Menu], f.Open);
        // Leaving through the menu counts as one finished game on level 0, lost, and the stored
        // level does not advance.
        Assert.Equal([(0, "Defeat")], f.Metrics.Finishes);
        Assert.Equal(0, f.Settings.GetInt(LevelManager.SaveKey, 0));
    }

    [Fact]
    public void A_game_left_in_its_second_part_is_replayed_from_the_first_part_with_the_first_goal()
    {
        var levels = TwoParts();
        var parts = levels.GetLevelSetting(0).LevelSettings;
        // At this speed the slide between the parts takes next to no time, so the second part is
        // reached within the 200 frames allowed below.
        var f = new FlowFixture(levels, configure: game => game.LevelGenerator.TransitionRouteSpeed = 1e6f);
        f.PlayFromMenu();
        f.Merge8s();
        f.StepUntil(() => f.Game.LevelGenerator.CurrentLevelSettingIndex == 1, 200);
        f.Click(f.Game.GamePanel.PauseButton!);
        f.WaitForTop(PanelType.Pause);
        f.Click(f.Game.PausePanel.MenuButton!);
        f.WaitForTop(PanelType.Menu);

        f.PlayFromMenu();

        Assert.Equal(0, f.Game.LevelGenerator.CurrentLevelSettingIndex);
        Assert.Same(parts[0].VictoryCondition, f.Game.ScoreVictory.LastCondition);
        // The row starts at 0 of the first goal, 16, with the second goal, 40, named after it, so
        // the 16 scored in the game that was left is not carried over.
        Assert.Equal("0 / 16 then 40", f.Game.GoalRow.Describe());
        Assert.True(f.Rules.SecondChance);
    }

    [Fact]
    public void The_level_reached_is_kept_in_the_settings_file_and_a_new_scene_on_the_same_file_starts_there()
    {
        // Each run gets its own folder, so a settings file from another run cannot set the
        // starting level.
        var folder = Directory.CreateTempSubdirectory("kalmora-progress-");
        try
        {
            var levels = FlowFixture.Levels(
                new MultiLevelSetting([FlowFixture.Standing("first", new ScoreVictoryCondition(16))]),
                new MultiLevelSetting([FlowFixture.Standing("second", new ScoreVictoryCondition(16))]));
            string file = DataPaths.SettingsFile(folder.FullName);
            var f = new FlowFixture(levels, new JsonSettingsStore(file, new TestLog()));
            f.PlayFromMenu();
            f.Merge8s();
            // Stepping stops as soon as the state is Victory, so the new level must already be in
            // the file by then, with no result card answered.
            f.StepUntil(() => f.State == GameState.Victory, 200);

            // A new run, as after the game was closed right after the win.
            var again = new FlowFixture(levels, new JsonSettingsStore(file, new TestLog()));

            // Levels count from 0 in the code and from 1 on the labels: index 1 reads "Level 2".
            Assert.Equal(1, again.Game.LevelManager.CurrentLevel);
            Assert.Equal("Level 2", again.Game.MenuPanel.LevelLabel!.Value);
            Assert.Equal("second", again.Game.LevelGenerator.CurrentRoute!.Node.Name);
        }
        finally
        {
            // The folder goes with all its contents, also when an assertion above has failed.
            folder.Delete(true);
        }
    }
}
