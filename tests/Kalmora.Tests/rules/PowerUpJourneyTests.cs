using Kalmora.LevelSystem;
using Kalmora.ModifySystem.Universal;
using Kalmora.PanelSystem;
using Kalmora.RuleSystem;

namespace Kalmora.Tests.Rules;

/// <summary>The slow-motion and wild-cell buttons pressed through the pointer in a level played from the menu, up to the win they help to.</summary>
public sealed class PowerUpJourneyTests
{
    /// <summary>A slow line that keeps moving; a goal of 32 points, one move that makes a 32.</summary>
    private static LevelDatabase Level() => FlowFixture.Levels(new MultiLevelSetting([
        new SingleLevelSetting
        {
            Route = Kalmora.Tests.Board.CellManagerFixture.Zigzag("moving"),
            BaseSpeed = 30f,
            MaxSpeed = 30f,
            MaxSpeedMoves = 10,
            VictoryCondition = new ScoreVictoryCondition(32),
        },
    ]));

    [Fact]
    public void Slow_motion_slows_the_line_and_eases_back_and_a_wild_cell_dragged_onto_a_16_makes_the_32_that_wins()
    {
        var f = new FlowFixture(Level());
        f.PlayFromMenu();
        var widgets = f.Game.Widgets;
        var speed = f.Game.SpeedController;
        Assert.False(speed.HasSlowMotion);

        f.Click(widgets.SlowMotion.SlowMotionButton!);
        Assert.True(speed.HasSlowMotion);
        Assert.InRange(speed.MotionFactor, GameScene.SlowMotionFactor, GameScene.SlowMotionFactor + 0.05f);
        f.Step();
        Assert.False(widgets.SlowMotion.SlowMotionButton!.Interactable);
        f.StepSeconds(GameScene.SlowMotionSeconds / 2f);
        Assert.InRange(speed.MotionFactor, GameScene.SlowMotionFactor + 0.1f, 0.95f);
        f.StepSeconds(GameScene.SlowMotionSeconds / 2f + 0.5f);
        Assert.Equal(1f, speed.MotionFactor);
        Assert.Equal(GameState.GameProcess, f.State);

        f.Click(widgets.UniverseCell.CreateUniverseButton!);
        f.Step();
        int wild = -1;
        for (int i = 0; i < f.Cells.Count; i++)
            if (f.Cells[i] is UniversalCell) wild = i;
        Assert.True(wild >= 0, "no wild cell came into the line");
        Assert.False(widgets.UniverseCell.CreateUniverseButton!.Interactable);

        // The wild cell takes the rank of the cell it is dropped on, plus one: a 16 becomes a 32.
        int target = wild >= 3 ? wild - 2 : wild + 2;
        var sixteen = f.SetRank(target, 3);
        int moves = f.Game.DragCounter.AllDrags;
        f.Drag(f.Cells[wild], sixteen);
        f.Step();
        Assert.Equal(moves + 1, f.Game.DragCounter.AllDrags);
        Assert.Equal(32, f.Game.Score);
        Assert.DoesNotContain(f.Cells, c => c is UniversalCell);
        Assert.Empty(f.Game.UniversalController.Cells);
        f.WaitForTop(PanelType.Win, 600);
    }
}
