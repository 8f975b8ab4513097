using Kalmora.Platform;

namespace Kalmora.EffectSystem;

/// <summary>
/// An effect driven by an animator: it starts the state "Idle" from its beginning and ends once the
/// current state carries the tag "Completed" and has played past <see cref="CompletedThreshold"/>
/// of its pass. An animator that never reaches such a state keeps the effect until it is removed.
/// </summary>
public class AnimatedEffect : Effect
{
    public const float CompletedThreshold = 0.99f;

    [Authored] private StateAnimator? animator;

    public StateAnimator? Animator
    {
        get => animator;
        set => animator = value;
    }

    public int CompletedTagHash { get; } = StateAnimator.HashOf("Completed");
    public int IdleAnimationHash { get; } = StateAnimator.HashOf("Idle");

    public override void Init() => animator?.Play(IdleAnimationHash, 0, 0f);

    /// <summary>Also true without an animator: there is nothing to wait for.</summary>
    public override bool IsCompleted() =>
        animator == null || (animator.CurrentStateHasTag(CompletedTagHash) && animator.NormalizedTime > CompletedThreshold);
}
