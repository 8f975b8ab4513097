using System.Numerics;
using Kalmora.EffectSystem;
using Kalmora.Platform;

namespace Kalmora.UI;

/// <summary>
/// A rising "+N" score text: it starts opaque at the effect's origin, rises <see cref="Speed"/>
/// units a second of game time and fades out linearly over its timer.
/// </summary>
public class ScoreEffect : TimerEffect, ICustomizableEffect<int>
{
    public const float Speed = 30f;
    public const string ScoreTemplate = "+{0}";

    /// <summary>"Score": its text, on a child of the root, rises and fades over its timer.</summary>
    public static new readonly EffectKind Kind = new("Score", reading =>
    {
        reading.Item.RejectUnknown(["kind", "timer"]);
        var effect = reading.Timed(reading.Root.AddComponent<ScoreEffect>());
        var field = reading.Root.GetComponentInChildren<Text>(includeInactive: true)
            ?? throw reading.Fault("a Score effect needs a text in its prototype");
        // The text rises from the effect's origin, so it must sit on a child, not on the root.
        if (field.Node == reading.Root) throw reading.Fault("a Score effect's text must be on a child of the prototype's root");
        effect.Field = field;
        return effect;
    });

    /// <summary>The text field that shows the points; on a child of the effect's node, since it moves.</summary>
    [Authored] private Text? field;

    public Text? Field
    {
        get => this.field;
        set => this.field = value;
    }

    public override void Init()
    {
        base.Init();
        if (field == null) return;
        field.Node.LocalPosition = Vector3.Zero;
        field.Color = field.Color with { A = 1f };
    }

    // Merges score the same few values over and over: each text is made once for all score effects.
    private static readonly NumberTexts ScoreTexts = new(ScoreTemplate);

    /// <summary>Shows the points through the template.</summary>
    public virtual void Setup(int parameters)
    {
        if (field != null) field.Value = ScoreTexts.Get(parameters);
    }

    protected internal override void OnFrame()
    {
        if (field == null) return;
        // A zero timer has nothing left to show; clamping keeps the colour a real alpha.
        float alpha = Timer > 0f ? Math.Clamp((CompletedTime - Clock.Time) / Timer, 0f, 1f) : 0f;
        field.Color = field.Color with { A = alpha };
        var node = field.Node;
        node.LocalPosition += new Vector3(0f, Speed * Clock.DeltaTime, 0f);
    }
}
