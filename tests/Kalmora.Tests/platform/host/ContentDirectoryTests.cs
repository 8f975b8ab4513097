using Kalmora.Platform;
using Kalmora.Tests.Platform.Settings;

namespace Kalmora.Tests.Platform.Host;

public sealed class ContentDirectoryTests : IDisposable
{
    private const string Marker = "fonts/Game.ttf";
    private readonly TempFolder root = new();

    [Fact]
    public void PrefersTheFolderBesideTheExecutable()
    {
        var exe = MakeContent("app");
        MakeContent("checkout");

        var found = ContentDirectory.Find(Marker, Path.Combine(root.Path, "app"), Path.Combine(root.Path, "checkout"));

        Assert.Equal(exe, found);
    }

    [Fact]
    public void FallsBackToTheNearestFolderAboveTheCurrentOne()
    {
        MakeContent("");
        var nearer = MakeContent("checkout");
        var current = Directory.CreateDirectory(Path.Combine(root.Path, "checkout", "src", "Game")).FullName;

        var found = ContentDirectory.Find(Marker, Path.Combine(root.Path, "no-content-here"), current);

        Assert.Equal(nearer, found);
    }

    [Fact]
    public void SkipsContentFoldersWithoutTheMarker()
    {
        var real = MakeContent("");
        Directory.CreateDirectory(Path.Combine(root.Path, "app", "content", "fonts"));
        Directory.CreateDirectory(Path.Combine(root.Path, "work", "content"));
        var current = Directory.CreateDirectory(Path.Combine(root.Path, "work", "deeper")).FullName;

        var found = ContentDirectory.Find(Marker, Path.Combine(root.Path, "app"), current);

        Assert.Equal(real, found);
    }

    [Fact]
    public void AnswersNullWhenThereIsNone()
    {
        var current = Directory.CreateDirectory(Path.Combine(root.Path, "a", "b")).FullName;

        Assert.Null(ContentDirectory.Find("fonts/" + Guid.NewGuid().ToString("N") + ".ttf", root.Path, current));
    }

    private string MakeContent(string under)
    {
        var content = Path.Combine(root.Path, under, "content");
        Directory.CreateDirectory(Path.Combine(content, "fonts"));
        File.WriteAllBytes(Path.Combine(content, Marker), [1, 2, 3]);
        return Path.GetFullPath(content);
    }

    public void Dispose() => root.Dispose();
}
