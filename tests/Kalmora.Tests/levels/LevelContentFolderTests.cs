/*
 * Writes a small level list and its routes to a temporary folder and reads them back through
 * LevelContent. xUnit builds a new instance of the class for each test, so the constructor fills a
 * fresh folder and Dispose deletes it, and a test can break its files without affecting another.
 * Check returns the definition and Load the built database, and a broken route must make both fail
 * with the same message.
 */
using Kalmora.Content;

namespace Kalmora.Tests.Levels;

/// <summary>Reads level lists from a folder of its own, so the routes beside them can be chosen and broken.</summary>
public sealed class LevelContentFolderTests : IDisposable
{
    private const string Route =
        """{ "cellSize": 90, "speedDependence": [[0, 1]], "aspect": { "mode": "WidthControlsHeight", "ratio": 0.75 }, "points": [[0, 0.5], [1, 0.5]] }""";

    private const string Levels =
        """{ "numberOfRepeated": 0, "levels": [{ "route": "line", "baseSpeed": 1, "maxSpeed": 2, "maxSpeedMoves": 3, "goal": { "score": 10 } }] }""";

    /// <summary>
    /// The Guid gives each instance its own folder, so tests running at the same time don't share
    /// files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kalmora-level-content-" + Guid.NewGuid().ToString("N"));

    public LevelContentFolderTests()
    {
        // Must come before the writes, because File.WriteAllText does not create missing
        // directories.
        Directory.CreateDirectory(Path.Combine(folder, RouteContent.Folder));
        Write(LevelContent.FileName, Levels);
        Write("routes/line.json", Route);
        Write("routes/other-line.json", Route);
        // Lies beside the routes to show that only route files are offered.
        Write("routes/notes.txt", "not a route");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private void Write(string relative, string text) => File.WriteAllText(Path.Combine(folder, relative), text);

    [Fact]
    public void TheRoutesOnOfferAreTheRouteFilesOfTheFolder()
    {
        Assert.Equal(["line", "other-line"], LevelContent.AvailableRoutes(folder));
        // A folder that does not exist gives an empty list, not an exception.
        Assert.Empty(LevelContent.AvailableRoutes(Path.Combine(folder, "nowhere")));
    }

    [Fact]
    public void AFolderOfGoodFilesChecksAndLoads()
    {
        var definition = LevelContent.Check(folder);
        var database = LevelContent.Load(folder);

        Assert.Equal("line", Assert.Single(Assert.Single(definition.Levels).Parts).Route);
        Assert.Equal("line", Assert.Single(Assert.Single(database.Levels).LevelSettings).Route.Node.Name);
    }

    [Fact]
    public void ABrokenRouteIsReportedByItsOwnFileBeforeAnythingIsBuilt()
    {
        // The text stays valid JSON and only the value is out of range, so the error can name a
        // field as well as the file.
        Write("routes/line.json", Route.Replace("\"cellSize\": 90", "\"cellSize\": -90"));

        var error = Assert.Throws<ContentException>(() => LevelContent.Check(folder));

        Assert.Equal("routes/line.json", error.File);
        Assert.Equal("cellSize", error.Field);
        Assert.Equal(error.Message, Assert.Throws<ContentException>(() => LevelContent.Load(folder)).Message);
    }

    [Fact]
    public void AMissingOrUnreadableLevelListNamesItsFile()
    {
        File.Delete(Path.Combine(folder, LevelContent.FileName));
        Assert.Equal("levels.json: file not found", Assert.Throws<ContentException>(() => LevelContent.Check(folder)).Message);

        // The list is cut off inside its array, so parsing fails before any field can be read.
        Write(LevelContent.FileName, "{ \"levels\": [ ");
        Assert.StartsWith("levels.json: is not valid JSON", Assert.Throws<ContentException>(() => LevelContent.Load(folder)).Message);
    }
}
