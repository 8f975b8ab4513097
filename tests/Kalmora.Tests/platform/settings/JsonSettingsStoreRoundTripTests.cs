/*
 * Checks that values put into a settings store survive Save and are read back by a second store
 * opened on the same path. Most tests go through SaveAndReopen, which fills one store, saves it,
 * opens another and requires a silent log; others write the file by hand or stop before Save.
 * xUnit builds a new instance of the class for each test case, so the temporary folder and the
 * recording log start empty every time. Reads pass a fallback that differs from the stored value
 * where a lost key could otherwise look like a success.
 */
using System.Text;
using Kalmora.Platform;

namespace Kalmora.Tests.Platform.Settings;

/// <summary>Values saved by one store instance are read back by a new one on the same file.</summary>
public sealed class JsonSettingsStoreRoundTripTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly RecordingLog log = new();

    private string SettingsPath => folder.File("settings.json");

    public void Dispose() => folder.Dispose();

    private JsonSettingsStore Reopen() => new(SettingsPath, log);

    /// <summary>
    /// Both stores write to the same log, so the two checks cover the save as well as the load. The
    /// second store has nothing but the file to get its values from.
    /// </summary>
    private JsonSettingsStore SaveAndReopen(Action<JsonSettingsStore> fill)
    {
        var first = Reopen();
        fill(first);
        first.Save();
        var second = Reopen();
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
        return second;
    }

    public static TheoryData<int> Ints => new() { 0, 1, -1, 42, -123456, int.MaxValue, int.MinValue };

    /// <summary>
    /// Negative zero, the subnormals and the extremes are where a short decimal text would lose
    /// bits. NaN and the infinities have no JSON number form, so they need another spelling in the
    /// file.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0f, -0f, 0.1f, -0.1f, 1f / 3f, -123.456f, 16777216f, 3.4e-39f /* subnormal */,
        float.Epsilon, float.MaxValue, float.MinValue, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    /// <summary>
    /// The first item is the key and the second the value, so quotes, backslashes, non-ASCII text
    /// and the empty string are tried on both sides of an entry.
    /// </summary>
    public static TheoryData<string, string> Strings => new()
    {
        { "plain", "hello" },
        { "empty", "" },
        { "unicode", "héllo ✓ 日本語 😀" },
        { "escapes", "quote \" backslash \\ slash / tab \t newline \n nul \0 bell \a" },
        { "he said \"hi\"", "key with quotes" },
        { "C:\\path\\key", "key with backslashes" },
        { "ключ 🔑", "unicode key" },
        { "", "empty key" },
        { "<script>&amp;", "html-ish text </script>" },
    };

    [Theory]
    [MemberData(nameof(Ints))]
    public void IntsRoundTrip(int value)
    {
        var store = SaveAndReopen(s => s.SetInt("n", value));

        // The fallback must differ from the value, or a missing key would pass: 0 is read with
        // fallback 99, and 42 with fallback 0.
        Assert.Equal(value, store.GetInt("n", value == 0 ? 99 : 0));
    }

    [Theory]
    [MemberData(nameof(Floats))]
    public void FloatsRoundTripBitForBit(float value)
    {
        var store = SaveAndReopen(s => s.SetFloat("f", value));

        AssertSameFloat(value, store.GetFloat("f", 99f));
    }

    [Fact]
    public void ManyArbitraryFloatsRoundTripBitForBit()
    {
        var random = new Random(20240611);
        // Random bit patterns reach exponents and NaN forms that a list by hand would miss. The
        // fixed seed gives the same values on each run with the same runtime, so a failure can be
        // repeated.
        var values = Enumerable.Range(0, 2000).Select(_ => BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue))).ToArray();

        var store = SaveAndReopen(s =>
        {
            for (var i = 0; i < values.Length; i++) s.SetFloat("f" + i, values[i]);
        });

        for (var i = 0; i < values.Length; i++) AssertSameFloat(values[i], store.GetFloat("f" + i, 99f));
    }

    [Theory]
    [MemberData(nameof(Strings))]
    public void StringsAndKeysRoundTrip(string key, string value)
    {
        var store = SaveAndReopen(s => s.SetString(key, value));

        Assert.True(store.HasKey(key));
        Assert.Equal(value, store.GetString(key, "missing"));
    }

    [Fact]
    public void IntsAndFloatsWithEqualValuesKeepTheirTypes()
    {
        var store = SaveAndReopen(s =>
        {
            s.SetInt("int", 3);
            s.SetFloat("float", 3f);
        });

        Assert.Equal(3, store.GetInt("int"));
        Assert.Equal(-1f, store.GetFloat("int", -1f));
        Assert.Equal(3f, store.GetFloat("float"));
        Assert.Equal(-1, store.GetInt("float", -1));
    }

    [Fact]
    public void DeletesAndTypeChangesPersist()
    {
        var first = Reopen();
        first.SetInt("gone", 1);
        first.SetInt("changed", 2);
        first.SetInt("kept", 3);
        first.Save();

        var second = Reopen();
        second.DeleteKey("gone");
        second.SetString("changed", "two");
        second.Save();

        var third = Reopen();
        Assert.False(third.HasKey("gone"));
        // The text "two" is no number, so reading it as an int yields the caller's fallback.
        Assert.Equal(-1, third.GetInt("changed", -1));
        Assert.Equal("two", third.GetString("changed"));
        Assert.Equal(3, third.GetInt("kept"));
    }

    [Fact]
    public void SettingValuesDoesNotWriteTheFileUntilSave()
    {
        var store = Reopen();
        store.SetInt("a", 1);
        store.Save();
        var savedBytes = File.ReadAllBytes(SettingsPath);

        store.SetInt("a", 2);
        store.SetString("b", "new");

        // Comparing bytes catches a rewrite that a comparison of parsed values would miss. The
        // second store then sees a=1 and no b.
        Assert.Equal(savedBytes, File.ReadAllBytes(SettingsPath));
        var other = Reopen();
        Assert.Equal(1, other.GetInt("a"));
        Assert.False(other.HasKey("b"));
    }

    [Fact]
    public void MissingFileStartsOnDefaultsWithoutComplaint()
    {
        var store = Reopen();

        Assert.False(store.HasKey("anything"));
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
        // Opening a store must not create the file.
        Assert.False(File.Exists(SettingsPath));
    }

    [Fact]
    public void ReadsAHandWrittenFileInTheDocumentedFormat()
    {
        File.WriteAllText(SettingsPath, """
            {
              "volume": { "type": "float", "value": 0.8 },
              "whole": { "type": "float", "value": 2 },
              "level": { "type": "int", "value": -3 },
              "language": { "type": "string", "value": "suomi" },
              "broken": { "type": "float", "value": "NaN" }
            }
            """);

        var store = Reopen();

        Assert.Empty(log.Warnings);
        Assert.Equal(0.8f, store.GetFloat("volume"));
        Assert.Equal(2f, store.GetFloat("whole"));
        Assert.Equal(0, store.GetInt("whole"));
        Assert.Equal(-3, store.GetInt("level"));
        Assert.Equal("suomi", store.GetString("language"));
        Assert.True(float.IsNaN(store.GetFloat("broken")));
    }

    [Fact]
    public void ReadsAFileThatStartsWithAByteOrderMark()
    {
        var json = """{ "level": { "type": "int", "value": 5 } }""";
        // The preamble is written as raw bytes in front of the JSON, so the parser would meet it
        // first unless the store skips it.
        File.WriteAllBytes(SettingsPath, [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(json)]);

        var store = Reopen();

        Assert.Empty(log.Warnings);
        Assert.Equal(5, store.GetInt("level"));
    }

    /// <summary>
    /// Compares bits because == treats 0f and -0f as equal. A NaN matches any other NaN, since its
    /// payload bits are not expected to survive.
    /// </summary>
    private static void AssertSameFloat(float expected, float actual)
    {
        if (float.IsNaN(expected))
        {
            Assert.True(float.IsNaN(actual), $"expected NaN, got {actual:R}");
            return;
        }
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(actual));
    }
}
