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
    private readonly int unitsPerEm;
    private readonly int fallback;

    public FontMetrics(byte[] font)
    {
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
            }
        }
        unitsPerEm = U16(data, head + 18);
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

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
}
