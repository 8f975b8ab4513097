/*
 * Exercises the level map from opening to play and back, with the level reached planted in the
 * settings before the game starts. Reached builds such a fixture, OpenMap goes from the menu to
 * the map and returns its LevelPath, and StopOf finds the stop to click. Two numbers are watched
 * throughout: CurrentLevel, the level reached and saved, and PlayedLevel, the one picked. They
 * part when a passed level is chosen and must agree again at the menu. Levels are indexed from 0
 * and labelled from 1. Scrolling is animated, so tests step some time before reading positions.
 */
using System.Numerics;
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.RuleSystem;
using Kalmora.ScenarioSystem;
using Kalmora.Tests.Rules;
using Kalmora.TutorialSystem;

namespace Kalmora.Tests.Screens;

/// <summary>
/// The level map from the menu, as a player uses it: it opens at the level reached, scrolls by
/// drag, wheel and keys, and a passed level picked on it is played through its level card without
/// the level reached ever moving back.
/// </summary>
public sealed class LevelMapTests
{
    /// <summary>Levels each won by one merge of two 8s; from the last one on, the last repeats.</summary>
    private static LevelDatabase WonByOneMerge(int count)
    {
        var levels = new BaseLevelSetting[count];
        // Each level is an instance of its own, so Assert.Same can tell which one was built even
        // though they all play alike.
        for (int i = 0; i < count; i++) levels[i] = new MultiLevelSetting([FlowFixture.Standing("level" + i, new ScoreVictoryCondition(16))]);
        return FlowFixture.Levels(levels);
    }

