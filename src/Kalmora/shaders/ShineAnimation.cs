using Kalmora.Platform;

namespace Kalmora.Shaders;

/// <summary>
/// Moves the shine of the <see cref="UIColorShine"/> on its node along a curve, on real time, so
/// the shine keeps moving while the game is paused. Each enable starts the curve again.
/// </summary>
public sealed class ShineAnimation : Component
{
    [Authored] public AnimationCurve? animCurve;
    [Authored] public float speed = 1f;

    /// <summary>Time along the curve.</summary>
    public float t;

    private UIColorShine? m_UIColorShine;

    protected internal override void OnEnabled()
    {
        t = 0f;
        m_UIColorShine = GetComponent<UIColorShine>();
    }

    protected internal override void OnFrame()
    {
        t += speed * Clock.UnscaledDeltaTime;
        // A node without a shine, or an animation without a curve, has nothing to move.
        if (m_UIColorShine != null && animCurve != null) m_UIColorShine.shinePosition = animCurve.Evaluate(t);
    }
}
