/*
 * Checks how a panel fades its canvas group on show and hide, and when its state, interactability
 * and events change along the way. Tests take a PanelFixture, start a transition through the
 * manager or on the panel itself, then step frames of 1/64 s and compare alpha with the share of
 * the fade time elapsed. Where the fade is 0.25 s, a full fade is exactly 16 frames and the alphas
 * are exact binary fractions, so they are compared without a tolerance.
 */
using Kalmora.PanelSystem;

namespace Kalmora.Tests.Screens;

public sealed class AlphaChangingPanelTests
{
    [Fact]
    public void Fades_default_to_three_tenths_of_a_second()
    {
        var panel = new AlphaChangingPanel();
        Assert.Equal(0.3f, panel.ShowEffectTime);
        Assert.Equal(0.3f, panel.HideEffectTime);
    }

    [Fact]
    public void A_fade_in_from_nothing_takes_its_show_time_of_unscaled_time_while_the_game_is_paused()
    {
        var fixture = PanelFixture.Create(fadeSeconds: 0.3f);
        var level = fixture[PanelType.Level];
        var group = level.CanvasGroup!;
        Assert.Equal(0f, group.Alpha);

        Assert.True(fixture.Manager.TryShow(PanelType.Level, PanelTransitionType.Override));
        fixture.Step(10);
        // Ten frames are 0.15625 s, which over 0.3 s gives an alpha of about 0.5208; 0.3 has no
        // exact binary form, hence the five-decimal comparison.
        Assert.Equal(10f / 64f / 0.3f, group.Alpha, 5);
        Assert.False(group.Interactable);

        // 19 frames of 1/64 s are just short of 0.3 s; the 20th completes the fade.
        fixture.Step(9);
        Assert.Equal(PanelState.ShowProcess, level.State);
        Assert.False(group.Interactable);
        Assert.DoesNotContain("Level EndShow", fixture.Events);

        // Twenty frames are 0.3125 s, past the fade time, yet alpha must stop at exactly 1.
        fixture.Step();
        Assert.Equal(PanelState.Shown, level.State);
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.Interactable);
        Assert.Contains("Level EndShow", fixture.Events);
        // Game time has not moved, so the fade cannot have been driven by the scaled clock.
        Assert.Equal(0f, fixture.Scene.Clock.Time);
    }

    [Fact]
    public void A_panel_shown_again_while_half_faded_out_comes_back_from_half()
    {
        var fixture = PanelFixture.Create(fadeSeconds: 0.25f);
        var menu = fixture[PanelType.Menu];
        var group = menu.CanvasGroup!;

        fixture.Manager.HideCurrentPanel(instantly: false);
        fixture.Step(8);
        Assert.Equal(0.5f, group.Alpha);
        Assert.False(group.Interactable);

        // Reversing must continue from the current alpha. Eight of 16 frames left it at 0.5, the
        // call itself changes nothing, and the next frame adds 1/16 to give 0.5625.
        menu.Show(false);
        Assert.Equal(0.5f, group.Alpha);
        Assert.False(group.Interactable);
        fixture.Step();
        Assert.Equal(0.5625f, group.Alpha);

        // With the frame above this makes eight, enough for the remaining half. The interrupted
        // hide must not report its end, nor may the menu be listed twice as open.
        fixture.Step(7);
        Assert.Equal(PanelState.Shown, menu.State);
        Assert.True(group.Interactable);
        Assert.DoesNotContain("Menu EndHide", fixture.Events);
        Assert.Equal(new[] { PanelType.Menu }, fixture.Manager.OpenedPanels.Select(p => p.PanelType));
    }

    [Fact]
    public void A_fade_out_takes_its_hide_time_then_switches_the_panel_off()
    {
        var fixture = PanelFixture.Create(fadeSeconds: 0.25f);
        var menu = fixture[PanelType.Menu];

        menu.Hide(false);
        // One frame short of the end: 15 of 16 frames leave 1/16 of the alpha, and the panel still
        // counts as hiding.
        fixture.Step(15);
        Assert.Equal(1f / 16f, menu.CanvasGroup!.Alpha);
        Assert.Equal(PanelState.HidingProcess, menu.State);

        fixture.Step();
        Assert.Equal(0f, menu.CanvasGroup.Alpha);
        Assert.Equal(PanelState.Hidden, menu.State);
        Assert.False(menu.Node.ActiveSelf);
        Assert.Empty(fixture.Manager.OpenedPanels);
        Assert.Equal(PanelType.None, fixture.Manager.ActivateType);
    }

    [Fact]
    public void With_no_fade_time_a_show_and_a_hide_each_finish_in_one_frame()
    {
        var fixture = PanelFixture.Create(fadeSeconds: 0f);
        var level = fixture[PanelType.Level];

        fixture.Manager.TryShow(PanelType.Level, PanelTransitionType.Parallel);
        fixture.Step();
        Assert.Equal(PanelState.Shown, level.State);
        Assert.Equal(1f, level.CanvasGroup!.Alpha);
        Assert.True(level.CanvasGroup.Interactable);
        Assert.Equal(PanelState.Hidden, fixture[PanelType.Menu].State);
        Assert.Equal(0f, fixture[PanelType.Menu].CanvasGroup!.Alpha);
    }

    [Fact]
    public void The_canvas_group_on_the_panels_own_node_is_faded_when_none_is_set()
    {
        var fixture = PanelFixture.CreateUnloaded();
        var menu = fixture[PanelType.Menu];
        var group = menu.CanvasGroup!;
        // Cleared before Load, so start-up has to find the group on the node again. The 0.4 makes
        // the later alpha of 1 proof that this group was driven.
        menu.CanvasGroup = null;
        group.Alpha = 0.4f;

        fixture.Scene.Load();

        Assert.Equal(1f, group.Alpha);
        Assert.Same(group, menu.CanvasGroup);
    }
}
