/*
 * Checks how an effect driven by a state animator starts, ends and is used again. Prototype builds
 * the effect from a list of states and Grow gives a state a clip with a visible result. The
 * fixture then creates clones through its manager, steps frames and records the ids of effects
 * that have ended. The tests compare the animator's state and time with whether the effect is
 * still live.
 */
using System.Numerics;
using Kalmora.EffectSystem;
using Kalmora.Platform;

namespace Kalmora.Tests.Effects;

public sealed class AnimatedEffectTests
{
    /// <summary>
    /// Needs at least one state, because the first becomes the animator's default. The order of the
    /// arguments therefore matters.
    /// </summary>
    private static AnimatedEffect Prototype(params MotionState[] states)
    {
        var prototype = EffectFixture.Prototype<AnimatedEffect>();
        var animator = prototype.Node.AddComponent<StateAnimator>();
        foreach (var state in states) animator.AddState(state);
        animator.DefaultState = states[0].Name;
        prototype.Animator = animator;
        return prototype;
    }

    /// <summary>
    /// The empty path makes the track act on the animator's own node, whose x scale runs from 0 to
    /// 1 over the length.
    /// </summary>
    private static MotionClip Grow(float length) =>
        new("Grow", [new ClipTrack("", ClipProperty.LocalScaleX, AnimationCurve.Linear(0f, 0f, length, 1f))]);

    [Fact]
    public void It_starts_at_Idle_and_ends_once_a_state_tagged_Completed_has_played_out()
    {
        // Waiting comes first and so is the default. Finding the clone in Idle shows that the
        // effect chooses that state itself.
        var prototype = Prototype(
            new MotionState("Waiting"),
            new MotionState("Idle", Grow(0.5f), transitions: [MotionTransition.OnFinish("Fade")]),
            new MotionState("Fade", Grow(0.25f), tags: ["Completed"]));
        var fx = new EffectFixture(EffectFixture.Entry(EffectType.Spark, prototype));

        int id = fx.Manager.CreateUI(EffectType.Spark, Vector3.Zero);
        var animator = fx.EffectOf<AnimatedEffect>(id).Animator!;
        Assert.True(animator.IsInState("Idle"));
        Assert.Equal(0f, animator.NormalizedTime);

        fx.StepTo(fx.Time + 0.5f);
        Assert.True(animator.IsInState("Fade"));
        fx.Step(15);
        Assert.True(fx.Manager.IsEffectLive(id), "the tagged state is not through 0.99 of its pass yet");
        fx.Step(2);

        Assert.Equal([id], fx.Deactivated);
    }

    [Fact]
    public void An_animator_that_never_reaches_a_Completed_state_keeps_the_effect()
    {
        var prototype = Prototype(new MotionState("Idle", Grow(0.2f), loop: true, tags: ["Shining"]));
        var fx = new EffectFixture(EffectFixture.Entry(EffectType.FinishGlow, prototype));

        int id = fx.Manager.CreateUI(EffectType.FinishGlow, Vector3.Zero);
        fx.Step(300);

        Assert.True(fx.Manager.IsEffectLive(id));
        // Normalized time goes on counting passes in a looping state instead of wrapping at 1:
        // above 10 means over ten passes of 0.2 seconds, and the effect is still live.
        Assert.True(fx.EffectOf<AnimatedEffect>(id).Animator!.NormalizedTime > 10f);
    }

    [Fact]
    public void A_reused_clone_starts_its_animation_again()
    {
        var prototype = Prototype(new MotionState("Idle", Grow(1f), transitions: [MotionTransition.OnFinish("Done")]),
            new MotionState("Done", tags: ["Completed"]));
        var fx = new EffectFixture(EffectFixture.Entry(EffectType.Spark, prototype));
        int id = fx.Manager.CreateUI(EffectType.Spark, Vector3.Zero);
        // Some frames are played first, so that a clone handed out again without a restart would
        // show a later time and a larger scale.
        fx.Step(32);
        var clone = fx.EffectOf<AnimatedEffect>(id);
        fx.Manager.Remove(id);

        int again = fx.Manager.CreateUI(EffectType.Spark, Vector3.Zero);

        Assert.Same(clone, fx.EffectOf<AnimatedEffect>(again));
        Assert.True(clone.Animator!.IsInState("Idle"));
        Assert.Equal(0f, clone.Animator.NormalizedTime);
        // The scale proves that the first frame of Idle was applied on creation, not merely that
        // the clock was reset.
        Assert.Equal(0f, clone.Node.LocalScale.X);
    }
}
