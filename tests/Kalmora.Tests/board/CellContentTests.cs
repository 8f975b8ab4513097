/*
 * Exercises the reading of the cell catalogue, cells.json, both as shipped and as text built here.
 * Good is a complete catalogue assembled from string pieces, and each row of Broken swaps one
 * piece of it, so that a single fault is introduced and the error can be checked for its file,
 * field and wording. Parse reads such text without touching the disk, while CellContent.Load reads
 * a folder. The special cells' sections are copied out of the shipped file, so the tests on built
 * text need that file too.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kalmora.CellSystem;
using Kalmora.Content;
using Kalmora.Platform;

namespace Kalmora.Tests.Board;

public sealed class CellContentTests
{
    /// <summary>
    /// Dark and light faces alternate, so even ranks are #1B3A5C and odd ranks #F6D776. The last
    /// entry with its comma and space is 11 characters long, which is why Broken can cut [..^11] to
    /// get a list of exactly 19.
    /// </summary>
    private const string Twenty =
        "\"#1B3A5C\", \"#F6D776\", \"#1B3A5C\", \"#F6D776\", \"#1B3A5C\", \"#F6D776\", \"#1B3A5C\", \"#F6D776\", \"#1B3A5C\", \"#F6D776\", " +
        "\"#1B3A5C\", \"#F6D776\", \"#1B3A5C\", \"#F6D776\", \"#1B3A5C\", \"#F6D776\", \"#1B3A5C\", \"#F6D776\", \"#1B3A5C\", \"#F6D776\"";

    // Twenty marks, no two alike: six shapes in one corner, in two, in three, then two shapes in four.
    private static readonly string Marks = string.Join(", ", Enumerable.Range(0, 20).Select(rank =>
        $"{{ \"shape\": \"{(CellMarkShape)(rank % 6)}\", \"count\": {rank / 6 + 1} }}"));

    // The special cells' looks are required sections; the good file takes them from the shipped one.
    private static readonly string BombSection = ShippedSection("bomb");

    /// <summary>
    /// Broken finds its pieces in this text by exact match, so a change of spacing, order or number
    /// format here must be repeated in its rows. The field has to stay below Marks and BombSection:
    /// static initialisers run from top to bottom, and a piece declared later would still be null
    /// when it is joined in.
    /// </summary>
    private static readonly string Good =
        "{ \"text\": { \"light\": \"#FFFFFF\", \"dark\": \"#1B1F2B\" }, \"ranks\": [" + Twenty + "], \"marks\": [" + Marks + "], " +
        "\"invalid\": \"#59626E\", \"empty\": \"#FFFFFF66\", " +
        "\"generator\": { \"defaultMaxAvailableRank\": 3, \"probabilities\": [5, 3, 2, 1] }, " +
        ShippedSection("blocked") + ", " + ShippedSection("universal") + ", " + BombSection + ", " + ShippedSection("chain") + " }";

    /// <summary>
    /// Gives one section as a ready member, name and value, to be pasted between the others. The
    /// single space after the colon matters: Broken looks for the text "bomb": { with it. A section
    /// absent from the shipped file ends in a null reference here, before any catalogue is parsed.
    /// </summary>
    private static string ShippedSection(string name)
    {
        // Lets the shipped file carry comments and trailing commas; ToJsonString writes the
        // section back without either.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var shipped = JsonNode.Parse(File.ReadAllText(Path.Combine(CellFixture.ShippedContentDirectory, CellContent.FileName)), documentOptions: options)!;
        return $"\"{name}\": {shipped[name]!.ToJsonString()}";
    }

    /// <summary>
    /// The file name is passed along only as a label for the errors, which is how they can begin
    /// with cells.json although no file is opened.
    /// </summary>
    private static CellContent Parse(string json) => CellContent.Read(ContentFile.Parse(CellContent.FileName, json));

    [Fact]
    public void TheShippedCatalogueOffersRanksZeroToThreeAtFirst()
    {
        var content = CellContent.Load(CellFixture.ShippedContentDirectory);
        var info = content.GeneratorInfo;

        Assert.True(content.Palette.Count >= 20);
        // The limit is exclusive: 4 means that ranks 0 to 3 are offered, the ones the loop below
        // requires to have a weight above zero.
        Assert.Equal(4, info.DefaultMaxAvailableRank);
        Assert.True(info.MaxRankOfProbability >= 4);
        for (int rank = 0; rank < 4; rank++) Assert.True(info.GetProbability(rank) > 0f, $"rank {rank} cannot come out");
        // MaxRankOfProbability is the first rank past the weights, so it gets 0, as does a
        // negative rank; neither throws.
        Assert.Equal(0f, info.GetProbability(info.MaxRankOfProbability));
        Assert.Equal(0f, info.GetProbability(-1));
    }

    [Fact]
    public void AGoodFileGivesItsColoursAndWeights()
    {
        var content = Parse(Good);

        Assert.Equal(20, content.Palette.Count);
        Assert.Equal(Color.FromRgb(0x1B3A5C), content.Palette.FaceColor(0));
        Assert.Equal(Color.FromRgb(0xF6D776), content.Palette.FaceColor(19));
        // Rank 20 is one past the last of the twenty, so it takes the invalid colour instead of
        // failing.
        Assert.Equal(Color.FromRgb(0x59626E), content.Palette.FaceColor(20));
        // The last two hex digits are the opacity: 0x66 is 102, and 102 / 255 is 0.4.
        Assert.Equal(Color.FromRgb(0xFFFFFF, 0x66 / 255f), content.Palette.EmptyColor);
        // Text is light on the dark face of rank 0 and dark on the light face of rank 1, though
        // the file names no text colour per rank.
        Assert.Equal(Color.White, content.Palette.TextColor(0));
        Assert.Equal(Color.FromRgb(0x1B1F2B), content.Palette.TextColor(1));
        Assert.Equal(3, content.GeneratorInfo.DefaultMaxAvailableRank);
        Assert.Equal([5f, 3f, 2f, 1f], content.GeneratorInfo.Probabilities);
        Assert.True(content.Palette.TryGetMark(0, out var first));
        Assert.Equal(new CellMark(CellMarkShape.Dot, 1), first);
        // Rank 19 is the last in the table: 19 % 6 is 1, the Triangle, and 19 / 6 + 1 is 4.
        Assert.True(content.Palette.TryGetMark(19, out var last));
        Assert.Equal(new CellMark(CellMarkShape.Triangle, 4), last);
        Assert.False(content.Palette.TryGetMark(20, out _));
        Assert.False(content.Palette.TryGetMark(Cell.EmptyRank, out _));
    }

    [Fact]
    public void TheShippedCatalogueGivesEveryRankAMarkOfItsOwn()
    {
        var palette = CellContent.Load(CellFixture.ShippedContentDirectory).Palette;
        var seen = new HashSet<CellMark>();

        for (int rank = 0; rank < palette.Count; rank++)
        {
            Assert.True(palette.TryGetMark(rank, out var mark), $"rank {rank} has no mark");
            // Add returns false for a mark already in the set. Marks compare by value, so two
            // ranks with equal shape and count are caught.
            Assert.True(seen.Add(mark), $"rank {rank} shares its mark");
            // Neighbouring ranks must differ in shape, not merely in count. Rank 0 has no
            // neighbour below it and is skipped.
            if (rank > 0 && palette.TryGetMark(rank - 1, out var before))
                Assert.NotEqual(before.Shape, mark.Shape);
        }
    }

    /// <summary>The text replaced in the good file, its replacement, the field named and a piece of the fault.</summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        { "\"text\": { \"light\": \"#FFFFFF\", \"dark\": \"#1B1F2B\" }, ", "", "text", "missing field" },
        { "\"light\": \"#FFFFFF\"", "\"light\": \"white\"", "text.light", "must be a colour" },
        { "\"dark\": \"#1B1F2B\"", "\"dark\": \"#1B1F2B80\"", "text.dark", "must be opaque" },
        { "[" + Twenty + "]", "\"many\"", "ranks", "must be a list" },
        { "[" + Twenty + "]", "[" + Twenty[..^11] + "]", "ranks", "at least 20 ranks, not 19" },
        { "[\"#1B3A5C\", \"#F6D776\", \"#1B3A5C\", \"#F6D776\"", "[\"#1B3A5C\", \"#F6D776\", \"#1B3A5C\", \"#808080\"", "ranks[3]", "hard to read" },
        { "[\"#1B3A5C\", \"#F6D776\"", "[\"#1B3A5C\", 12", "ranks[1]", "must be text" },
        { "\"invalid\": \"#59626E\"", "\"invalid\": \"#808080\"", "invalid", "contrast of" },
        { "\"empty\": \"#FFFFFF66\"", "\"empty\": \"faint\"", "empty", "must be a colour" },
        { ", \"generator\": { \"defaultMaxAvailableRank\": 3, \"probabilities\": [5, 3, 2, 1] }", "", "generator", "missing field" },
        { "[5, 3, 2, 1]", "[]", "generator.probabilities", "must not be empty" },
        { "[5, 3, 2, 1]", "[5, -3, 2, 1]", "generator.probabilities[1]", "must not be negative" },
        { "[5, 3, 2, 1]", "[5, 3, \"2\", 1]", "generator.probabilities[2]", "must be a number" },
        { "[5, 3, 2, 1]", "[0, 0, 0, 1]", "generator.probabilities", "ranks 0 to 2 are all 0" },
        { "\"defaultMaxAvailableRank\": 3", "\"defaultMaxAvailableRank\": 0", "generator.defaultMaxAvailableRank", "between 1 and 4, not 0" },
        { "\"defaultMaxAvailableRank\": 3", "\"defaultMaxAvailableRank\": 5", "generator.defaultMaxAvailableRank", "between 1 and 4, not 5" },
        { "\"defaultMaxAvailableRank\": 3", "\"defaultMaxAvailableRank\": 2.5", "generator.defaultMaxAvailableRank", "must be a whole number" },
        { "\"defaultMaxAvailableRank\": 3, ", "", "generator.defaultMaxAvailableRank", "missing field" },
        { "\"invalid\": ", "\"invalids\": \"#59626E\", \"invalid\": ", "invalids", "unknown field (expected one of: text, ranks," },
        { "\"light\": \"#FFFFFF\"", "\"light\": \"#FFFFFF\", \"mid\": \"#808080\"", "text.mid", "unknown field (expected one of: light, dark)" },
        { "\"defaultMaxAvailableRank\": 3", "\"defaultMaxAvailableRank\": 3, \"seed\": 1", "generator.seed", "unknown field" },
        { "\"bomb\": {", "\"bombs\": {", "bombs", "unknown field" },
        { "\"marks\": [" + Marks + "], ", "", "marks", "missing field" },
        { "\"marks\": [" + Marks + "]", "\"marks\": [" + Marks[..Marks.LastIndexOf(", {", StringComparison.Ordinal)] + "]", "marks", "one mark per rank: 20 ranks, 19 marks" },
        { "{ \"shape\": \"Dot\", \"count\": 1 }", "{ \"shape\": \"Moon\", \"count\": 1 }", "marks[0].shape", "unknown value \"Moon\" (expected one of: Dot, Triangle," },
        { "{ \"shape\": \"Dot\", \"count\": 1 }", "{ \"shape\": \"Dot\", \"count\": 0 }", "marks[0].count", "between 1 and 4, not 0" },
        { "{ \"shape\": \"Dot\", \"count\": 1 }", "{ \"shape\": \"Dot\", \"count\": 5 }", "marks[0].count", "between 1 and 4, not 5" },
        { "{ \"shape\": \"Dot\", \"count\": 1 }", "{ \"shape\": \"Dot\" }", "marks[0].count", "missing field" },
        { "{ \"shape\": \"Triangle\", \"count\": 1 }", "{ \"shape\": \"Dot\", \"count\": 1 }", "marks[1]", "the mark of rank 0 already" },
        { "{ \"shape\": \"Dot\", \"count\": 1 }", "{ \"shape\": \"Dot\", \"count\": 1, \"hue\": 1 }", "marks[0].hue", "unknown field (expected one of: shape, count)" },
        { ", " + BombSection, "", "bomb", "missing field" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenFileNamesTheFieldAndTheFault(string replaced, string replacement, string field, string fault)
    {
        // Replace hands back the text unchanged when it finds nothing. Without this check a row
        // gone stale would parse the good file and fail with a misleading "no exception" result.
        Assert.Contains(replaced, Good);
        var error = Assert.Throws<ContentException>(() => Parse(Good.Replace(replaced, replacement)));

        Assert.Equal(CellContent.FileName, error.File);
        // The field is a full path with list positions counted from zero, such as marks[0].count.
        // For an unknown field it is the name found in the file, not the one expected.
        Assert.Equal(field, error.Field);
        Assert.Contains(fault, error.Fault);
        Assert.StartsWith($"cells.json: {field}: ", error.Message);
    }

    /// <summary>
    /// The first text is valid JSON but a list at the top; the second breaks off before its value.
    /// Neither fault belongs to a field, so only the file name is required at the start of the
    /// message.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "must be an object")]
    [InlineData("{ \"ranks\": ", "is not valid JSON")]
    public void AFileThatIsNoCatalogueAtAllSaysSo(string json, string fault)
    {
        var error = Assert.Throws<ContentException>(() => Parse(json));

        Assert.Contains(fault, error.Message);
        Assert.StartsWith("cells.json: ", error.Message);
    }

    [Fact]
    public void AMissingFileIsNamed()
    {
        // The folder must not exist, so nothing may create one of this name in the temporary
        // directory.
        var error = Assert.Throws<ContentException>(() => CellContent.Load(Path.Combine(Path.GetTempPath(), "kalmora-no-such-folder")));

        Assert.Equal("cells.json: file not found", error.Message);
    }
}
