using System.Buffers.Binary;
using Kalmora.Tests.Board;

namespace Kalmora.Tests.Screens;

/// <summary>
/// The widths of texts in the shipped font, as the window's renderer measures them: each glyph's
/// advance from the font's metrics, at a size that spans the font's ascent to its descent (the
/// graphics library's notion of a font size). For layout checks that a text fits its box.
/// </summary>
internal sealed class FontAdvances
{
    private static readonly Lazy<FontAdvances> shipped = new(() =>
        new FontAdvances(File.ReadAllBytes(Path.Combine(CellFixture.ShippedContentDirectory, "fonts", "DejaVuSans-Bold.ttf"))));

    private readonly byte[] font;
    private readonly int hmtx;
    private readonly int metrics;
    private readonly int cmap;
    private readonly float height;

    private FontAdvances(byte[] data)
    {
        font = data;
        int head = Table("head"), hhea = Table("hhea");
        hmtx = Table("hmtx");
        int ascent = I16(hhea + 4), descent = I16(hhea + 6);
        height = ascent - descent;
        metrics = U16(hhea + 34);
        cmap = UnicodeMap(Table("cmap"));
        Assert.True(U16(head + 18) > 0);
    }

    public static FontAdvances Shipped => shipped.Value;

    /// <summary>Width of the widest line of the text at a font size, in the same units as the size.</summary>
    public float Width(string text, float size)
    {
        float widest = 0f, line = 0f;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                widest = Math.Max(widest, line);
                line = 0f;
                continue;
            }
            line += Advance(Glyph(c)) * size / height;
        }
        return Math.Max(widest, line);
    }

    private int Advance(int glyph) => U16(hmtx + 4 * Math.Min(glyph, metrics - 1));

    /// <summary>The glyph of a character through the format-4 map (a character the font lacks is glyph 0).</summary>
    private int Glyph(char c)
    {
        int segments = U16(cmap + 6) / 2;
        int ends = cmap + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int i = 0; i < segments; i++)
        {
            if (U16(ends + i * 2) < c) continue;
            int start = U16(starts + i * 2);
            if (start > c) return 0;
            int delta = I16(deltas + i * 2), range = U16(ranges + i * 2);
            if (range == 0) return (c + delta) & 0xFFFF;
            int glyph = U16(ranges + i * 2 + range + (c - start) * 2);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private int UnicodeMap(int table)
    {
        int count = U16(table + 2);
        for (int i = 0; i < count; i++)
        {
            int record = table + 4 + i * 8;
            int platform = U16(record), encoding = U16(record + 2);
            int sub = table + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 4));
            if (((platform == 3 && encoding == 1) || platform == 0) && U16(sub) == 4) return sub;
        }
        throw new InvalidDataException("the font has no format-4 Unicode map");
    }

    private int Table(string tag)
    {
        int count = U16(4);
        for (int i = 0; i < count; i++)
        {
            int record = 12 + i * 16;
            if (System.Text.Encoding.ASCII.GetString(font, record, 4) == tag)
                return (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
        }
        throw new InvalidDataException($"the font has no {tag} table");
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));

    private int I16(int at) => BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(at));
}
