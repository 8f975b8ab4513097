using Kalmora.Content;

namespace Kalmora.EffectSystem;

/// <summary>
/// A kind of effect that effects.json may put on a prototype's root ("effect": { "kind": NAME, … }):
/// its name and the reader that adds its component to the root, checking its fields (the list of
/// kinds is content/EffectKinds.cs).
/// </summary>
public sealed record EffectKind(string Name, Func<EffectReading, Effect> Read);

/// <summary>What an effect kind's reader reads: the prototype's root, the "effect" object, and the readers of the values effects share.</summary>
public sealed class EffectReading(
    Platform.Node root,
    ContentNode item,
    Func<ContentNode, Platform.AnimationCurve> curve,
    Func<ContentNode, string, EffectFrame[]> frames,
    Func<ContentNode, Platform.Sprite> sprite)
{
    /// <summary>The prototype's root, which the effect's component goes on.</summary>
    public Platform.Node Root => root;

    /// <summary>The "effect" object.</summary>
    public ContentNode Item => item;

    /// <summary>The kind's name as written.</summary>
    public string Kind => item.String("kind");

    /// <summary>A fault of the prototype for this kind, reported at the "kind" field.</summary>
    public ContentException Fault(string message) => item.Required("kind").Fault(message);

    /// <summary>A curve: a number, a list of keys, or keys with tangents.</summary>
    public Platform.AnimationCurve Curve(ContentNode node) => curve(node);

    /// <summary>Frames drawn from a few numbers ({ "generator": "burst", … }), named after the prototype.</summary>
    public EffectFrame[] Frames(ContentNode node) => frames(node, root.Name);

    /// <summary>A sprite by its name among the generated ones.</summary>
    public Platform.Sprite Sprite(ContentNode node) => sprite(node);

    /// <summary>A timed effect's "timer", in seconds.</summary>
    public T Timed<T>(T effect) where T : TimerEffect
    {
        ArgumentNullException.ThrowIfNull(effect);
        effect.Timer = item.Required("timer").AsFloatInRange(0f, 600f);
        return effect;
    }
}
