/*
 * Checks how the chain section of the cell catalogue is read, as shipped and with one fault at a
 * time. Each row of Broken replaces a piece of the shipped text, and reading the result must throw
 * a ContentException that names the file, the field and the fault.
 */
using Kalmora.Content;
using Kalmora.ModifySystem.Chain;
using Kalmora.Tests.Board;

namespace Kalmora.Tests.Modifiers.Chains;

public sealed class ChainLookTests
{
    private static readonly Lazy<string> shipped = new(() => File.ReadAllText(Path.Combine(CellFixture.ShippedContentDirectory, CellContent.FileName)));

    [Fact]
    public void The_shipped_catalogue_authors_the_chain_look()
    {
        var look = CellFixture.Shipped.Looks.Get<ChainLook>();

        Assert.Equal(2f, look.EffectFactor);
        Assert.Equal(9, look.CreateBreakFrames().Length);
        // The edge may let some of the background through, unlike the metal and the plate, which
        // the reader wants opaque; it has to stay more than half solid.
        Assert.True(look.Edge.A > 0.5f);
        Assert.True(Kalmora.Platform.Color.Contrast(look.Plate, look.Value) >= ChainLook.MinValueContrast);
    }

    /// <summary>The text replaced in the shipped file, its replacement, the field named and a piece of the fault.</summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        { "\"metal\": \"#B8C2CF\"", "\"metal\": \"#B8C2CF80\"", "chain.metal", "must be opaque" },
        { "\"metal\": \"#B8C2CF\"", "\"metal\": \"#B8C2CF\", \"links\": 4", "chain.links", "unknown field" },
        { "\"edge\": \"#1B1F2BD9\"", "\"edge\": 3", "chain.edge", "must be text" },
        { "\"plate\": \"#1B1F2B\", \"value\": \"#FFFFFF\"", "\"plate\": \"#1B1F2B\", \"value\": \"#3A3F4B\"", "chain.value", "hard to read: its contrast with the plate is" },
        { "\"plate\": \"#1B1F2B\"", "\"plate\": \"#D0D0D0\"", "chain.value", "hard to read" },
        { "\"plate\": \"#1B1F2B\"", "\"plate\": \"#1B1F2B80\"", "chain.plate", "must be opaque" },
        { "\"plate\": \"#1B1F2B\", ", "", "chain.plate", "missing field" },
        { "\"plate\": \"#1B1F2B\", \"value\": \"#FFFFFF\"", "\"plate\": \"#1B1F2B\"", "chain.value", "missing field" },
        { "{ \"count\": 9, \"duration\": 0.045, \"pixels\": 160 }", "{ \"count\": 9, \"duration\": 0.045, \"pixels\": 4 }", "chain.breakFrames.pixels", "must be between" },
    };

    /// <summary>
    /// Poor contrast is laid on chain.value even when the plate was the colour changed, as in the
    /// row that makes the plate #D0D0D0: the value is judged against the plate.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_fault_in_the_chain_section_names_the_file_the_field_and_the_fault(string find, string replace, string field, string fault)
    {
        // A row that no longer matches the shipped text must fail here, as replacing nothing would
        // leave a valid catalogue.
        Assert.Contains(find, shipped.Value);
        var broken = shipped.Value.Replace(find, replace, StringComparison.Ordinal);

        var error = Assert.Throws<ContentException>(() => CellContent.Read(ContentFile.Parse(CellContent.FileName, broken)));

        // File and field must match exactly, but the fault need just contain the given piece, so
        // the measured contrast in a message can vary.
        Assert.Equal((CellContent.FileName, field), (error.File, error.Field));
        Assert.Contains(fault, error.Fault);
    }
}
