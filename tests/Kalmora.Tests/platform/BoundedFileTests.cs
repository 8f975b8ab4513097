/*
 * Checks BoundedFile on real files in a temporary folder: complete reads up to the limit, refusals
 * with their exact wording, and the decoding of text. Each refusal is an IOException whose message
 * says what is wrong, while missing paths keep the runtime's own exception types.
 */
using System.Text;
using Kalmora.Platform;
using Kalmora.Tests.Platform.Settings;

namespace Kalmora.Tests.Platform;

/// <summary>Whole reads of regular files up to a limit; anything else is refused at once, in words.</summary>
public sealed class BoundedFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own folder
    /// and Dispose removes it afterwards.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The limit is inclusive: 10 bytes pass under a limit of 10, and an empty file gives an empty
    /// array.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 10)]
    [InlineData(9000, 9000)]
    [InlineData(100_000, 1 << 20)]
    public void A_regular_file_up_to_the_limit_is_read_whole(int length, int limit)
    {
        // Neighbouring bytes differ, so a lost or shifted piece is likely to show in the
        // comparison.
        var bytes = Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(folder.File("data"), bytes);
        // A symbolic link is judged by the file it leads to, not refused as something special.
        File.CreateSymbolicLink(folder.File("link"), folder.File("data"));

        Assert.Equal(bytes, BoundedFile.ReadAllBytes(folder.File("data"), limit, "a test file"));
        Assert.Equal(bytes, BoundedFile.ReadAllBytes(folder.File("link"), limit, "a test file"));
    }

    /// <summary>
    /// One byte too many is enough for a refusal, and the message shows the limit in its largest
    /// whole unit, not the file's size.
    /// </summary>
    [Theory]
    [InlineData(11, 10, "10 bytes")]
    [InlineData(65 * 1024, 64 * 1024, "64 KB")]
    [InlineData((1 << 20) + 1, 1 << 20, "1 MB")]
    public void A_file_above_the_limit_is_refused_naming_the_limit_and_the_kind(int length, int limit, string shown)
    {
        File.WriteAllBytes(folder.File("data"), new byte[length]);

        var refused = Assert.Throws<IOException>(() => BoundedFile.ReadAllBytes(folder.File("data"), limit, "a test file"));

        Assert.Equal($"it is larger than {shown}, the most a test file may be", refused.Message);
    }

    [SpecialFilesTheory]
    [InlineData("fifo", "it is a named pipe, not a regular file")]
    [InlineData("device", "it is a device, not a regular file")]
    [InlineData("folder", "it is a folder, not a regular file")]
    public void What_is_no_regular_file_is_refused_at_once(string kind, string message)
    {
        var path = folder.File("special");
        SpecialFiles.Make(path, kind);

        // Opening a named pipe for reading normally waits until a writer appears, so the call runs
        // inside SpecialFiles.Within to keep a hanging read from stalling the test.
        var refused = SpecialFiles.Within(() => Record.Exception(() => BoundedFile.ReadAllBytes(path, 1 << 20, "a test file")));

        Assert.IsType<IOException>(refused);
        Assert.Equal(message, refused.Message);
    }

    [Fact]
    public void A_missing_file_or_folder_throws_what_the_runtime_throws()
    {
        Assert.Throws<FileNotFoundException>(() => BoundedFile.ReadAllBytes(folder.File("none"), 10, "a test file"));
        Assert.Throws<DirectoryNotFoundException>(() => BoundedFile.ReadAllBytes(folder.File("none/file"), 10, "a test file"));
    }

    [Fact]
    public void Text_is_read_as_utf8_unless_a_byte_order_mark_says_otherwise()
    {
        File.WriteAllBytes(folder.File("utf8"), Encoding.UTF8.GetBytes("héllo ✓"));
        // The preamble is the byte order mark; without it these UTF-16 bytes would be read as
        // UTF-8 and come out wrong.
        File.WriteAllBytes(folder.File("utf16"), [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes("héllo ✓")]);

        Assert.Equal("héllo ✓", BoundedFile.ReadAllText(folder.File("utf8"), 100, "a test file"));
        Assert.Equal("héllo ✓", BoundedFile.ReadAllText(folder.File("utf16"), 100, "a test file"));
    }
}
