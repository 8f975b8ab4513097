using Kalmora.Platform;

namespace Kalmora.EffectSystem;

/// <summary>
/// An effect driven by an animator: it starts the state "Idle" from its beginning and ends once the
/// current state carries the tag "Completed" and has played past <see cref="CompletedThreshold"/>
/// of its pass. An animator that never reaches such a state keeps the effect until it is removed.
/// </summary>
public class AnimatedEffect : Effect
{
    /// <summary>"Animated": runs the animator of its prototype, which needs an "Idle" state.</summary>
    public static readonly EffectKind Kind = new("Animated", reading =>
    {
        reading.Item.RejectUnknown(["kind"]);
        var effect = reading.Root.AddComponent<AnimatedEffect>();
        effect.Animator = reading.Root.GetComponentInChildren<StateAnimator>(includeInactive: true)
            ?? throw reading.Fault("an Animated effect needs an animator in its prototype");
        if (!effect.Animator.States.Any(s => s.Name == "Idle")) throw reading.Fault("an Animated effect's animator needs a state named \"Idle\"");
        return effect;
    });

    public const float CompletedThreshold = 0.99f;

    [Authored, Required] private StateAnimator animator = null!;

    public StateAnimator Animator
    {
        get => animator;
        set => animator = value;
    }

    public int CompletedTagHash { get; } = StateAnimator.HashOf("Completed");
    public int IdleAnimationHash { get; } = StateAnimator.HashOf("Idle");

    public override void Init() => animator.Play(IdleAnimationHash, 0, 0f);

    public override bool IsCompleted() =>
        animator.CurrentStateHasTag(CompletedTagHash) && animator.NormalizedTime > CompletedThreshold;
}
