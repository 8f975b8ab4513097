using System.Numerics;
using Kalmora.LevelSystem;
using Kalmora.ModifySystem.Universal;
using Kalmora.PanelSystem;
using Kalmora.RuleSystem;

namespace Kalmora.Tests.Rules;

/// <summary>
/// Pausing from the menu's game: the pause card holds everything and resume lets it run on, by
/// button or Esc; and a game left through the pause card with slow motion, a wild cell, a move and
/// points on the board is played again afresh.
/// </summary>
public sealed class PauseJourneyTests
{
    /// <summary>A slow line that keeps moving; three moves allowed, and a goal of 40 points.</summary>
    private static LevelDatabase Moving() => FlowFixture.Levels(new MultiLevelSetting([
        new SingleLevelSetting
        {
            Route = Kalmora.Tests.Board.CellManagerFixture.Zigzag("moving"),
            BaseSpeed = 20f,
            MaxSpeed = 20f,
            MaxSpeedMoves = 10,
            MoveLimits = 3,
            VictoryCondition = new ScoreVictoryCondition(40),
        },
    ]));

    private static Vector3 Head(FlowFixture f) => f.Cells[0].Node.Position;

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_pause_card_holds_the_line_and_the_cooldowns_and_resume_lets_them_run_on(bool pauseWithEsc, bool resumeWithEsc)
    {
        var f = new FlowFixture(Moving());
        f.PlayFromMenu();
        var slow = f.Game.Widgets.SlowMotion;
        f.Click(slow.SlowMotionButton!);
        Assert.True(f.Game.SpeedController.HasSlowMotion);

        if (pauseWithEsc) Assert.True(f.Game.Back());
        else f.Click(f.Game.GamePanel.PauseButton!);
        f.WaitForTop(PanelType.Pause);
        float rest = slow.RemainingTime;
        var head = Head(f);
        float time = f.Scene.Clock.Time;
        float motion = f.Game.SpeedController.MotionFactor;
        f.StepSeconds(5f);
        Assert.Equal(GameState.Pause, f.State);
        Assert.Equal(head, Head(f));
        Assert.Equal(time, f.Scene.Clock.Time);
        Assert.Equal(motion, f.Game.SpeedController.MotionFactor);
        Assert.Equal(rest, slow.RemainingTime);

        if (resumeWithEsc) Assert.True(f.Game.Back());
        else f.Click(f.Game.PausePanel.PlayButton!);
        Assert.Equal(GameState.GameProcess, f.State);
        Assert.Equal(1f, f.TimeScale);
        f.WaitForOnly(PanelType.Game);
        f.StepSeconds(1f);
        Assert.NotEqual(head, Head(f));
        Assert.True(slow.RemainingTime < rest);

        // The game goes on to its end as any other: three merges of two 8s win it.
        f.Merge8s();
        f.Merge8s(1);
        f.Merge8s(2);
        f.WaitForTop(PanelType.Win, 600);
    }

    [Fact]
    public void A_game_left_through_the_pause_card_is_played_again_afresh_with_no_wild_cell_move_or_points_left_over()
    {
        var f = new FlowFixture(Moving());
        f.PlayFromMenu();
        f.Merge8s();
        f.Step();
        Assert.Equal(16, f.Game.Score);
        Assert.Equal(2, f.Game.DragCounter.RemainingDrags);
        Assert.Equal("2", f.Game.Widgets.MovesText.Value);
        f.Click(f.Game.Widgets.SlowMotion.SlowMotionButton!);
        f.Click(f.Game.Widgets.UniverseCell.CreateUniverseButton!);
        Assert.Contains(f.Cells, c => c is UniversalCell);
        Assert.True(f.Game.SpeedController.HasSlowMotion);

        f.Click(f.Game.GamePanel.PauseButton!);
        f.WaitForTop(PanelType.Pause);
        f.Click(f.Game.PausePanel.MenuButton!);
        f.WaitForOnly(PanelType.Menu);
        Assert.Equal([(0, "Defeat")], f.Metrics.Finishes);

        f.PlayFromMenu();
        Assert.Equal(GameState.GameProcess, f.State);
        Assert.Equal(1f, f.TimeScale);
        Assert.Equal(0, f.Game.Score);
        Assert.Equal("Score: 0 / 40", f.Game.GoalRow.Describe());
        Assert.Equal(3, f.Game.DragCounter.RemainingDrags);
        Assert.Equal("3", f.Game.Widgets.MovesText.Value);
        Assert.DoesNotContain(f.Cells, c => c is UniversalCell);
        Assert.Empty(f.Game.UniversalController.Cells);
        Assert.True(f.Rules.SecondChance);
        Assert.Equal([0, 0], f.Metrics.Starts);

        // The new game plays on to a win with its own three moves.
        f.Merge8s();
        f.Merge8s(1);
        f.Merge8s(2);
        f.WaitForTop(PanelType.Win, 600);
        Assert.Equal([(0, "Defeat"), (1, "Victory")], f.Metrics.Finishes);
    }
}
