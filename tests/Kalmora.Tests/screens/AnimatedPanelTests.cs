/*
 * Checks a panel whose show and hide are played by a state animator instead of a direct alpha
 * fade. Arrange wires a four-state animator to the panel and loads the scene. Showing or hiding
 * the panel sets the animator's "Show" parameter, the transitions move it through a fade, and the
 * panel finishes its own transition once the animator rests in "Shown" or "Hidden". Tests
 * therefore watch panel state, animator state and canvas alpha together, with RunUntil counting
 * frames.
 */
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Screens;

public sealed class AnimatedPanelTests
{
    /// <summary>
    /// Sixteen frames at the fixture's 1/64 s step, which the frame ranges in the tests below
    /// depend on.
    /// </summary>
    private const float FadeSeconds = 0.25f;

    /// <summary>
    /// A menu (fading) and a target panel played by an animator on unscaled time: Hidden, then
    /// Appearing (a quarter-second fade-in) while "Show" is true, then Shown; Vanishing back to Hidden
    /// when "Show" turns false. The game is paused (time scale 0).
    /// </summary>
    private static (PanelFixture Fixture, AnimatedPanel Target, StateAnimator Animator) Arrange()
    {
        var fixture = PanelFixture.CreateUnloaded();
        var node = fixture.CanvasNode.CreateChild("AnimatedTarget");
        node.Stretch();
        node.AddComponent<CanvasGroup>();
        var animator = node.AddComponent<StateAnimator>();
        // Game time stands still in this fixture, so an animator on scaled time would stay at the
        // start of its fade.
        animator.UnscaledTime = true;
        animator.AddState(new MotionState("Hidden", Hold(0f), transitions: [new MotionTransition("Appearing", "Show", true)]));
        // Two ways out: to Vanishing if "Show" turns false during the fade, or to Shown when the
        // clip ends. Vanishing below mirrors this, so a transition can be reversed midway.
        animator.AddState(new MotionState("Appearing", Fade(0f, 1f),
            transitions: [new MotionTransition("Vanishing", "Show", false), MotionTransition.OnFinish("Shown")]));
        animator.AddState(new MotionState("Shown", Hold(1f), transitions: [new MotionTransition("Vanishing", "Show", false)]));
        animator.AddState(new MotionState("Vanishing", Fade(1f, 0f),
            transitions: [new MotionTransition("Appearing", "Show", true), MotionTransition.OnFinish("Hidden")]));
        animator.DefaultState = "Hidden";
        var target = node.AddComponent<AnimatedPanel>();
        target.PanelType = PanelType.Target;
        target.Animator = animator;
        // Watching and registering the panel both come before Load, because start-up already hides
        // it and the first test expects that "Target EndHide" in the event log.
        fixture.Watch(target);
        fixture.Manager.AllPanels = [fixture[PanelType.Menu], target];
        fixture.Scene.Load();
        return (fixture, target, animator);
    }

    private static MotionClip Fade(float from, float to) =>
        new("Fade", [new ClipTrack("", ClipProperty.CanvasGroupAlpha, AnimationCurve.Linear(0f, from, FadeSeconds, to))]);

    /// <summary>
    /// A constant curve in a clip of zero length: it pins the alpha for as long as the state lasts.
    /// </summary>
    private static MotionClip Hold(float alpha) =>
        new("Hold", [new ClipTrack("", ClipProperty.CanvasGroupAlpha, AnimationCurve.Constant(alpha))], length: 0f);

    [Fact]
    public void Start_up_puts_the_animator_in_its_hidden_state()
    {
        var (fixture, target, animator) = Arrange();

        Assert.Equal(PanelState.Hidden, target.State);
        Assert.Equal("Hidden", animator.CurrentStateName);
        Assert.False(animator.GetParameter("Show"));
        Assert.False(target.Node.ActiveSelf);
        Assert.Equal(0f, target.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Contains("Target EndHide", fixture.Events);
    }

    [Fact]
    public void The_panel_is_shown_when_the_animator_reaches_its_shown_state_and_hidden_when_it_reaches_its_hidden_state()
    {
        var (fixture, target, animator) = Arrange();
        var group = target.GetComponent<CanvasGroup>()!;

        fixture.Manager.TryShow(PanelType.Target, PanelTransitionType.Override);
        fixture.Step(8);
        Assert.Equal(PanelState.ShowProcess, target.State);
        Assert.Equal("Appearing", animator.CurrentStateName);
        // Eight of 16 fade frames would give 0.5; the range also accepts a start delayed by a
        // frame or two, such as 6/16 = 0.375.
        Assert.InRange(group.Alpha, 0.3f, 0.6f);
        // The eight frames already stepped are added, so the count covers the whole transition
        // from the TryShow call.
        int frames = 8 + RunUntil(fixture, () => target.State == PanelState.Shown);
        Assert.True(animator.GetParameter("Show"));
        Assert.Equal(1f, group.Alpha);
        // A quarter second is 16 frames of fade, plus a frame or two for the animator and the panel to notice.
        Assert.InRange(frames, 16, 19);
        Assert.Equal(0f, fixture.Scene.Clock.Time);

        target.Hide(false);
        fixture.Step(8);
        Assert.Equal(PanelState.HidingProcess, target.State);
        Assert.Equal("Vanishing", animator.CurrentStateName);
        frames = 8 + RunUntil(fixture, () => target.State == PanelState.Hidden);
        Assert.False(animator.GetParameter("Show"));
        Assert.Equal(0f, group.Alpha);
        Assert.False(target.Node.ActiveSelf);
        Assert.InRange(frames, 16, 19);
        // Skipping to the first "Target Begin" entry drops the start-up "Target EndHide"; from
        // there on the log must hold exactly these four entries in this order.
        Assert.Equal(["Target BeginShow", "Target EndShow", "Target BeginHide", "Target EndHide"], fixture.Events.SkipWhile(e => !e.StartsWith("Target Begin")));
    }

    [Fact]
    public void Instant_show_and_hide_jump_the_animator_to_its_end_states()
    {
        var (fixture, target, animator) = Arrange();
        var group = target.GetComponent<CanvasGroup>()!;

        target.Show(true);
        // Checked before any step, so the jump has to happen inside Show itself. The three steps
        // that follow show that the animator then stays there.
        Assert.Equal("Shown", animator.CurrentStateName);
        Assert.True(animator.GetParameter("Show"));
        Assert.Equal(1f, group.Alpha);
        fixture.Step(3);
        Assert.Equal("Shown", animator.CurrentStateName);

        target.Hide(true);
        Assert.Equal("Hidden", animator.CurrentStateName);
        Assert.False(animator.GetParameter("Show"));
        Assert.Equal(0f, group.Alpha);
    }

    /// <summary>Steps until the condition holds (at most two seconds) and gives the frames taken.</summary>
    private static int RunUntil(PanelFixture fixture, Func<bool> done)
    {
        for (int frame = 1; frame <= 128; frame++)
        {
            // Steps before testing, so the result is at least 1 even when the condition already
            // holds; 128 frames of 1/64 s are the two-second limit.
            fixture.Step();
            if (done()) return frame;
        }
        Assert.Fail("the panel never finished");
        // Assert.Fail throws, so this value is never returned.
        return -1;
    }
}
