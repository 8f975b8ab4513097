using System.Globalization;
using Kalmora.Content;
using Kalmora.EffectSystem;
using Kalmora.Platform;

namespace Kalmora.ModifySystem.Bomb;

/// <summary>
/// The authored look of the bombs (the "bomb" section of the cell catalogue): the body colour of
/// each state, its outline, the colours of the ring, the warning glow, the spark, the value and the seconds
/// badge, when the warning starts, the twinkle, and the bomb's own blast.
/// </summary>
public sealed class BombLook
{
    public const string Section = "bomb";

    /// <summary>The least contrast the value and the seconds must have on what they sit on.</summary>
    public const float MinTextContrast = 4.5f;

    private static readonly string[] Fields =
    [
        "bodies", "outline", "ring", "warning", "spark", "value", "badge", "badgeText", "warningFrom",
        "twinklePeriod", "twinkleFactor", "twinkleAngle", "effectFactor", "blowFrames",
    ];
    private static readonly string[] FrameFields = ["count", "duration", "pixels"];

    /// <summary>The body colour of each state (state 0 first); at least one.</summary>
    public required IReadOnlyList<Color> Bodies { get; init; }
    /// <summary>The line round the body that sets it off from the dark track.</summary>
    public required Color Outline { get; init; }

    /// <summary>The least contrast the outline must have with every body, so the body's edge shows.</summary>
    public const float MinOutlineContrast = 3f;

    public required Color Ring { get; init; }
    public required Color Warning { get; init; }
    public required Color Spark { get; init; }
    public required Color Value { get; init; }
    public required Color Badge { get; init; }
    public required Color BadgeText { get; init; }

    /// <summary>Share of the countdown after which the bomb glows and swells, faster towards the end.</summary>
    public required float WarningFrom { get; init; }

    public required float TwinklePeriod { get; init; }
    public required float TwinkleFactor { get; init; }
    public required float TwinkleAngle { get; init; }

    /// <summary>Size of the bomb's own blast as a multiple of the route's cell size.</summary>
    public required float EffectFactor { get; init; }

    public required int BlowFrameCount { get; init; }
    public required float BlowFrameDuration { get; init; }
    public required int BlowFramePixels { get; init; }

    /// <summary>Reads and checks the section; every fault is a ContentException naming the field.</summary>
    public static BombLook Read(ContentNode node)
    {
        node.RejectUnknown(Fields);
        var bodiesNode = node.Required("bodies");
        var bodies = new List<Color>();
        foreach (var item in bodiesNode.NonEmptyItems()) bodies.Add(LookFields.Opaque(item));

        var valueNode = node.Required("value");
        var value = LookFields.Opaque(valueNode);
        for (int i = 0; i < bodies.Count; i++)
        {
            float contrast = Color.Contrast(bodies[i], value);
            if (contrast < MinTextContrast)
                throw bodiesNode[i].Fault($"leaves the value hard to read: its contrast with the value colour is {LookFields.Format(contrast)}, " +
                    $"at least {LookFields.Format(MinTextContrast)} is needed");
        }
        var outlineNode = node.Required("outline");
        var outline = LookFields.Opaque(outlineNode);
        for (int i = 0; i < bodies.Count; i++)
        {
            float contrast = Color.Contrast(bodies[i], outline);
            if (contrast < MinOutlineContrast)
                throw outlineNode.Fault($"hardly shows round body {i}: its contrast with it is {LookFields.Format(contrast)}, " +
                    $"at least {LookFields.Format(MinOutlineContrast)} is needed");
        }
        var badge = LookFields.Opaque(node.Required("badge"));
        var badgeTextNode = node.Required("badgeText");
        var badgeText = LookFields.Opaque(badgeTextNode);
        float badgeContrast = Color.Contrast(badge, badgeText);
        if (badgeContrast < MinTextContrast)
            throw badgeTextNode.Fault($"leaves the seconds hard to read: its contrast with the badge is {LookFields.Format(badgeContrast)}, " +
                $"at least {LookFields.Format(MinTextContrast)} is needed");

        var frames = node.Required("blowFrames");
        frames.RejectUnknown(FrameFields);
        return new BombLook
        {
            Bodies = bodies,
            Outline = outline,
            Ring = node.Required("ring").AsColor(),
            Warning = node.Required("warning").AsColor(),
            Spark = node.Required("spark").AsColor(),
            Value = value,
            Badge = badge,
            BadgeText = badgeText,
            WarningFrom = node.Required("warningFrom").AsFloatInRange(0f, 0.95f),
            TwinklePeriod = node.Required("twinklePeriod").AsFloatInRange(0.02f, 10f),
            TwinkleFactor = node.Required("twinkleFactor").AsFloatInRange(0.05f, 1f),
            TwinkleAngle = node.Required("twinkleAngle").AsFloatInRange(-360f, 360f),
            EffectFactor = node.Required("effectFactor").AsFloatInRange(0.1f, 10f),
            BlowFrameCount = frames.Required("count").AsIntInRange(2, 60),
            BlowFrameDuration = frames.Required("duration").AsFloatInRange(0.001f, 10f),
            BlowFramePixels = frames.Required("pixels").AsIntInRange(16, 512),
        };
    }

    /// <summary>The frames of the bomb's own blast, drawn now.</summary>
    public EffectFrame[] CreateBlowFrames() => BurstFrames.Create("bomb blast", BlowFrameCount, BlowFrameDuration, BlowFramePixels);

    /// <summary>One painted body per state.</summary>
    public Sprite[] CreateStateSprites()
    {
        var sprites = new Sprite[Bodies.Count];
        for (int i = 0; i < sprites.Length; i++)
            sprites[i] = BombSprites.Body("bomb " + i.ToString(CultureInfo.InvariantCulture), Bodies[i], Outline);
        return sprites;
    }
}
