namespace Kalmora.Tests.Content;

/// <summary>
/// A copy of a content folder in the temp folder, in which a few files at a time are replaced
/// (a damaged file, lighter versions of the others) and put back afterwards. Removed with
/// everything in it on dispose.
/// </summary>
internal sealed class ContentCopy : IDisposable
{
    private readonly string source;
    private readonly List<string> replaced = [];

    public ContentCopy(string source)
    {
        this.source = source;
        Root = Path.Combine(Path.GetTempPath(), "kalmora-content-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Root { get; }

    /// <summary>Puts a version of a file (relative, with '/') in place; null bytes remove it.</summary>
    public void Replace(string file, byte[]? bytes)
    {
        var path = Path.Combine(Root, file);
        if (bytes == null) File.Delete(path);
        else File.WriteAllBytes(path, bytes);
        replaced.Add(file);
    }

    /// <summary>Brings back the shipped version of every file replaced.</summary>
    public void Restore()
    {
        foreach (var file in replaced) File.Copy(Path.Combine(source, file), Path.Combine(Root, file), overwrite: true);
        replaced.Clear();
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
