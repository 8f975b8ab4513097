using System.Globalization;
using Kalmora.CellSystem;
using Kalmora.Platform;
using Kalmora.SpecialCells;

namespace Kalmora.Content;

/// <summary>
/// The cell catalogue read from content/cells.json: the palette of the ranks and the generator's
/// weights and starting bound, and the look of every special-cell kind (each kind's section, read
/// by the kind's own reader), checked as it is read.
/// </summary>
public sealed class CellContent
{
    public const string FileName = "cells.json";

    /// <summary>Fewer ranks than this would leave cells a player can build without a face of their own.</summary>
    public const int MinRanks = 20;

    private static readonly string[] OwnFields = ["text", "ranks", "marks", "invalid", "empty"];
    private static readonly string[] MarkFields = ["shape", "count"];
    private static readonly string[] RootFields = [.. OwnFields, .. LookSections(SpecialCellKinds.All), "generator"];
    private static readonly string[] TextFields = ["light", "dark"];
    private static readonly string[] GeneratorFields = ["probabilities", "defaultMaxAvailableRank"];

    private CellContent(CellPalette palette, CellGeneratorInfo generatorInfo, SpecialLooks looks)
    {
        Palette = palette;
        GeneratorInfo = generatorInfo;
        Looks = looks;
    }

    public CellPalette Palette { get; }
    public CellGeneratorInfo GeneratorInfo { get; }

    /// <summary>The looks of the special cells, one per look type of the kinds.</summary>
    public SpecialLooks Looks { get; }

    /// <summary>Reads and checks the file in the content folder; every fault is a ContentException.</summary>
    public static CellContent Load(string contentDirectory) => Read(ContentFile.Load(contentDirectory, FileName));

    public static CellContent Read(ContentNode root)
    {
        root.RejectUnknown(RootFields);
        var text = root.Required("text");
        text.RejectUnknown(TextFields);
        var light = Opaque(text.Required("light"));
        var dark = Opaque(text.Required("dark"));

        var ranks = root.Required("ranks");
        if (ranks.Count < MinRanks)
            throw ranks.Fault($"must list at least {MinRanks} ranks, not {ranks.Count}");
        var faces = new List<Color>(ranks.Count);
        foreach (var item in ranks.Items()) faces.Add(Readable(item, light, dark));

        var marks = ReadMarks(root.Required("marks"), faces.Count);
        var invalid = Readable(root.Required("invalid"), light, dark);
        var empty = root.Required("empty").AsColor();

        var generator = ReadGenerator(root.Required("generator"));
        return new CellContent(new CellPalette(faces, invalid, empty, light, dark, marks), generator, SpecialLooks.Read(root, SpecialCellKinds.All));
    }

    /// <summary>The look sections of the kinds, each once, in the list's order.</summary>
    private static IEnumerable<string> LookSections(IReadOnlyList<SpecialCellKind> kinds)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var kind in kinds)
        {
            if (seen.Add(kind.Look.Section)) yield return kind.Look.Section;
        }
    }

    /// <summary>One mark per rank, no two alike, so that every rank stays apart without its colour.</summary>
    private static List<CellMark> ReadMarks(ContentNode node, int ranks)
    {
        if (node.Count != ranks)
            throw node.Fault($"must give one mark per rank: {ranks} ranks, {node.Count} marks");
        var marks = new List<CellMark>(ranks);
        foreach (var item in node.Items())
        {
            item.RejectUnknown(MarkFields);
            var mark = new CellMark(item.Required("shape").AsEnum<CellMarkShape>(), item.Required("count").AsIntInRange(1, CellMark.MaxCount));
            int same = marks.IndexOf(mark);
            if (same >= 0)
                throw item.Fault($"is the mark of rank {same} already ({mark.Count} × {mark.Shape}); every rank needs a mark of its own");
            marks.Add(mark);
        }
        return marks;
    }

    private static CellGeneratorInfo ReadGenerator(ContentNode node)
    {
        node.RejectUnknown(GeneratorFields);
        var list = node.Required("probabilities");
        var weights = new List<float>();
        foreach (var item in list.NonEmptyItems())
        {
            float weight = item.AsFloat();
            if (weight < 0f) throw item.Fault($"must not be negative, not {Format(weight)}");
            weights.Add(weight);
        }

        var boundNode = node.Required("defaultMaxAvailableRank");
        int bound = boundNode.AsIntInRange(1, weights.Count);
        float startTotal = 0f;
        for (int i = 0; i < bound; i++) startTotal += weights[i];
        if (startTotal <= 0f)
            throw list.Fault($"the weights of the starting ranks 0 to {bound - 1} are all 0, so no starting rank could be drawn");

        return new CellGeneratorInfo(bound, weights);
    }

    private static Color Opaque(ContentNode node)
    {
        var colour = node.AsColor();
        if (colour.A < 1f) throw node.Fault("must be opaque (no alpha part)");
        return colour;
    }

    /// <summary>An opaque face on which one of the two text colours reaches the readable contrast.</summary>
    private static Color Readable(ContentNode node, Color light, Color dark)
    {
        var face = Opaque(node);
        var best = CellPalette.BestText(face, light, dark);
        float contrast = CellPalette.TextContrast(face, best);
        if (contrast < CellPalette.MinTextContrast)
            throw node.Fault($"leaves its value hard to read: the best text colour reaches a contrast of {Format(contrast)}, " +
                $"at least {Format(CellPalette.MinTextContrast)} is needed");
        return face;
    }

    private static string Format(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
