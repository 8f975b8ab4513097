/*
 * Plays the wild cell and slow motion buttons on the whole game scene rather than on a bare HUD.
 * Each test settles a level from CellManagerFixture, taps a button's node, and then reads the
 * effect from the line or the speed controller and the rest from the widget.
 */
using Kalmora.ModifySystem.Universal;
using Kalmora.Platform;
using Kalmora.Tests.Board;
using Kalmora.UI;

namespace Kalmora.Tests.Hud;

/// <summary>The widgets on the real game screen, pressed by the pointer while a level is played.</summary>
public sealed class GameScreenWidgetsTests
{
    [Fact]
    public void The_wild_cell_button_puts_one_wild_cell_into_the_line_and_rests_before_the_next()
    {
        var f = new CellManagerFixture(CellManagerFixture.Levels(CellManagerFixture.StandingPart(CellManagerFixture.Zigzag())));
        f.Settle();
        var widgets = f.Game.Widgets;
        var button = widgets.UniverseCell.CreateUniverseButton!;

        Tap(f, button.Node);
        Assert.Equal(1, WildCells(f));
        Assert.Single(f.Game.UniversalController.Cells);
        // The star button rests for thirty seconds.
        Assert.Equal(30f, widgets.UniverseCell.RemainingTime, 1);
        Assert.False(button.Interactable);

        // A second press while it rests, through the button or straight to the controller, makes nothing.
        Tap(f, button.Node);
        // Calling the widget directly bypasses the button's Interactable flag, so the widget
        // itself has to refuse while it rests.
        widgets.UniverseCell.Create();
        Assert.Equal(1, WildCells(f));

        f.StepSeconds(GameSceneWidgets.UniverseCellDelay);
        Assert.True(button.Interactable);
        Tap(f, button.Node);
        Assert.Equal(2, WildCells(f));
    }

    [Fact]
    public void The_slow_motion_button_slows_the_line_and_its_rest_waits_while_the_game_is_paused()
    {
        var f = new CellManagerFixture(CellManagerFixture.Levels(CellManagerFixture.StandingPart(CellManagerFixture.Zigzag())));
        f.Settle();
        var slow = f.Game.Widgets.SlowMotion;

        Tap(f, slow.SlowMotionButton!.Node);
        Assert.True(f.Game.SpeedController.HasSlowMotion);
        // The upper margin lets the factor have moved a little above its lowest value by the time
        // it is read.
        Assert.InRange(f.Game.SpeedController.MotionFactor, GameScene.SlowMotionFactor, GameScene.SlowMotionFactor + 0.05f);

        float left = slow.RemainingTime;
        f.Game.GameManager.PauseGame();
        // Longer than the whole rest, so a rest that ignored the pause would have reached zero.
        f.StepSeconds(GameSceneWidgets.SlowMotionDelay + 1f);
        Assert.Equal(left, slow.RemainingTime);
    }

    private static int WildCells(CellManagerFixture f)
    {
        // Counts the cells in the line itself, so a cell that only the controller knows of would
        // not pass.
        int count = 0;
        foreach (var cell in f.Cells)
            if (cell is UniversalCell) count++;
        return count;
    }

    private static void Tap(CellManagerFixture f, Node node)
    {
        // Press and release use the same point, which makes it a tap and not a drag.
        f.Press(node.Position);
        f.Release(node.Position);
    }
}
