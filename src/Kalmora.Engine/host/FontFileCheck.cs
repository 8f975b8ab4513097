using System.Buffers.Binary;
using System.Globalization;

namespace Kalmora.Platform;

/// <summary>
/// Checks a TrueType font file before the native font loader reads it: that loader trusts the
/// file's offsets and crashes on a truncated or garbage file. Checked here: the table directory,
/// that every table lies inside the file, and the tables the loader reads to find and place glyphs
/// (head, maxp, hhea, hmtx, cmap, loca and glyf). The glyph outlines themselves are not checked.
/// </summary>
public static class FontFileCheck
{
    /// <summary>Largest font file read: the shipped one is under a megabyte.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    private const uint TrueTypeVersion = 0x00010000;
    private const uint AppleTrueTypeVersion = 0x74727565; // 'true'
    private const uint HeadMagic = 0x5F0F3CF5;

    /// <summary>
    /// Reads the font file at <paramref name="path"/> and checks it; null with the problem in one
    /// phrase (such as "not found" or "is truncated: ...") when it cannot be used.
    /// </summary>
    public static byte[]? Read(string path, out string problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            // A link's own size is that of the name it holds: the size wanted is its target's.
            if (info.LinkTarget != null) info = File.ResolveLinkTarget(path, returnFinalTarget: true) as FileInfo ?? info;
            if (!info.Exists)
            {
                problem = "not found";
                return null;
            }
            // Pipes and devices report no size: they are never opened, so nothing blocks or runs on for ever.
            if (info.Length < 12 || info.Length > MaxBytes)
            {
                problem = info.Length < 12
                    ? $"is not a font file ({info.Length.ToString(CultureInfo.InvariantCulture)} bytes)"
                    : $"is larger than {MaxBytes / (1024 * 1024)} MB";
                return null;
            }
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read ({e.Message})";
            return null;
        }
        problem = Problem(data) ?? "";
        return problem.Length == 0 ? data : null;
    }

    /// <summary>What makes these bytes unusable as a TrueType font, or null when the checks pass.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return "is truncated: no table directory";
        uint version = U32(data, 0);
        if (version != TrueTypeVersion && version != AppleTrueTypeVersion) return "is not a TrueType font (unknown file signature)";
        int tables = U16(data, 4);
        if (tables == 0) return "has no tables";
        if (12 + 16 * tables > data.Length) return $"is truncated: its table directory lists {tables} tables";

        Span<(int Offset, int Length)> found = stackalloc (int, int)[Required.Length];
        found.Fill((-1, 0));
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + 16 * i;
            uint offset = U32(data, record + 8);
            uint length = U32(data, record + 12);
            if ((ulong)offset + length > (ulong)data.Length)
                return $"is truncated: table '{Tag(data, record)}' runs past the end of the file";
            int which = Array.IndexOf(Required, Tag(data, record));
            if (which >= 0) found[which] = ((int)offset, (int)length);
        }
        for (int i = 0; i < Required.Length; i++)
            if (found[i].Offset < 0) return $"has no '{Required[i]}' table";

        var head = data.Slice(found[Head].Offset, found[Head].Length);
        if (head.Length < 54 || U32(head, 12) != HeadMagic) return "has a damaged 'head' table";
        int locaFormat = U16(head, 50);
        if (locaFormat > 1) return "has a damaged 'head' table";

        var maxp = data.Slice(found[Maxp].Offset, found[Maxp].Length);
        if (maxp.Length < 6) return "has a damaged 'maxp' table";
        int glyphs = U16(maxp, 4);
        if (glyphs == 0) return "has no glyphs";

        var hhea = data.Slice(found[Hhea].Offset, found[Hhea].Length);
        if (hhea.Length < 36) return "has a damaged 'hhea' table";
        int metrics = U16(hhea, 34);
        if (metrics == 0 || metrics > glyphs || found[Hmtx].Length < 4L * metrics + 2L * (glyphs - metrics))
            return "has a damaged 'hmtx' table";

        return LocaProblem(data.Slice(found[Loca].Offset, found[Loca].Length), locaFormat, glyphs, found[Glyf].Length)
            ?? CmapProblem(data.Slice(found[Cmap].Offset, found[Cmap].Length));
    }

    private static readonly string[] Required = ["head", "maxp", "hhea", "hmtx", "cmap", "loca", "glyf"];
    private const int Head = 0, Maxp = 1, Hhea = 2, Hmtx = 3, Cmap = 4, Loca = 5, Glyf = 6;

    /// <summary>Every glyph's place in glyf must lie inside glyf, in order.</summary>
    private static string? LocaProblem(ReadOnlySpan<byte> loca, int format, int glyphs, int glyfLength)
    {
        int entry = format == 0 ? 2 : 4;
        if (loca.Length < (long)(glyphs + 1) * entry) return "has a damaged 'loca' table";
        long previous = 0;
        for (int i = 0; i <= glyphs; i++)
        {
            long at = format == 0 ? U16(loca, i * 2) * 2L : U32(loca, i * 4);
            if (at < previous || at > glyfLength) return "has a damaged 'loca' table";
            previous = at;
        }
        return null;
    }

    /// <summary>A character map the loader can use (Unicode), lying inside cmap.</summary>
    private static string? CmapProblem(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4) return "has a damaged 'cmap' table";
        int count = U16(cmap, 2);
        if (4 + 8 * count > cmap.Length) return "has a damaged 'cmap' table";
        bool unicode = false;
        for (int i = 0; i < count; i++)
        {
            int record = 4 + 8 * i;
            int platform = U16(cmap, record);
            int encoding = U16(cmap, record + 2);
            uint offset = U32(cmap, record + 4);
            if ((ulong)offset + 8 > (ulong)cmap.Length) return "has a damaged 'cmap' table";
            int format = U16(cmap, (int)offset);
            long length = format == 14 ? U32(cmap, (int)offset + 2) : format >= 8 ? U32(cmap, (int)offset + 4) : U16(cmap, (int)offset + 2);
            if (offset + length > cmap.Length) return "has a damaged 'cmap' table";
            // A segment map holds four arrays of its segment count.
            if (format == 4 && (length < 14 || 16 + 4L * U16(cmap, (int)offset + 6) > length)) return "has a damaged 'cmap' table";
            if (platform == 0 || (platform == 3 && encoding is 1 or 10)) unicode = true;
        }
        return unicode ? null : "has no Unicode character map";
    }

    private static string Tag(ReadOnlySpan<byte> data, int at) =>
        string.Create(4, data.Slice(at, 4).ToArray(), (chars, bytes) =>
        {
            for (int i = 0; i < 4; i++) chars[i] = bytes[i] is >= 32 and < 127 ? (char)bytes[i] : '?';
        });

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
