using Kalmora.Content;
using Kalmora.Platform;

namespace Kalmora.ModifySystem.Universal;

/// <summary>
/// The authored look of the wild cell: the colours that run round its face, in order, and its
/// star. Read from the "universal" section of the cell catalogue, which must have one.
/// </summary>
public sealed class UniversalLook
{
    public const string Section = "universal";
    public const int MinColours = 3;

    private static readonly string[] Fields = ["rainbow", "star"];

    /// <summary>The colours round the face, clockwise from the top.</summary>
    public required IReadOnlyList<Color> Rainbow { get; init; }

    /// <summary>The star in the middle of the face.</summary>
    public required Color Star { get; init; }

    /// <summary>Reads the section; every fault is a ContentException naming the field.</summary>
    public static UniversalLook Read(ContentNode node)
    {
        node.RejectUnknown(Fields);
        var list = node.Required("rainbow");
        if (list.Count < MinColours) throw list.Fault($"must list at least {MinColours} colours, not {list.Count}");
        var colours = new List<Color>(list.Count);
        foreach (var item in list.Items()) colours.Add(LookFields.Opaque(item));
        return new UniversalLook { Rainbow = colours, Star = LookFields.Opaque(node.Required("star")) };
    }
}
