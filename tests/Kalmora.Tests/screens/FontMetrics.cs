using System.Buffers.Binary;

namespace Kalmora.Tests.Screens;

/// <summary>
/// The advance widths of the game's TrueType font, read from its cmap (format 4) and hmtx tables:
/// how wide a line of text is drawn at a font size, as the window's text drawing lays it out
/// (glyph advances side by side, no extra spacing).
/// </summary>
internal sealed class FontMetrics
{
    private readonly Dictionary<int, int> advances = new();
    private readonly Dictionary<int, int> glyphs = new();
    private readonly byte[] font;
    private readonly int glyf;
    private readonly int loca;
    private readonly bool longOffsets;
    private readonly int lineUnits;
    private readonly int unitsPerEm;
    private readonly int fallback;

    public FontMetrics(byte[] font)
    {
        this.font = font;
        var data = font.AsSpan();
        int tables = U16(data, 4);
        int head = 0, hhea = 0, hmtx = 0, cmap = 0;
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + 16 * i;
            string tag = System.Text.Encoding.ASCII.GetString(font, record, 4);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(record + 8)..]);
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
                case "glyf": glyf = offset; break;
                case "loca": loca = offset; break;
            }
        }
        unitsPerEm = U16(data, head + 18);
        longOffsets = U16(data, head + 50) == 1;
        // The window's text drawing sizes a font by its line (ascender down to descender), not by its em.
        lineUnits = (short)U16(data, hhea + 4) - (short)U16(data, hhea + 6);
        int metrics = U16(data, hhea + 34);
        int Advance(int glyph) => U16(font, hmtx + 4 * Math.Min(glyph, metrics - 1));

        int subtables = U16(data, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int platform = U16(data, cmap + 4 + 8 * i);
            int encoding = U16(data, cmap + 6 + 8 * i);
            int table = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data[(cmap + 8 + 8 * i)..]);
            if (platform != 3 || encoding != 1 || U16(data, table) != 4) continue;
            int segments = U16(data, table + 6) / 2;
            int ends = table + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
            for (int s = 0; s < segments; s++)
            {
                int end = U16(data, ends + 2 * s), start = U16(data, starts + 2 * s);
                short delta = (short)U16(data, deltas + 2 * s);
                int range = U16(data, ranges + 2 * s);
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph = range == 0
                        ? (c + delta) & 0xFFFF
                        : U16(data, ranges + 2 * s + range + 2 * (c - start));
                    if (range != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    advances[c] = Advance(glyph);
                    glyphs[c] = glyph;
                }
            }
            break;
        }
        fallback = Advance(0);
    }

    public static FontMetrics Shipped { get; } = new(File.ReadAllBytes(
        Path.Combine(Kalmora.Tests.Board.CellFixture.ShippedContentDirectory, "fonts", "DejaVuSans-Bold.ttf")));

    /// <summary>The width of one line of text at a font size, in the units of the size.</summary>
    public float Width(string text, float size)
    {
        long units = 0;
        foreach (var rune in text.EnumerateRunes()) units += advances.TryGetValue(rune.Value, out int a) ? a : fallback;
        return units * size / unitsPerEm;
    }

    /// <summary>The width of one line of text as the window draws it at a font size (sized by its line, see <see cref="InkHeight"/>).</summary>
    public float DrawnWidth(string text, float size) => Width(text, size) * unitsPerEm / lineUnits;

    /// <summary>How tall a character's ink stands above the baseline, as a share of the font size the window draws at.</summary>
    public float InkHeight(char character)
    {
        int glyph = glyphs[character];
        int start = longOffsets ? (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + 4 * glyph)) : U16(font, loca + 2 * glyph) * 2;
        int yMax = (short)U16(font, glyf + start + 8);
        return (float)yMax / lineUnits;
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
}
