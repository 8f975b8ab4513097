using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>
/// The animator of a card screen on unscaled time: the screen fades in while its card springs up
/// from a little smaller, and fades out while the card sinks back. States "Hidden" and "Shown" hold
/// the end poses; the bool "Show" moves between them, also from halfway.
/// </summary>
public static class CardAnimator
{
    public const float InSeconds = 0.28f;
    public const float OutSeconds = 0.2f;
    private const string Appearing = "Appearing";
    private const string Vanishing = "Vanishing";

    /// <summary>Smallest size of a card on its way in or out with reduced motion: it hardly moves.</summary>
    public const float CalmScale = 0.98f;

    /// <summary>With reduced motion a card comes and goes in this share of the usual time, to the same end pose.</summary>
    public const float CalmTimeShare = 0.5f;

    /// <summary>
    /// Adds the animator to a screen's node (which has a canvas group) and the gentler one the panel
    /// takes with reduced motion, shorter by <see cref="CalmTimeShare"/>; card is the path of the child
    /// that springs.
    /// </summary>
    public static StateAnimator Add(AnimatedPanel panel, string card)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var spring = new AnimationCurve(
            new Keyframe(0f, 0.86f, 0f, 1.6f),
            new Keyframe(InSeconds * 0.7f, 1.03f, 0f, 0f),
            new Keyframe(InSeconds, 1f, 0f, 0f));
        var animator = Build(panel.Node, card, InSeconds, OutSeconds, spring, 0.86f, AnimationCurve.EaseInOut(0f, 1f, OutSeconds, 0.92f));
        float calmIn = InSeconds * CalmTimeShare, calmOut = OutSeconds * CalmTimeShare;
        var calm = Build(panel.Node, card, calmIn, calmOut, AnimationCurve.EaseInOut(0f, CalmScale, calmIn, 1f), CalmScale, AnimationCurve.EaseInOut(0f, 1f, calmOut, CalmScale));
        calm.Enabled = false;
        panel.Animator = animator;
        panel.CalmAnimator = calm;
        return animator;
    }

    private static StateAnimator Build(Node panel, string card, float inSeconds, float outSeconds, AnimationCurve spring, float hiddenScale, AnimationCurve sink)
    {
        var animator = panel.AddComponent<StateAnimator>();
        animator.UnscaledTime = true;
        var appear = new MotionClip(Appearing,
        [
            new ClipTrack("", ClipProperty.CanvasGroupAlpha, AnimationCurve.Linear(0f, 0f, inSeconds * 0.6f, 1f)),
            new ClipTrack(card, ClipProperty.LocalScaleX, spring),
            new ClipTrack(card, ClipProperty.LocalScaleY, spring),
        ], inSeconds);
        var vanish = new MotionClip(Vanishing,
        [
            new ClipTrack("", ClipProperty.CanvasGroupAlpha, AnimationCurve.EaseInOut(0f, 1f, outSeconds, 0f)),
            new ClipTrack(card, ClipProperty.LocalScaleX, sink),
            new ClipTrack(card, ClipProperty.LocalScaleY, sink),
        ], outSeconds);
        animator.AddState(new MotionState(AnimatedPanel.HiddenStateKey, Hold(card, 0f, hiddenScale),
            transitions: [new MotionTransition(Appearing, AnimatedPanel.ShowParameterKey, true)]));
        animator.AddState(new MotionState(Appearing, appear,
            transitions: [new MotionTransition(Vanishing, AnimatedPanel.ShowParameterKey, false), MotionTransition.OnFinish(AnimatedPanel.ShownStateKey)]));
        animator.AddState(new MotionState(AnimatedPanel.ShownStateKey, Hold(card, 1f, 1f),
            transitions: [new MotionTransition(Vanishing, AnimatedPanel.ShowParameterKey, false)]));
        animator.AddState(new MotionState(Vanishing, vanish,
            transitions: [new MotionTransition(Appearing, AnimatedPanel.ShowParameterKey, true), MotionTransition.OnFinish(AnimatedPanel.HiddenStateKey)]));
        animator.DefaultState = AnimatedPanel.HiddenStateKey;
        return animator;
    }

    private static MotionClip Hold(string card, float alpha, float scale) => new("Hold",
    [
        new ClipTrack("", ClipProperty.CanvasGroupAlpha, AnimationCurve.Constant(alpha)),
        new ClipTrack(card, ClipProperty.LocalScaleX, AnimationCurve.Constant(scale)),
        new ClipTrack(card, ClipProperty.LocalScaleY, AnimationCurve.Constant(scale)),
    ], length: 0f);
}