    /// <summary>
    /// Takes a zero-based level, which may lie beyond the list: 40 with five levels is valid
    /// because the last one repeats. The settings are filled before the fixture is made, so the
    /// game starts with them, and the optional action can add more keys such as stars.
    /// </summary>
    private static FlowFixture Reached(int level, LevelDatabase levels, Action<MemorySettingsStore>? store = null)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(LevelManager.SaveKey, level);
        store?.Invoke(settings);
        return new FlowFixture(levels, settings);
    }

    private static LevelPath OpenMap(FlowFixture f)
    {
        // Waiting for the menu alone lets a test call this again after a game, when other panels
        // may still be closing.
        f.WaitForOnly(PanelType.Menu);
        f.Click(f.Game.MenuPanel.MapButton!);
        f.WaitForTop(PanelType.Map);
        return f.Game.MapPanel.Path!;
    }

    /// <summary>
    /// Only levels near the visible part of the path have a stop, so a distant level must be
    /// scrolled to first. Single throws when the level has no active stop or more than one.
    /// </summary>
    private static LevelStop StopOf(LevelPath path, int level) =>
        path.Stops.Single(s => s.Level == level && s.Root.ActiveInHierarchy);

    /// <summary>
    /// Stops with a negative level carry none and are dropped. The result is sorted, so its first
    /// entry is the lowest level in sight.
    /// </summary>
    private static int[] LevelsInSight(LevelPath path) => path.Stops.Where(s => s.Level >= 0).Select(s => s.Level).Order().ToArray();

    private static BaseLevelSetting Built(FlowFixture f) => (BaseLevelSetting)f.Game.LevelGenerator.CurrentLevelSettingContainer!;

    [Fact]
    public void A_passed_level_picked_on_the_map_is_played_and_won_and_the_level_reached_stays()
    {
        var levels = WonByOneMerge(5);
        // Index 3 is reached, shown as Level 4, so index 1, shown as Level 2, counts as passed.
        var f = Reached(3, levels);
        var path = OpenMap(f);
        Assert.Equal([PanelType.Menu, PanelType.Map], f.Open);

        f.Click(StopOf(path, 1).Button);
        f.WaitForTop(PanelType.Level);
        Assert.Equal("Level 2", f.Game.LevelPanel.LevelLabel!.Value);
        // The picked level is built by the time its card is up, before Play is pressed.
        Assert.Same(levels.Levels[1], Built(f));

        f.Click(f.Game.LevelPanel.PlayButton!);
        f.QueueBlockers();
        f.WaitForTop(PanelType.Target, 4000);
        Assert.Equal("Level 2", f.Game.TargetPanel.LevelLabel!.Value);
        f.StepUntil(() => f.TimeScale == 1f && f.Top == PanelType.Game);
        f.Settle();
        f.Merge8s();
        f.WaitForTop(PanelType.Win, 600);

        Assert.Equal("Level 2", f.Game.VictoryPanel.LevelLabel!.Value);
        // Both the value in memory and the saved one must stay at 3, or winning an old level would
        // throw the player back to it.
        Assert.Equal(3, f.Game.LevelManager.CurrentLevel);
        Assert.Equal(3, f.Settings.GetInt(LevelManager.SaveKey, -1));
        // The two records count differently: the start holds the index played, 1, while a victory
        // is recorded with 2, one more. A defeat keeps the index itself, as the test of a lost
        // level shows.
        Assert.Equal([1], f.Metrics.Starts);
        Assert.Equal([(2, MetricsManager.VictoryResult)], f.Metrics.Finishes);

        // Back at the menu the level reached is built again, and its play plays it.
        f.Click(f.Game.VictoryPanel.ContinueButton!);
        f.WaitForOnly(PanelType.Menu);
        Assert.Equal("Level 4", f.Game.MenuPanel.LevelLabel!.Value);
        Assert.Same(levels.Levels[3], Built(f));
        Assert.Equal(3, f.Game.LevelManager.PlayedLevel);
        f.Click(f.Game.MenuPanel.StartButton!);
        f.WaitForTop(PanelType.Level);
        Assert.Equal("Level 4", f.Game.LevelPanel.LevelLabel!.Value);
    }

    [Fact]
    public void A_passed_level_won_again_shows_its_stars_on_the_map_counts_on_the_statistics_card_and_its_next_level_follows_it()
    {
        var levels = WonByOneMerge(6);
        var f = Reached(4, levels);
        var path = OpenMap(f);
        // No stars are stored yet, so all of them have the empty colour; this is the state the win
        // below has to change.
        Assert.All(StopOf(path, 1).Stars, s => Assert.Equal(ScreenColors.RingTrack, s.Color));

        f.Click(StopOf(path, 1).Button);
        f.WaitForTop(PanelType.Level);
        f.Click(f.Game.LevelPanel.PlayButton!);
        f.QueueBlockers();
        f.StepUntil(() => f.TimeScale == 1f && f.Top == PanelType.Game, 4000);
        f.Settle();
        f.Merge8s();
        f.WaitForTop(PanelType.Win, 600);
        // The number of stars earned is not fixed here, only its range; the map is later compared
        // with this recorded value.
        int stars = f.Game.Records.Get(1).Stars;
        Assert.InRange(stars, 1, LevelRecords.MaxStars);

        // Next level after a level played again is the one after it, still below the level reached.
        f.Click(f.Game.VictoryPanel.NextButton!);
        f.WaitForTop(PanelType.Target, 4000);
        Assert.Equal("Level 3", f.Game.TargetPanel.LevelLabel!.Value);
        Assert.Same(levels.Levels[2], Built(f));
        Assert.Equal(4, f.Settings.GetInt(LevelManager.SaveKey, -1));

        // The second game is really begun and then left through the pause menu. It therefore
        // counts as played but not won, which gives the 2 and 1 on the statistics card.
        f.StepUntil(() => f.TimeScale == 1f && f.Top == PanelType.Game, 1000);
        f.Click(f.Game.GamePanel.PauseButton!);
        f.WaitForTop(PanelType.Pause);
        f.Click(f.Game.PausePanel.MenuButton!);
        f.WaitForOnly(PanelType.Menu);
        // Leaving a replayed level builds the level reached again, index 4, although index 2 was
        // on the board a moment ago.
        Assert.Same(levels.Levels[4], Built(f));
        path = OpenMap(f);
        Assert.Equal(stars, StopOf(path, 1).Stars.Count(s => s.Color == ScreenColors.Gold));
        Assert.Equal(4, path.Reached);
        f.Click(f.Game.MapPanel.CloseButton!);
        f.WaitForOnly(PanelType.Menu);
        f.Click(f.Game.MenuPanel.StatsButton!);
        f.WaitForTop(PanelType.Stats);
        var shown = f.Game.Screens.Stats.Values;
        Assert.Equal("2", shown[StatsLines.GamesPlayed]!.Value);
        Assert.Equal("1", shown[StatsLines.GamesWon]!.Value);
    }

    [Fact]
    public void Picking_the_level_reached_on_the_map_and_winning_it_moves_on_as_from_the_menu()
    {
        var levels = WonByOneMerge(5);
        var f = Reached(2, levels);
        var path = OpenMap(f);

        f.Click(StopOf(path, 2).Button);
        f.WaitForTop(PanelType.Level);
        f.Click(f.Game.LevelPanel.PlayButton!);
        f.QueueBlockers();
        f.StepUntil(() => f.TimeScale == 1f && f.Top == PanelType.Game, 4000);
        f.Settle();
        f.Merge8s();
        f.WaitForTop(PanelType.Win, 600);

        Assert.Equal("Level 3", f.Game.VictoryPanel.LevelLabel!.Value);
        // Picked from the map or not, this is the level reached, so the win moves the saved index
        // from 2 to 3.
        Assert.Equal(3, f.Settings.GetInt(LevelManager.SaveKey, -1));
        f.Click(f.Game.VictoryPanel.ContinueButton!);
        f.WaitForOnly(PanelType.Menu);
        Assert.Same(levels.Levels[3], Built(f));
        Assert.Equal(3, OpenMap(f).Reached);
    }

    [Fact]
    public void A_passed_level_lost_goes_back_to_the_menu_with_the_level_reached_built_on_an_empty_board()
    {
        // The first level cannot be won with its one move, so a single merge leads to the
        // second-chance screen; the other two only have to exist for index 2 to be reached.
        var levels = FlowFixture.Levels(
            new MultiLevelSetting([FlowFixture.Standing("limited", new ScoreVictoryCondition(1_000_000), moveLimits: 1)]),
            new MultiLevelSetting([FlowFixture.Standing("second", new ScoreVictoryCondition(16))]),
            new MultiLevelSetting([FlowFixture.Standing("third", new ScoreVictoryCondition(16))]));
        var f = Reached(2, levels);
        var path = OpenMap(f);
        f.Click(StopOf(path, 0).Button);
        f.WaitForTop(PanelType.Level);
        f.Click(f.Game.LevelPanel.PlayButton!);
        f.QueueBlockers();
        f.StepUntil(() => f.TimeScale == 1f && f.Top == PanelType.Game, 4000);
        f.Settle();
        f.Merge8s();
        f.WaitForTop(PanelType.PreFail, 600);
        // Refusing the second chance is what makes the loss final.
        f.Click(f.Game.PreFailPanel.ExitButton!);
        f.StepUntil(() => f.State == GameState.Defeat, 100);

        f.LeaveLoss(1000);
        Assert.Same(levels.Levels[2], Built(f));
        Assert.Equal(2, f.Game.LevelManager.CurrentLevel);
        Assert.Equal(2, f.Game.LevelManager.PlayedLevel);
        // The cells of the lost game must be gone before the level reached is played on the same
        // board.
        Assert.Empty(f.Cells);
        Assert.Equal([(0, MetricsManager.DefeatResult)], f.Metrics.Finishes);
        // The menu's play now plays the level reached from a fresh line.
        f.PlayFromMenu();
        Assert.Equal("Level 3", f.Game.TargetPanel.LevelLabel!.Value);
        // The starts list the replayed index 0 and then index 2, and the drag count is back at 0
        // although the lost game had used a move.
        Assert.Equal([0, 2], f.Metrics.Starts);
        Assert.Equal(0, f.Game.DragCounter.AllDrags);
    }

    [Fact]
    public void The_map_opens_with_the_level_reached_in_sight_and_never_scrolls_past_the_first_level_or_the_level_reached()
    {
        var f = Reached(40, WonByOneMerge(5));
        var path = OpenMap(f);
        // The band between header and footer in canvas units, where y runs from -960 at the bottom
        // to 960 at the top.
        float top = 960f - GameScreens.MapHeaderHeight, bottom = -960f + GameScreens.MapFooterHeight;

        Assert.Equal(40, path.Reached);
        Assert.InRange(path.PositionOf(40).Y, bottom, top);
        Assert.Contains(40, LevelsInSight(path));
        Assert.DoesNotContain(0, LevelsInSight(path));
        // The upper limit of 40 shows that no stop is laid out above the level reached, even
        // though the list of levels repeats without end.
        Assert.All(LevelsInSight(path), level => Assert.InRange(level, 30, 40));

        // Far more than the path has left upwards: the scroll has to stop with level 40 still in
        // the band.
        f.Game.Scroll(100f);
        f.StepSeconds(1f);
        Assert.InRange(path.PositionOf(40).Y, bottom, top);

        f.Game.Scroll(-1000f);
        f.StepSeconds(1.5f);
        // Target is where the scroll is heading, so equality means that the movement has come to
        // rest and the positions below are final.
        Assert.Equal(path.Target, path.Scroll);
        // At the lower end the first level rests at most one Spacing above the footer.
        Assert.InRange(path.PositionOf(0).Y, bottom, bottom + LevelPath.Spacing);
        Assert.Equal(0, LevelsInSight(path)[0]);
        Assert.DoesNotContain(40, LevelsInSight(path));
        Assert.Equal(PanelType.Map, f.Top);
    }

    [Theory]
    [InlineData(-1f, -1)]
    [InlineData(-5f, -5)]
    [InlineData(3f, 3)]
    public void A_wheel_notch_or_an_arrow_key_moves_the_map_by_levels(float notches, int levels)
    {
        var f = Reached(40, WonByOneMerge(5));
        var path = OpenMap(f);
        // Moves away from the upper end first. From the level reached, 3 notches up would be cut
        // short by the limit and the distance could not be measured.
        f.Game.Scroll(-20f);
        f.StepSeconds(1.5f);
        double before = path.Scroll;

        Assert.True(f.Game.Scroll(notches));
        f.StepSeconds(1.5f);

        // One notch is one level: -5 lowers the scroll by five times Spacing, compared to 3
        // decimals.
        Assert.Equal(before + levels * LevelPath.Spacing, path.Scroll, 3);
    }

    [Fact]
    public void The_wheel_does_nothing_unless_the_map_is_on_top()
    {
        var f = Reached(40, WonByOneMerge(5));
        // Refused at the menu here, and again further down with the level card lying over the map;
        // the result tells whether the wheel was used.
        Assert.False(f.Game.Scroll(-3f));
        var path = OpenMap(f);
        double at = path.Scroll;
        f.Click(StopOf(path, 39).Button);
        f.WaitForTop(PanelType.Level);

        Assert.False(f.Game.Scroll(-3f));
        f.StepSeconds(1f);
        // Compared exactly, since a refused scroll must not start even a small movement.
        Assert.Equal(at, path.Scroll);
    }

    [Fact]
    public void A_drag_pulls_the_path_with_the_pointer_and_a_drag_begun_on_a_level_does_not_pick_it()
    {
        var f = Reached(40, WonByOneMerge(5));
        var path = OpenMap(f);
        var stop = StopOf(path, 38);
        var start = Screen(f, stop.Face.Node.Position);
        double before = path.Scroll;
        float pixels = -200f;

        // The pointer goes down on the stop, moves 20 pixels in each of ten frames, and is lifted
        // at the place it last had. Small steps make this a drag that begins on a button, the case
        // that could be mistaken for a click.
        f.Scene.Step(FlowFixture.Frame, new PointerState(start, true, true, false));
        for (int i = 1; i <= 10; i++) f.Scene.Step(FlowFixture.Frame, new PointerState(start + new Vector2(0f, pixels * i / 10f), true, false, false));
        // Read before the pointer is lifted, because the path glides on afterwards. The way in
        // pixels is divided by the camera's scale: at a scale of 0.5, -200 pixels would be -400
        // canvas units.
        double dragged = path.Scroll;
        f.Scene.Step(FlowFixture.Frame, new PointerState(start + new Vector2(0f, pixels), false, false, true));
        f.StepSeconds(1f);

        // Up the screen pulls the path up, the first level's way, by the pointer's way in canvas units;
        // let go while moving, it carries on a little.
        Assert.Equal(before + pixels / f.Scene.Camera.Scale, dragged, 1);
        Assert.True(path.Scroll < dragged);
        Assert.Equal([PanelType.Menu, PanelType.Map], f.Open);
        // Had the press counted as a pick, the played level would now be 38 and the level card
        // would be open.
        Assert.Equal(40, f.Game.LevelManager.PlayedLevel);
    }

    [Fact]
    public void The_level_card_opened_from_the_map_closes_back_to_the_map_where_it_was_left_and_the_map_closes_to_the_menu()
    {
        // With 31 levels both index 18 and index 30 have an instance of their own, so the check on
        // the level built is not blurred by the repeating last one.
        var levels = WonByOneMerge(31);
        var f = Reached(30, levels);
        var path = OpenMap(f);
        // Brings level 18 into sight, twelve below the level reached; without it there would be no
        // stop to click.
        f.Game.Scroll(-10f);
        f.StepSeconds(1.5f);
        double at = path.Scroll;

        f.Click(StopOf(path, 18).Button);
        f.WaitForTop(PanelType.Level);
        Assert.Equal("Level 19", f.Game.LevelPanel.LevelLabel!.Value);
        f.Click(f.Game.LevelPanel.CloseButton!);
        f.WaitForTop(PanelType.Map);
        // The map stands alone here, without the menu that was open beneath it when it was first
        // opened.
        Assert.Equal([PanelType.Map], f.Open);
        Assert.Equal(at, path.Scroll);

        Assert.True(f.Game.Back());
        f.WaitForOnly(PanelType.Menu);
        // Opening the card had built index 18. Closing the map has to bring back index 30, or the
        // menu's play would start the wrong level.
        Assert.Same(levels.Levels[30], Built(f));
        f.Click(f.Game.MenuPanel.StartButton!);
        f.WaitForTop(PanelType.Level);
        Assert.Equal("Level 31", f.Game.LevelPanel.LevelLabel!.Value);
        // From the menu, the card's close goes back to the menu.
        f.Click(f.Game.LevelPanel.CloseButton!);
        f.WaitForOnly(PanelType.Menu);
        Assert.Equal(GameState.Pause, f.State);
    }

    [Fact]
    public void The_map_shows_each_passed_levels_stars_from_the_records_and_none_on_the_level_reached()
    {
        var f = Reached(3, WonByOneMerge(5), store =>
        {
            // Three stars for index 0, one for index 1 and no entry for index 2, which covers a
            // full, a partial and an empty row.
            store.SetInt(LevelRecords.LevelKey(0, "Stars"), 3);
            store.SetInt(LevelRecords.LevelKey(1, "Stars"), 1);
        });
        var path = OpenMap(f);

        // Returns the places of the gold stars, not just their number, so one star must be the
        // first of the row: [0].
        int[] Gold(int level) => StopOf(path, level).Stars.Select((s, i) => (s, i)).Where(p => p.s.Color == ScreenColors.Gold).Select(p => p.i).ToArray();
        Assert.Equal([0, 1, 2], Gold(0));
        Assert.Equal([0], Gold(1));
        Assert.Empty(Gold(2));
        // A passed level without stars still shows its empty ones, while the level reached hides
        // them altogether.
        Assert.All(StopOf(path, 2).Stars, s => Assert.True(s.Node.ActiveSelf));
        Assert.All(StopOf(path, 3).Stars, s => Assert.False(s.Node.ActiveSelf));
        Assert.Equal(ScreenColors.Gold, StopOf(path, 3).Face.Color);
        Assert.Equal(ScreenColors.Slate, StopOf(path, 2).Face.Color);
    }

    [Fact]
    public void Stars_are_shown_far_up_a_long_path_past_the_levels_read_when_the_map_opens()
    {
        // Lies 400 levels past what is prepared at opening, so its stars can only appear if they
        // are read later, as the path comes into view.
        int far = LevelPath.MaxPrepared + 400;
        var f = Reached(far + 10, WonByOneMerge(5), store =>
        {
            store.SetInt(LevelRecords.LevelKey(far, "Stars"), 2);
            store.SetInt(LevelRecords.LevelKey(7, "Stars"), 3);
        });
        var path = OpenMap(f);
        // The map opens near far + 10; eight levels down bring far into sight.
        f.Game.Scroll(-8f);
        f.StepSeconds(1.5f);
        Assert.Equal(2, StopOf(path, far).Stars.Count(s => s.Color == ScreenColors.Gold));
        Assert.Equal((far + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), StopOf(path, far).Number.Value);

        // Scrolls back by far levels, close to the start of the path, to check that stops used
        // high up now show level 7 with its own stars and number.
        f.Game.Scroll(-far);
        f.StepSeconds(3f);
        Assert.Equal(3, StopOf(path, 7).Stars.Count(s => s.Color == ScreenColors.Gold));
        Assert.Equal("8", StopOf(path, 7).Number.Value);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void A_level_beyond_the_level_reached_or_below_the_first_cannot_be_picked(int level)
    {
        var levels = WonByOneMerge(5);
        var f = Reached(3, levels);
        // Index 3 is the highest allowed, so 4 is one too many and -1 one too few. A refusal must
        // leave the level built and the played level as they were.
        Assert.False(f.Rules.PickLevel(level));
        Assert.Same(levels.Levels[3], Built(f));
        Assert.Equal(3, f.Game.LevelManager.PlayedLevel);
    }

    [Fact]
    public void No_level_can_be_picked_during_a_game()
    {
        var levels = WonByOneMerge(5);
        var f = Reached(3, levels);
        f.PlayFromMenu();
        // Level 1 is passed and could be picked from the menu; it is the running game that makes
        // the rules refuse it.
        Assert.False(f.Rules.PickLevel(1));
        Assert.Same(levels.Levels[3], Built(f));
    }

    [Fact]
    public void The_lesson_of_the_level_reached_does_not_come_into_a_passed_level_played_again()
    {
        var store = new MemorySettingsStore();
        // Marks the first lesson as done, so that it cannot show a hint and spoil the check.
        store.SetInt(ScenarioActualizer.SupportKey + "FirstMerge", 1);
        // Level 2's lesson (a combo) is due and waits for its level.
        var f = FlowFixture.Shipped(1, store);
        var hint = f.Scene.Root.GetComponentInChildren<VisualDragScenarioStepController>()!;
        var path = OpenMap(f);
        f.Click(StopOf(path, 0).Button);
        f.WaitForTop(PanelType.Level);
        f.Click(f.Game.LevelPanel.PlayButton!);
        f.StepUntil(() => f.TimeScale == 1f && f.Top == PanelType.Game, 4000);

        for (int i = 0; i < 5 * 64; i++)
        {
            f.Step();
            // Tested after every frame, since a hint that came and went would be missed by one
            // look at the end.
            Assert.Null(hint.ActivatedScenarioStep);
        }
        // The lesson must also not be marked as done, so that it is still due when its own level
        // is played.
        Assert.Equal(0, store.GetInt(ScenarioActualizer.SupportKey + "Combo", 0));
    }

    /// <summary>
    /// Turns a world position into the screen pixels a pointer uses and drops the depth.
    /// </summary>
    private static Vector2 Screen(FlowFixture f, Vector3 world)
    {
        var screen = f.Scene.Camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }
}
