/*
 * Checks the HUD's slow motion and wild cell buttons, which rest for a delay after a press that
 * took effect. The tests run on a HudFixture and move time forward in whole frames. They read the
 * widgets' remaining time and the speed controller's motion factor, and one also compares the view
 * with the time left. Presses go straight to the widget's method, except where the button itself
 * is under test and the pointer taps it.
 */
using Kalmora.ModifySystem.Universal;
using Kalmora.Platform;
using Kalmora.UI;

namespace Kalmora.Tests.Hud;

public sealed class CooldownButtonTests
{
    /// <summary>
    /// Must equal the SlowMotionFactor that HudFixture gives its speed controller, since the first
    /// press is checked against it.
    /// </summary>
    private const float Factor = 0.25f;

    // The speed controller's factor is changed between presses: a press that got through would set the new one.
    private const float LaterFactor = 0.6f;

    [Fact]
    public void Two_presses_within_the_delay_slow_the_line_once_and_a_press_after_it_again()
    {
        var f = new HudFixture();
        f.Step();
        var slow = f.Widgets.SlowMotion;

        slow.SetSlowMotion();
        Assert.Equal(Factor, f.Speed.MotionFactor);
        Assert.True(f.Speed.HasSlowMotion);

        f.Speed.SlowMotionFactor = LaterFactor;
        // StepSeconds rounds up to whole frames, so the time left may fall slightly under one
        // second. The range below allows for that.
        f.StepSeconds(slow.Delay - 1f);
        slow.SetSlowMotion();
        Assert.NotEqual(LaterFactor, f.Speed.MotionFactor);
        Assert.InRange(slow.RemainingTime, 0.5f, 1f);

        f.StepSeconds(1f);
        Assert.Equal(0f, slow.RemainingTime);
        slow.SetSlowMotion();
        Assert.Equal(LaterFactor, f.Speed.MotionFactor);
        Assert.Equal(slow.Delay, slow.RemainingTime);
    }

    [Fact]
    public void The_rest_does_not_run_while_the_game_is_paused()
    {
        var f = new HudFixture();
        f.Step();
        var slow = f.Widgets.SlowMotion;
        slow.SetSlowMotion();
        f.StepSeconds(5f);
        float left = slow.RemainingTime;

        f.Scene.Clock.TimeScale = 0f;
        // Three full delays would end the rest several times over if it ran on unscaled time.
        f.StepSeconds(slow.Delay * 3f);
        Assert.Equal(left, slow.RemainingTime);
        f.Speed.SlowMotionFactor = LaterFactor;
        slow.SetSlowMotion();
        Assert.NotEqual(LaterFactor, f.Speed.MotionFactor);

        f.Scene.Clock.TimeScale = 1f;
        // The extra tenth of a second takes the clock past the end of the rest, whatever the
        // rounding of frames and floats.
        f.StepSeconds(left + 0.1f);
        slow.SetSlowMotion();
        Assert.Equal(LaterFactor, f.Speed.MotionFactor);
    }

    [Fact]
    public void A_resting_button_shows_the_rest_left_as_a_shrinking_pie_and_cannot_be_pressed()
    {
        var f = new HudFixture();
        f.Step();
        var slow = f.Widgets.SlowMotion;
        var view = f.Widgets.SlowMotionView;
        Assert.False(view.IsResting);
        Assert.False(view.Fill!.Enabled);

        f.Tap(slow.SlowMotionButton!);
        Assert.Equal(Factor, f.Speed.MotionFactor);
        // The tap has already stepped a press frame and a release frame. One more passes before
        // the view is read.
        f.Step();
        Assert.True(view.IsResting);
        Assert.False(slow.SlowMotionButton!.Interactable);
        Assert.True(view.Fill.Enabled);
        Assert.True(view.Icon!.Color.A < 1f);
        Assert.Equal(slow.RemainingTime / slow.Delay, view.Fill.FillAmount, 4);

        Assert.True(view.Countdown!.Enabled);
        // Whole seconds rounded up, so 14.2 seconds left reads "15" and the count does not reach
        // zero while time remains.
        Assert.Equal(((int)MathF.Ceiling(slow.RemainingTime)).ToString(System.Globalization.CultureInfo.InvariantCulture), view.Countdown.Value);

        f.StepSeconds(slow.Delay * 0.5f);
        Assert.Equal(slow.RemainingTime / slow.Delay, view.Fill.FillAmount, 4);
        Assert.InRange(view.Fill.FillAmount, 0.45f, 0.55f);
        Assert.Equal(((int)MathF.Ceiling(slow.RemainingTime)).ToString(System.Globalization.CultureInfo.InvariantCulture), view.Countdown.Value);

        f.StepSeconds(slow.Delay * 0.5f + 0.1f);
        Assert.False(view.IsResting);
        Assert.True(slow.SlowMotionButton.Interactable);
        Assert.False(view.Fill.Enabled);
        Assert.False(view.Countdown.Enabled);
        Assert.Equal(1f, view.Icon.Color.A);
        Assert.Equal(view.ReadyFaceColor, view.Face!.Color);
    }

    [Fact]
    public void A_wild_cell_press_that_makes_no_cell_costs_no_rest()
    {
        var f = new HudFixture();
        var universe = f.Widgets.UniverseCell;
        // Without a controller, and with one whose board has not run yet, no cell can be made.
        f.Step();
        universe.Create();
        Assert.Equal(0f, universe.RemainingTime);

        // The controller is now there but has no running board, so this covers the second way a
        // press can fail.
        universe.UniversalModifierController = f.Scene.CreateNode("Universal").AddComponent<UniversalModifierController>();
        f.Step();
        universe.Create();
        f.Step();
        Assert.Equal(0f, universe.RemainingTime);
        Assert.False(f.Widgets.UniverseCellView.IsResting);
        Assert.Empty(universe.UniversalModifierController.Cells);
    }
}
