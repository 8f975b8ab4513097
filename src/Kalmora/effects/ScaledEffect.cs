using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.EffectSystem;

/// <summary>
/// An effect that scales its node from a begin to an end scale along a curve over a game time,
/// then holds the end scale. It never completes: its creator removes it.
/// </summary>
public class ScaledEffect : Effect
{
    /// <summary>"Scaled": grows or shrinks its root from one scale to another.</summary>
    public static readonly EffectKind Kind = new("Scaled", reading =>
    {
        var item = reading.Item;
        item.RejectUnknown(["kind", "beginScale", "endScale", "effectTime", "curve"]);
        var effect = reading.Root.AddComponent<ScaledEffect>();
        var begin = item.Vector2("beginScale");
        var end = item.Vector2("endScale");
        effect.BeginScale = new Vector3(begin.X, begin.Y, 1f);
        effect.EndScale = new Vector3(end.X, end.Y, 1f);
        effect.EffectTime = item.Required("effectTime").AsFloatInRange(0f, 60f);
        if (item.TryGet("curve", out var curve)) effect.EffectCurve = reading.Curve(curve);
        return effect;
    });

    [Authored] private Vector3 beginScale = Vector3.One;
    [Authored] private Vector3 endScale = Vector3.One;
    [Authored] private float effectTime;
    [Authored] private AnimationCurve? effectCurve;

    private float endTime;
    private bool completed;

    public Vector3 BeginScale
    {
        get => beginScale;
        set => beginScale = value;
    }

    public Vector3 EndScale
    {
        get => endScale;
        set => endScale = value;
    }

    /// <summary>Seconds of game time from the begin to the end scale.</summary>
    public float EffectTime
    {
        get => effectTime;
        set => effectTime = value;
    }

    /// <summary>Maps progress (0..1) to the blend factor; none blends linearly.</summary>
    public AnimationCurve? EffectCurve
    {
        get => effectCurve;
        set => effectCurve = value;
    }

    public override void Init()
    {
        completed = false;
        endTime = Clock.Time + effectTime;
        SetScale(0f);
    }

    public override bool IsCompleted() => false;

    protected internal override void OnFrame()
    {
        if (completed) return;
        float now = Clock.Time;
        completed = endTime < now;
        if (completed || effectTime <= 0f) SetScale(1f);
        else SetScale(Math.Clamp(1f - (endTime - now) / effectTime, 0f, 1f));
    }

    private void SetScale(float progress)
    {
        float factor = Math.Clamp(effectCurve?.Evaluate(progress) ?? progress, 0f, 1f);
        Node.LocalScale = Vector3.Lerp(beginScale, endScale, factor);
    }
}
