/*
 * Tests an animator that plays one state at a time, writes that state's clip to its node and
 * changes state by bool parameters or when a clip has finished. Most tests use a panel with two
 * states, Shown and Hidden, linked by the "Show" parameter, and read the result from the panel's
 * alpha. The last tests of looping and exit transitions use bare nodes and call Advance directly.
 * Clips run in seconds, while normalized time counts passes through the clip, so 1 is its end.
 */
using Kalmora.Platform;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Effects;

public sealed class StateAnimatorTests
{
    private const float Frame = 1f / 64f;

    private readonly Scene scene;
    private readonly TestLog log;
    private readonly Node panel;
    private readonly CanvasGroup group;
    private readonly StateAnimator animator;

    /// <summary>A screen that fades in over 0.5 s while "Show" is set and out over 0.25 s when it is cleared.</summary>
    public StateAnimatorTests()
    {
        scene = TestScene.CreateWithCanvas(out log, out var canvas);
        panel = canvas.CreateChild("Panel");
        // The panel stays hidden while the states are added, because enabling the animator enters
        // the default state, which must exist and be named by then.
        panel.SetActive(false);
        group = panel.AddComponent<CanvasGroup>();
        animator = panel.AddComponent<StateAnimator>();
        var fadeIn = new MotionClip("FadeIn", [new ClipTrack("", ClipProperty.CanvasGroupAlpha, AnimationCurve.Linear(0f, 0f, 0.5f, 1f))]);
        var fadeOut = new MotionClip("FadeOut", [new ClipTrack("", ClipProperty.CanvasGroupAlpha, AnimationCurve.Linear(0f, 1f, 0.25f, 0f))]);
        animator.AddState(new MotionState("Shown", fadeIn, tags: ["Visible", "Open"], transitions: [new MotionTransition("Hidden", "Show", false)]));
        animator.AddState(new MotionState("Hidden", fadeOut, transitions: [new MotionTransition("Shown", "Show", true)]));
        animator.DefaultState = "Hidden";
        panel.SetActive(true);
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++) scene.Step(Frame);
    }

    [Fact]
    public void It_enters_the_default_state_when_enabled_and_follows_the_bool_parameter_both_ways()
    {
        Assert.True(animator.IsInState("Hidden"));
        // Entering a state writes its clip at time 0 at once, and the fade out begins at alpha 1.
        Assert.Equal(1f, group.Alpha);

        // Twenty frames are 0.3125 seconds, past the fade's 0.25: the alpha holds its last value
        // while the normalized time runs on to 1.25.
        Step(20);
        Assert.Equal(0f, group.Alpha);
        Assert.True(animator.NormalizedTime > 1f);

        animator.SetParameter("Show", true);
        Step(1);
        Assert.True(animator.IsInState("Shown"));
        // The step that takes the transition leaves the new state at time 0, so the fade is
        // counted from the next step.
        Assert.Equal(0f, animator.StateTime);
        Step(16);
        // Sixteen frames are 0.25 seconds, half of the 0.5 the fade in takes.
        Assert.Equal(0.5f, animator.NormalizedTime, 4);
        Assert.Equal(0.5f, group.Alpha, 4);
        Step(20);
        Assert.Equal(1f, group.Alpha);

        animator.SetParameter("Show", false);
        Step(1);
        Assert.True(animator.IsInState("Hidden"));
        Assert.Equal(1f, group.Alpha);
        // Eight frames are 0.125 seconds, half of the shorter fade out.
        Step(8);
        Assert.Equal(0.5f, group.Alpha, 4);
        Assert.False(animator.GetParameter("Show"));
        // A parameter that was not set reads as false and raises no error.
        Assert.False(animator.GetParameter("Never set"));
    }

    [Fact]
    public void Tags_belong_to_the_current_state()
    {
        Assert.False(animator.CurrentStateHasTag("Visible"));

        animator.SetParameter("Show", true);
        Step(1);

        Assert.True(animator.CurrentStateHasTag("Visible"));
        // Tags and state names can be asked for by text or by hash, with the same answer.
        Assert.True(animator.CurrentStateHasTag(StateAnimator.HashOf("Open")));
        Assert.False(animator.CurrentStateHasTag("Closed"));
        Assert.Equal("Shown", animator.CurrentStateName);
        Assert.True(animator.IsInState(StateAnimator.HashOf("Shown")));
    }

    [Fact]
    public void Play_jumps_to_a_point_of_a_state_at_once_and_an_unknown_state_changes_nothing()
    {
        // The last argument is a normalized time: 0.5 of a clip of 0.5 seconds sets the state time
        // to 0.25, and the alpha follows without a step.
        animator.Play("Shown", 0, 0.5f);
        Assert.True(animator.IsInState("Shown"));
        Assert.Equal(0.25f, animator.StateTime);
        Assert.Equal(0.5f, group.Alpha, 4);

        animator.Play("Missing");
        Assert.True(animator.IsInState("Shown"));
        Assert.Contains(log.Lines, l => l.Contains("no state named 'Missing'", StringComparison.Ordinal));

        // The middle argument accepts 0 here, and 1 is refused with an exception, unlike an
        // unknown state name, which is just logged.
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.Play("Shown", 1, 0f));
    }

    [Fact]
    public void It_runs_on_game_time_unless_told_to_run_on_real_time()
    {
        // Without the parameter set, the transition of Shown would lead straight back to Hidden.
        animator.SetParameter("Show", true);
        animator.Play("Shown");
        scene.Clock.TimeScale = 0f;
        Step(16);
        Assert.Equal(0f, group.Alpha);

        animator.UnscaledTime = true;
        Step(16);
        Assert.Equal(0.5f, group.Alpha, 4);
    }

    [Fact]
    public void Being_enabled_again_starts_the_default_state_afresh_and_keeps_the_parameters()
    {
        animator.SetParameter("Show", true);
        // One frame takes the transition and the other 39 last longer than the fade in.
        Step(40);
        Assert.Equal(1f, group.Alpha);

        panel.SetActive(false);
        panel.SetActive(true);

        // The kept parameter does not change which state is entered; it takes effect at the next
        // step, through the ordinary transition.
        Assert.True(animator.IsInState("Hidden"));
        Assert.Equal(1f, group.Alpha);
        Step(1);
        Assert.True(animator.IsInState("Shown"));
    }

    [Fact]
    public void A_looping_state_wraps_its_clip_and_counts_passes_and_speed_scales_its_time()
    {
        var node = new Node("Spinner");
        var spinner = node.AddComponent<StateAnimator>();
        var spin = new MotionClip("Spin", [new ClipTrack("", ClipProperty.LocalAngle, AnimationCurve.Linear(0f, 0f, 1f, 90f))]);
        // No default state is named here, and the animator starts in the first state added.
        spinner.AddState(new MotionState("Spin", spin, speed: 2f, loop: true));

        spinner.Advance(0.125f);
        // At speed 2, 0.125 seconds count as 0.25 of the clip, and a quarter of 90 degrees is
        // 22.5.
        Assert.Equal(22.5f, node.LocalAngle, 3);
        spinner.Advance(1.125f);

        // In all 1.25 seconds at speed 2 make 2.5 passes; the clip wraps to its middle, which is
        // 45 degrees, while the count keeps the whole passes.
        Assert.Equal(2.5f, spinner.NormalizedTime, 4);
        Assert.Equal(45f, node.LocalAngle, 3);
    }

    [Fact]
    public void A_finished_state_leaves_by_its_exit_transition_and_one_without_a_clip_is_finished_at_once()
    {
        var node = new Node("Effect");
        var flow = node.AddComponent<StateAnimator>();
        var pop = new MotionClip("Pop", [new ClipTrack("", ClipProperty.LocalScaleX, AnimationCurve.Linear(0f, 1f, 0.5f, 2f))]);
        flow.AddState(new MotionState("Idle", pop, transitions: [MotionTransition.OnFinish("Hold")]));
        flow.AddState(new MotionState("Hold", transitions: [MotionTransition.OnFinish("Done")]));
        flow.AddState(new MotionState("Done", tags: ["Completed"]));

        flow.Advance(0.25f);
        Assert.True(flow.IsInState("Idle"));
        // This reaches 0.5 seconds, the exact end of the clip, which counts as finished. The end
        // value of 2 is still written before the state is left.
        flow.Advance(0.25f);
        Assert.True(flow.IsInState("Hold"));
        Assert.Equal(2f, node.LocalScale.X);
        // Hold has no clip and so counts as finished from the start, yet it is not left in the
        // same Advance: one call took one transition.
        Assert.Equal(1f, flow.NormalizedTime);
        flow.Advance(0.01f);
        Assert.True(flow.IsInState("Done"));
    }

    [Fact]
    public void A_state_name_may_be_used_once()
    {
        Assert.Throws<ArgumentException>(() => animator.AddState(new MotionState("Shown")));
    }
}
