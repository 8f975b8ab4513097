using Kalmora.Content;
using Kalmora.EffectSystem;
using Kalmora.Platform;

namespace Kalmora.ModifySystem.Chain;

/// <summary>
/// The authored look of the chained cells (the "chain" section of the cell catalogue): the metal
/// of the links and their edge, the plate the value sits on where the chains cross and the value's
/// colour on it, and the burst when a chain breaks.
/// </summary>
public sealed class ChainLook
{
    public const string Section = "chain";

    private static readonly string[] Fields = ["metal", "edge", "plate", "value", "effectFactor", "breakFrames"];

    /// <summary>The least contrast the value must have on its plate.</summary>
    public const float MinValueContrast = 4.5f;
    private static readonly string[] FrameFields = ["count", "duration", "pixels"];

    public required Color Metal { get; init; }

    /// <summary>The line around every link, so that the chain stands out on light and dark faces.</summary>
    public required Color Edge { get; init; }

    /// <summary>The plate behind the value, rimmed in the metal.</summary>
    public required Color Plate { get; init; }

    /// <summary>The value's colour on the plate.</summary>
    public required Color Value { get; init; }

    /// <summary>Size of the burst as a multiple of the route's cell size.</summary>
    public required float EffectFactor { get; init; }

    public required int BreakFrameCount { get; init; }
    public required float BreakFrameDuration { get; init; }
    public required int BreakFramePixels { get; init; }

    /// <summary>Reads and checks the section; every fault is a ContentException naming the field.</summary>
    public static ChainLook Read(ContentNode node)
    {
        node.RejectUnknown(Fields);
        var frames = node.Required("breakFrames");
        frames.RejectUnknown(FrameFields);
        var plate = LookFields.Opaque(node.Required("plate"));
        var valueNode = node.Required("value");
        var value = LookFields.Opaque(valueNode);
        float contrast = Color.Contrast(plate, value);
        if (contrast < MinValueContrast)
            throw valueNode.Fault($"leaves the value hard to read: its contrast with the plate is {LookFields.Format(contrast)}, " +
                $"at least {LookFields.Format(MinValueContrast)} is needed");
        return new ChainLook
        {
            Plate = plate,
            Value = value,
            Metal = LookFields.Opaque(node.Required("metal")),
            Edge = node.Required("edge").AsColor(),
            EffectFactor = node.Required("effectFactor").AsFloatInRange(0.1f, 10f),
            BreakFrameCount = frames.Required("count").AsIntInRange(2, 60),
            BreakFrameDuration = frames.Required("duration").AsFloatInRange(0.001f, 10f),
            BreakFramePixels = frames.Required("pixels").AsIntInRange(16, 512),
        };
    }

    /// <summary>The frames of a chain breaking, drawn now.</summary>
    public EffectFrame[] CreateBreakFrames() => ChainSprites.BreakFrames("chain break", Metal, BreakFrameCount, BreakFrameDuration, BreakFramePixels);
}
