/*
 * Checks where ContentDirectory.Find looks for the content folder: beside the executable, in the
 * Resources of an app bundle, then in the current folder and those above it, up to the top of a
 * checkout. A folder counts when it holds the marker file, whatever else is in it. The tests build
 * their folder trees with MakeContent under a temporary root. xUnit creates the class anew for
 * each test case, so no tree leaks into another case.
 */
using Kalmora.Platform;
using Kalmora.Tests.Platform.Settings;

namespace Kalmora.Tests.Platform.Host;

public sealed class ContentDirectoryTests : IDisposable
{
    private readonly TempFolder root = new();

    [Fact]
    public void PrefersTheFolderBesideTheExecutable()
    {
        // Both places hold valid content, so the result shows which one is preferred.
        var exe = MakeContent("app");
        MakeContent("checkout");

        var found = ContentDirectory.Find(Path.Combine(root.Path, "app"), Path.Combine(root.Path, "checkout"));

        Assert.Equal(exe, found);
    }

    /// <summary>
    /// The first row has the bundle layout. The others change one folder name each, Contents or
    /// MacOS, and must find nothing although the Resources folder holds marked content.
    /// </summary>
    [Theory]
    [InlineData("Kalmora.app/Contents/MacOS", "Kalmora.app/Contents/Resources", true)]
    [InlineData("Kalmora.app/Other/MacOS", "Kalmora.app/Other/Resources", false)]
    [InlineData("Kalmora.app/Contents/bin", "Kalmora.app/Contents/Resources", false)]
    public void An_app_bundle_keeps_its_content_in_its_resources(string executableDir, string resourcesDir, bool found)
    {
        var bundled = MakeContent(resourcesDir);
        var current = Directory.CreateDirectory(Path.Combine(root.Path, "elsewhere")).FullName;

        var result = ContentDirectory.Find(Directory.CreateDirectory(Path.Combine(root.Path, executableDir)).FullName, current);

        Assert.Equal(found ? bundled : null, result);
    }

    [Fact]
    public void FallsBackToTheNearestFolderAboveTheCurrentOne()
    {
        // Lies further up than the checkout's content, so a search that went on to the topmost
        // match would return the wrong folder.
        MakeContent("");
        var nearer = MakeContent("checkout");
        var current = Directory.CreateDirectory(Path.Combine(root.Path, "checkout", "src", "Game")).FullName;

        // The executable's folder does not exist on disk; Find must pass over it without failing.
        var found = ContentDirectory.Find(Path.Combine(root.Path, "no-content-here"), current);

        Assert.Equal(nearer, found);
    }

    [Fact]
    public void IsFoundByItsOwnMarkerNotByAFileInIt()
    {
        // The nearer folder has its marker but no font: it is still the content folder.
        MakeContent("");
        var nearer = MakeContent("work");
        var current = Directory.CreateDirectory(Path.Combine(root.Path, "work", "deeper")).FullName;
        // Content beside the executable, but without the marker: it must not win over the marked
        // folder.
        Directory.CreateDirectory(Path.Combine(root.Path, "app", "content", "fonts"));

        Assert.Equal(nearer, ContentDirectory.Find(Path.Combine(root.Path, "app"), current));
        // Asked for a file it lacks, it answers none rather than another folder further up.
        Assert.Null(ContentDirectory.Find("fonts/Game.ttf", Path.Combine(root.Path, "app"), current));
    }

    [Fact]
    public void SkipsContentFoldersWithoutTheMarker()
    {
        var real = MakeContent("");
        // Nearest to the current folder and holding a font, but unmarked, so the search has to go
        // on up to the root.
        Directory.CreateDirectory(Path.Combine(root.Path, "work", "content", "fonts"));
        File.WriteAllText(Path.Combine(root.Path, "work", "content", "fonts", "Game.ttf"), "font");
        var current = Directory.CreateDirectory(Path.Combine(root.Path, "work", "deeper")).FullName;

        Assert.Equal(real, ContentDirectory.Find(Path.Combine(root.Path, "app"), current));
    }

    [Theory]
    [InlineData("Kalmora.sln")]
    [InlineData(".git")]
    public void AGameStartedInsideACheckoutNeverTakesContentAboveIt(string checkoutMarker)
    {
        // Would be found from src/Game if the walk did not stop at the checkout.
        MakeContent("");
        var checkout = Directory.CreateDirectory(Path.Combine(root.Path, "checkout")).FullName;
        // The solution marker is a file and .git a folder, so both kinds must be recognised.
        if (checkoutMarker == ".git") Directory.CreateDirectory(Path.Combine(checkout, ".git"));
        else File.WriteAllText(Path.Combine(checkout, checkoutMarker), "");
        var current = Directory.CreateDirectory(Path.Combine(checkout, "src", "Game")).FullName;

        Assert.Null(ContentDirectory.Find(Path.Combine(root.Path, "app"), current));
        // Its own content is found as ever.
        var own = MakeContent("checkout");
        // The checkout's top folder is itself searched before the walk ends.
        Assert.Equal(own, ContentDirectory.Find(Path.Combine(root.Path, "app"), current));
    }

    [Fact]
    public void AnswersNullWhenThereIsNoneAndSaysWhereItLooked()
    {
        var current = Directory.CreateDirectory(Path.Combine(root.Path, "a", "b")).FullName;

        Assert.Null(ContentDirectory.Find(root.Path, current));
        // Pins the whole message, including both starting folders.
        Assert.Equal($"no content folder found: looked for content/kalmora-content.txt beside the game ({root.Path}) and in {current} and the folders above it, up to the top of a checkout",
            ContentDirectory.NotFound(root.Path, current));
    }

    /// <summary>
    /// Looks beside the test binaries, so it depends on the build copying the content there.
    /// </summary>
    [Fact]
    public void TheShippedContentCarriesTheMarker() =>
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "content", ContentDirectory.MarkerFile)));

    private string MakeContent(string under)
    {
        // Path.Combine skips an empty part, so "" puts the content directly under the root.
        var content = Path.Combine(root.Path, under, "content");
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, ContentDirectory.MarkerFile), "marker");
        // Tests compare paths as text, so this returns the full form.
        return Path.GetFullPath(content);
    }

    public void Dispose() => root.Dispose();
}
