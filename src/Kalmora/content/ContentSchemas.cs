namespace Kalmora.Content;

/// <summary>
/// Where the schemas of the content files are (content/schema/) and how a file names its own in
/// "$schema": relative to the file, so that the reference holds wherever the folder is.
/// </summary>
public static class ContentSchemas
{
    public const string Folder = "schema";

    /// <summary>The schema's file name for a content file by its name in messages: route.schema.json for every route.</summary>
    public static string FileOf(string contentFile)
    {
        ArgumentNullException.ThrowIfNull(contentFile);
        return IsRoute(contentFile) ? "route.schema.json" : Path.GetFileNameWithoutExtension(contentFile) + ".schema.json";
    }

    /// <summary>The "$schema" a content file holds: schema/levels.schema.json, and ../schema/route.schema.json from routes/.</summary>
    public static string ReferenceOf(string contentFile) => (IsRoute(contentFile) ? "../" : "") + Folder + "/" + FileOf(contentFile);

    private static bool IsRoute(string contentFile) => contentFile.StartsWith(RouteContent.Folder + "/", StringComparison.Ordinal);
}
