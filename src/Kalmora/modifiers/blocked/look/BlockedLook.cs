using Kalmora.Content;
using Kalmora.Platform;

namespace Kalmora.ModifySystem.Blocked;

/// <summary>
/// The authored look of the blocked cells: the locked cell's steel face, its bars and padlock; the
/// ice of a temporarily blocked cell, its snowflake, the frost over it and its timer ring; the
/// burst of a freed cell. Read from
/// the "blocked" section of the cell catalogue, which must have one.
/// </summary>
public sealed class BlockedLook
{
    public const string Section = "blocked";

    private static readonly string[] Fields = ["face", "bars", "lock", "ice", "flake", "frost", "ring", "burst", "effectFactor"];

    /// <summary>The least contrast the snowflake must have on the ice, so the frozen cell reads at a glance.</summary>
    public const float MinFlakeContrast = 3f;
    private static readonly string[] BurstFields = ["count", "duration"];

    /// <summary>The face of a cell blocked until a merge next to it.</summary>
    public required Color Face { get; init; }

    /// <summary>The bars across that face.</summary>
    public required Color Bars { get; init; }

    /// <summary>The padlock on the bars.</summary>
    public required Color Lock { get; init; }

    /// <summary>The face of a temporarily blocked cell: ice, in no rank's colour.</summary>
    public required Color Ice { get; init; }

    /// <summary>The snowflake on the ice.</summary>
    public required Color Flake { get; init; }

    /// <summary>The frost bars over a temporarily blocked cell's face.</summary>
    public required Color Frost { get; init; }

    /// <summary>The ring that runs down while a temporary block lasts.</summary>
    public required Color Ring { get; init; }

    /// <summary>Frames of the burst of a freed cell, and the seconds each shows.</summary>
    public required int BurstFrameCount { get; init; }
    public required float BurstFrameDuration { get; init; }

    /// <summary>Size of the burst relative to the route's cell size.</summary>
    public required float EffectFactor { get; init; }

    /// <summary>Reads the section; every fault is a ContentException naming the field.</summary>
    public static BlockedLook Read(ContentNode node)
    {
        node.RejectUnknown(Fields);
        var burst = node.Required("burst");
        burst.RejectUnknown(BurstFields);
        var ice = LookFields.Opaque(node.Required("ice"));
        var flakeNode = node.Required("flake");
        var flake = LookFields.Opaque(flakeNode);
        float contrast = Color.Contrast(ice, flake);
        if (contrast < MinFlakeContrast)
            throw flakeNode.Fault($"hardly shows on the ice: its contrast with the ice is {LookFields.Format(contrast)}, " +
                $"at least {LookFields.Format(MinFlakeContrast)} is needed");
        return new BlockedLook
        {
            Face = LookFields.Opaque(node.Required("face")),
            Bars = LookFields.Opaque(node.Required("bars")),
            Lock = LookFields.Opaque(node.Required("lock")),
            Ice = ice,
            Flake = flake,
            Frost = LookFields.Opaque(node.Required("frost")),
            Ring = LookFields.Opaque(node.Required("ring")),
            BurstFrameCount = burst.Required("count").AsIntInRange(2, 60),
            BurstFrameDuration = burst.Required("duration").AsFloatInRange(0.005f, 1f),
            EffectFactor = node.Required("effectFactor").AsFloatInRange(0.1f, 10f),
        };
    }
}
