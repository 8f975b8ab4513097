/*
 * Checks FontFileCheck: Problem answers null for a usable font or a short description of the
 * damage, and Read gives a file's bytes, or null with a reason. The bad fonts are made from the
 * shipped one by cutting it short, replacing it with random bytes or damaging one table. Record,
 * Field and Table find the bytes to damage through the font's table directory. The file test uses
 * mkfifo and /dev/zero, so it needs a Unix-like system.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Kalmora.Platform;
using Kalmora.Tests.Platform.Settings;

namespace Kalmora.Tests.Platform.Host;

public sealed class FontFileCheckTests : IDisposable
{
    /// <summary>
    /// Shared by the tests, so one that damages the font must work on a copy.
    /// </summary>
    private static readonly byte[] Shipped = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans-Bold.ttf"));
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_shipped_font_passes() => Assert.Null(FontFileCheck.Problem(Shipped));

    /// <summary>
    /// 0 is an empty file and 11 is one byte short of the 12-byte header that starts a TrueType
    /// file.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(100)]
    [InlineData(4096)]
    [InlineData(354460)]
    [InlineData(708000)]
    public void A_truncated_font_is_refused(int length) =>
        Assert.NotNull(FontFileCheck.Problem(Shipped.AsSpan(0, length)));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Garbage_is_refused_even_behind_a_good_signature(int seed)
    {
        var garbage = new byte[Shipped.Length];
        // A fixed seed gives the same bytes on every run.
        new Random(seed).NextBytes(garbage);
        Assert.NotNull(FontFileCheck.Problem(garbage));
        // With the real signature in place, the check has to fail on what follows it.
        Shipped.AsSpan(0, 4).CopyTo(garbage);
        Assert.NotNull(FontFileCheck.Problem(garbage));
    }

    /// <summary>
    /// The first text picks a case in the switch below. The last row uses its default branch, so a
    /// new row needs a case of its own.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "signature", "is not a TrueType font (unknown file signature)" },
        { "glyf past the end", "is truncated: table 'glyf' runs past the end of the file" },
        { "no cmap", "has no 'cmap' table" },
        { "head magic", "has a damaged 'head' table" },
        { "loca backwards", "has a damaged 'loca' table" },
        { "loca past glyf", "has a damaged 'loca' table" },
        { "hmtx count", "has a damaged 'hmtx' table" },
        { "cmap subtable", "has a damaged 'cmap' table" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_table_is_named(string damage, string problem)
    {
        var font = (byte[])Shipped.Clone();
        switch (damage)
        {
            case "signature": font[0] = (byte)'<'; break;
            // Sets the table's length to that of the whole file; as the table starts after byte 0,
            // its end must lie beyond the file's.
            case "glyf past the end": BinaryPrimitives.WriteUInt32BigEndian(Field(font, "glyf", 12), (uint)font.Length); break;
            // Renames the directory entry; the table's data stays in place but can no longer be
            // found.
            case "no cmap": "cmaq"u8.CopyTo(font.AsSpan(Record(font, "cmap"), 4)); break;
            case "head magic": font[Table(font, "head") + 12] ^= 0xFF; break;
            // Offsets in loca must not decrease, and this one is far larger than those after it.
            case "loca backwards": BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(Table(font, "loca") + 8), 0xFFFF_FF00); break;
            case "loca past glyf": BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(Table(font, "loca") + 2), 0xFFFF); break;
            // The count of metrics is stored in hhea but describes hmtx, which is why the message
            // names hmtx. 65535 entries of 4 bytes would need 262140 bytes.
            case "hmtx count": BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(Table(font, "hhea") + 34), 0xFFFF); break;
            // Points the first subtable about 16 million bytes into the table, far past its end.
            default: BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(Table(font, "cmap") + 8), 0x00FF_FFFF); break;
        }

        Assert.Equal(problem, FontFileCheck.Problem(font));
    }

    [Fact]
    public void Reading_names_a_missing_file_and_refuses_pipes_and_devices_without_opening_them()
    {
        Assert.Null(FontFileCheck.Read(folder.File("none.ttf"), out string missing));
        Assert.Equal("not found", missing);

        // Reading this device would never end, though its reported length is 0.
        File.CreateSymbolicLink(folder.File("zero.ttf"), "/dev/zero");
        Assert.Null(FontFileCheck.Read(folder.File("zero.ttf"), out string zero));
        Assert.Equal("is not a font file (0 bytes)", zero);

        // A pipe with no writer would block any reader for ever; this returns at once.
        using (var mkfifo = Process.Start("mkfifo", [folder.File("pipe.ttf")])) mkfifo.WaitForExit();
        Assert.Null(FontFileCheck.Read(folder.File("pipe.ttf"), out string pipe));
        Assert.Equal("is not a font file (0 bytes)", pipe);

        File.WriteAllBytes(folder.File("good.ttf"), Shipped);
        Assert.Equal(Shipped, FontFileCheck.Read(folder.File("good.ttf"), out _));
        // A link to a regular file is accepted, so it is the target that decides.
        File.CreateSymbolicLink(folder.File("link.ttf"), folder.File("good.ttf"));
        Assert.Equal(Shipped, FontFileCheck.Read(folder.File("link.ttf"), out _));
    }

    /// <summary>
    /// The table count is at byte 4 and 16-byte records start at byte 12, so the third begins at 12
    /// + 16 × 2 = 44. An absent tag throws, which keeps a test from damaging the wrong bytes.
    /// </summary>
    private static int Record(byte[] font, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
            if (font.AsSpan(12 + 16 * i, 4).SequenceEqual(System.Text.Encoding.ASCII.GetBytes(tag))) return 12 + 16 * i;
        throw new InvalidOperationException("no table " + tag);
    }

    /// <summary>
    /// Returns a view into the array, so writing to it changes the font. Within a record, the
    /// table's offset is at 8 and its length at 12.
    /// </summary>
    private static Span<byte> Field(byte[] font, string tag, int at) => font.AsSpan(Record(font, tag) + at, 4);

    private static int Table(byte[] font, string tag) => (int)BinaryPrimitives.ReadUInt32BigEndian(Field(font, tag, 8));
}
