using Kalmora.Content;
using Kalmora.Platform;

namespace Kalmora.ModifySystem.Blocked;

/// <summary>
/// The authored look of the blocked cells: the locked cell's steel face, its bars and padlock; the
/// frost over a temporarily blocked cell and its timer ring; the burst of a freed cell. Read from
/// the "blocked" section of the cell catalogue; without one the look below is used.
/// </summary>
public sealed class BlockedLook
{
    public const string Section = "blocked";

    private static readonly string[] Fields = ["face", "bars", "lock", "frost", "ring", "burst", "effectFactor"];
    private static readonly string[] BurstFields = ["count", "duration"];

    public static BlockedLook Default { get; } = new();

    /// <summary>The face of a cell blocked until a merge next to it.</summary>
    public Color Face { get; init; } = Color.FromRgb(0x5E6B7A);

    /// <summary>The bars across that face.</summary>
    public Color Bars { get; init; } = Color.FromRgb(0x2B323C);

    /// <summary>The padlock on the bars.</summary>
    public Color Lock { get; init; } = Color.FromRgb(0xF2C230);

    /// <summary>The frost bars over a temporarily blocked cell's face.</summary>
    public Color Frost { get; init; } = Color.FromRgb(0xCFEFFF);

    /// <summary>The ring that runs down while a temporary block lasts.</summary>
    public Color Ring { get; init; } = Color.White;

    /// <summary>Frames of the burst of a freed cell, and the seconds each shows.</summary>
    public int BurstFrameCount { get; init; } = 7;
    public float BurstFrameDuration { get; init; } = 0.045f;

    /// <summary>Size of the burst relative to the route's cell size.</summary>
    public float EffectFactor { get; init; } = BlockedUntilEventModifierController.DefaultEffectFactor;

    /// <summary>Reads the section; every fault is a ContentException naming the field.</summary>
    public static BlockedLook Read(ContentNode node)
    {
        node.RejectUnknown(Fields);
        var burst = node.Required("burst");
        burst.RejectUnknown(BurstFields);
        return new BlockedLook
        {
            Face = LookFields.Opaque(node.Required("face")),
            Bars = LookFields.Opaque(node.Required("bars")),
            Lock = LookFields.Opaque(node.Required("lock")),
            Frost = LookFields.Opaque(node.Required("frost")),
            Ring = LookFields.Opaque(node.Required("ring")),
            BurstFrameCount = burst.Required("count").AsIntInRange(2, 60),
            BurstFrameDuration = burst.Required("duration").AsFloatInRange(0.005f, 1f),
            EffectFactor = node.Required("effectFactor").AsFloatInRange(0.1f, 10f),
        };
    }
}
