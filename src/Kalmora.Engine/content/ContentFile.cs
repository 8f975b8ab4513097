using System.Text.Json;
using Kalmora.Platform;

namespace Kalmora.Content;

/// <summary>Reads a JSON content file into a ContentNode, turning every read or parse failure into a ContentException.</summary>
public static class ContentFile
{
    private static readonly JsonDocumentOptions options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The largest content file read: the biggest authored file (a route of the most points) takes a fraction of it.</summary>
    public const int MaxBytes = 4 << 20;

    /// <summary>Loads root/relativePath; messages name the file by its relative path.</summary>
    public static ContentNode Load(string root, string relativePath)
    {
        string path = System.IO.Path.Combine(root, relativePath);
        string name = relativePath.Replace('\\', '/');
        string text;
        try
        {
            text = BoundedFile.ReadAllText(path, MaxBytes, "a content file");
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
            CheckNamesAndTexts(name, "", document.RootElement);
            return new ContentNode(name, "", document.RootElement.Clone());
        }
        catch (JsonException e)
        {
            string where = e.LineNumber.HasValue ? $" (line {e.LineNumber + 1}, column {e.BytePositionInLine + 1})" : "";
            throw new ContentException(name, "", "is not valid JSON" + where);
        }
    }

    /// <summary>
    /// Rejects what the JSON parser lets through but no reader can use: a field given twice in one
    /// object (the parser would keep one of the two values without a word), and a \u escape that
    /// is half of a character, which cannot be read as text.
    /// </summary>
    private static void CheckNamesAndTexts(string file, string path, JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var property in element.EnumerateObject())
                {
                    string member;
                    try
                    {
                        member = property.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        throw new ContentException(file, path, "has a field name with a broken \\u escape (half of a character)");
                    }
                    string field = path.Length == 0 ? member : path + "." + member;
                    if (!names.Add(member)) throw new ContentException(file, field, "is given twice; keep one of the two");
                    CheckNamesAndTexts(file, field, property.Value);
                }
                break;
            case JsonValueKind.Array:
                int index = 0;
                foreach (var item in element.EnumerateArray()) CheckNamesAndTexts(file, $"{path}[{index++}]", item);
                break;
            case JsonValueKind.String:
                try
                {
                    _ = element.GetString();
                }
                catch (InvalidOperationException)
                {
                    throw new ContentException(file, path, "holds a broken \\u escape (half of a character), which is not text");
                }
                break;
        }
    }
}
