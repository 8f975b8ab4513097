/*
 * Reads JSON text from disk and returns its root as a ContentNode: Load resolves the path and
 * reads the text, then hands it to Parse, which also takes text already in memory.
 */
using System.Text.Json;

namespace Kalmora.Content;

/// <summary>Reads a JSON content file into a ContentNode, turning every read or parse failure into a ContentException.</summary>
public static class ContentFile
{
    private static readonly JsonDocumentOptions options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Loads root/relativePath; messages name the file by its relative path.</summary>
    public static ContentNode Load(string root, string relativePath)
    {
        string path = System.IO.Path.Combine(root, relativePath);
        // A path such as routes\one.json is named routes/one.json in messages, whichever separator
        // the caller used.
        string name = relativePath.Replace('\\', '/');
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(name, "", e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : "cannot be read: " + e.Message);
        }
        return Parse(name, text);
    }

    public static ContentNode Parse(string name, string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text, options);
            // The document is disposed on return, so the node needs a clone that outlives it.
            return new ContentNode(name, "", document.RootElement.Clone());
        }
        catch (JsonException e)
        {
            // The parser counts lines and bytes from 0, hence the 1 added to each.
            string where = e.LineNumber.HasValue ? $" (line {e.LineNumber + 1}, column {e.BytePositionInLine + 1})" : "";
            throw new ContentException(name, "", "is not valid JSON" + where);
        }
    }
}
