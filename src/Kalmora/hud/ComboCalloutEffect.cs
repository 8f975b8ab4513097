using System.Numerics;
using Kalmora.EffectSystem;
using Kalmora.Platform;

namespace Kalmora.UI;

/// <summary>
/// The call-out of a chain of combos: a text that rises and fades as a score text does, popping in
/// a little larger than its size. Its texts are authored, one per step of the chain from the second
/// on, the last one for every longer chain; "{0}" in a text stands for the step.
/// </summary>
public sealed class ComboCalloutEffect : ScoreEffect
{
    /// <summary>The first step of a chain that has a call-out: a single combo is no chain.</summary>
    public const int FirstStep = 2;

    /// <summary>"Callout": a Score effect with the texts of its steps and, optionally, how it pops in.</summary>
    public static new readonly EffectKind Kind = new("Callout", reading =>
    {
        reading.Item.RejectUnknown(["kind", "timer", "texts", "pop"]);
        var effect = reading.Timed(reading.Root.AddComponent<ComboCalloutEffect>());
        effect.Field = reading.Root.GetComponentInChildren<Text>(includeInactive: true)
            ?? throw reading.Fault("a Callout effect needs a text in its prototype");
        if (effect.Field.Node == reading.Root) throw reading.Fault("a Callout effect's text must be on a child of the prototype's root");
        var texts = new List<NumberTexts>();
        foreach (var text in reading.Item.Required("texts").NonEmptyItems()) texts.Add(new NumberTexts(text.AsString(), capacity: 64));
        effect.texts = [.. texts];
        if (reading.Item.TryGet("pop", out var pop)) effect.pop = reading.Curve(pop);
        return effect;
    });

    [Authored] private NumberTexts[] texts = [];
    [Authored] private AnimationCurve? pop;
    private float shownAt;

    /// <summary>The text for a step of the chain.</summary>
    public string TextFor(int step)
    {
        if (texts.Length == 0) return "";
        int index = Math.Clamp(step - FirstStep, 0, texts.Length - 1);
        return texts[index].Get(step);
    }

    public override void Init()
    {
        base.Init();
        shownAt = Clock.Time;
    }

    /// <summary>Shows the step's text.</summary>
    public override void Setup(int parameters)
    {
        if (Field != null) Field.Value = TextFor(parameters);
    }

    protected internal override void OnFrame()
    {
        base.OnFrame();
        Pop();
    }

    /// <summary>Sets the text to the largest size its pop reaches, to measure the room it needs; the next frame pops it on.</summary>
    public void ShowAtPeak()
    {
        if (Field == null || pop == null) return;
        float peak = 1f;
        var keys = pop.Keys;
        float end = keys.Length > 0 ? keys[^1].Time : 0f;
        for (int i = 0; i <= 16; i++) peak = MathF.Max(peak, pop.Evaluate(end * i / 16f));
        Field.Node.LocalScale = new Vector3(peak, peak, 1f);
    }

    private void Pop()
    {
        if (Field == null) return;
        float scale = pop?.Evaluate(Clock.Time - shownAt) ?? 1f;
        Field.Node.LocalScale = new Vector3(scale, scale, 1f);
    }
}
