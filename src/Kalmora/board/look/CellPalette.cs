using Kalmora.Platform;

namespace Kalmora.CellSystem;

/// <summary>
/// The colours of the cells: a face colour per rank, the face of ranks beyond the table, the
/// placeholder's tint and the two text colours. Each face gets the text colour that stands out
/// more on it, measured over the part of the face the value sits on.
/// </summary>
public sealed class CellPalette
{
    /// <summary>The least contrast a value text must have on its face to count as readable.</summary>
    public const float MinTextContrast = 4.5f;

    private readonly Color[] faces;
    private readonly Color[] texts;
    private readonly Color invalidText;
    private readonly CellMark[] marks;

    /// <summary>A palette; marks, when given, are the colour-blind mode's marks of the ranks, index = rank (none for ranks beyond them).</summary>
    public CellPalette(IReadOnlyList<Color> faces, Color invalidFace, Color emptyColor, Color lightText, Color darkText,
        IReadOnlyList<CellMark>? marks = null)
    {
        this.faces = faces.ToArray();
        this.marks = marks?.ToArray() ?? [];
        InvalidFace = invalidFace;
        EmptyColor = emptyColor;
        LightText = lightText;
        DarkText = darkText;
        texts = new Color[this.faces.Length];
        for (int i = 0; i < texts.Length; i++) texts[i] = BestText(this.faces[i], lightText, darkText);
        invalidText = BestText(invalidFace, lightText, darkText);
    }

    /// <summary>How many ranks have a face colour of their own.</summary>
    public int Count => faces.Length;

    public Color InvalidFace { get; }
    public Color EmptyColor { get; }
    public Color LightText { get; }
    public Color DarkText { get; }

    /// <summary>The face colour of a rank; ranks outside the table get the invalid face.</summary>
    public Color FaceColor(int rank) => rank >= 0 && rank < faces.Length ? faces[rank] : InvalidFace;

    /// <summary>The colour-blind mode's mark of a rank, if it has one.</summary>
    public bool TryGetMark(int rank, out CellMark mark)
    {
        bool has = rank >= 0 && rank < marks.Length;
        mark = has ? marks[rank] : default;
        return has;
    }

    /// <summary>The value text colour of a rank (the one chosen for its face).</summary>
    public Color TextColor(int rank) => rank >= 0 && rank < texts.Length ? texts[rank] : invalidText;

    /// <summary>Of the two text colours, the one with the higher worst contrast on the face.</summary>
    public static Color BestText(Color face, Color lightText, Color darkText) =>
        TextContrast(face, lightText) >= TextContrast(face, darkText) ? lightText : darkText;

    /// <summary>
    /// The worst contrast of a text colour over the band of the face the value covers: the sprite
    /// shades the face lighter at the top and darker at the bottom, by up to TextBandShade there.
    /// </summary>
    public static float TextContrast(Color face, Color text)
    {
        float lighter = Color.Contrast(CellSprites.Shade(face, CellSprites.TextBandShade), text);
        float darker = Color.Contrast(CellSprites.Shade(face, -CellSprites.TextBandShade), text);
        return Math.Min(Math.Min(lighter, darker), Color.Contrast(face, text));
    }
}
