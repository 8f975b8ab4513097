using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kalmora.Content;

namespace Kalmora.Tests.Content;

/// <summary>
/// Lighter versions of the shipped files that surround a damaged one, so that a load is quick:
/// painting sixteen route tracks, the burst frames and every sound takes seconds in a debug
/// build, and a case that damages the cell list learns nothing from them. Each is made from the
/// shipped file, so fields added there later are kept: the level list is cut to one level (on a
/// chosen route), burst frames are made at their smallest, and the sound list keeps one sound.
/// Fields of the level list and the effects are damaged in twins of those files, which keep
/// every field and every entry but put every level on one route and make the burst frames small.
/// </summary>
internal sealed class LightContent
{
    private static readonly JsonDocumentOptions readOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly JsonSerializerOptions writeOptions = new() { WriteIndented = true };

    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> levelsOnRoute = new(StringComparer.Ordinal);

    public LightContent(string shipped, IEnumerable<string> routes)
    {
        var levels = Read(shipped, LevelContent.FileName);
        FirstRoute = FirstPart(levels, _ => true)["route"]!.GetValue<string>();
        foreach (var route in routes) levelsOnRoute[route] = Write(OneLevel(levels, route));
        files[LevelContent.FileName] = levelsOnRoute[FirstRoute];
        files[EffectContent.FileName] = Write(SmallestFrames(Read(shipped, EffectContent.FileName)));
        files[SoundContent.FileName] = Write(FirstSound(Read(shipped, SoundContent.FileName)));
    }

    /// <summary>The route of the first level: the one the light level list is on unless a route is damaged.</summary>
    public string FirstRoute { get; }

    /// <summary>The tree whose fields are damaged for a file: a cheaper twin of the shipped one, or null for the shipped file itself.</summary>
    public JsonNode? Twin(string shipped, string file) => file switch
    {
        LevelContent.FileName => AllOnRoute(Read(shipped, file), FirstRoute),
        EffectContent.FileName => SmallestFrames(Read(shipped, file)),
        _ => null,
    };

    /// <summary>The files that replace the shipped ones while file is damaged.</summary>
    public List<(string File, byte[] Bytes)> Around(string file)
    {
        var result = new List<(string, byte[])>();
        foreach (var (name, bytes) in files)
        {
            if (name == file) continue;
            string route = Path.GetFileNameWithoutExtension(file);
            bool onDamagedRoute = name == LevelContent.FileName && file.StartsWith(RouteContent.Folder + "/", StringComparison.Ordinal);
            result.Add((name, onDamagedRoute ? levelsOnRoute[route] : bytes));
        }
        return result;
    }

    /// <summary>Goes back to the shipped version of a file whose lighter version the loader turned out to reject.</summary>
    public void KeepShipped(string file) => files.Remove(file);

    private static JsonObject OneLevel(JsonObject levels, string route)
    {
        var copy = (JsonObject)levels.DeepClone();
        var part = FirstPart(copy, name => name == route).DeepClone();
        copy["levels"] = new JsonArray(part);
        copy["numberOfRepeated"] = 0;
        return copy;
    }

    /// <summary>The first part (a plain level or one of a level's parts) whose route fits.</summary>
    private static JsonObject FirstPart(JsonObject levels, Func<string, bool> fits)
    {
        foreach (var level in levels["levels"]!.AsArray())
        {
            var parts = level!["parts"] is JsonArray list ? list.Select(p => p!.AsObject()) : [level.AsObject()];
            foreach (var part in parts)
                if (part["route"]?.GetValue<string>() is { } name && fits(name)) return part;
        }
        throw new InvalidOperationException("no level in the shipped list is on the route wanted");
    }

    /// <summary>Every part of every level on the one route, which is then painted once.</summary>
    private static JsonObject AllOnRoute(JsonObject levels, string route)
    {
        foreach (var level in levels["levels"]!.AsArray())
        {
            var parts = level!["parts"] is JsonArray list ? list.Select(p => p!.AsObject()) : [level.AsObject()];
            foreach (var part in parts)
                if (part.ContainsKey("route")) part["route"] = route;
        }
        return levels;
    }

    private static JsonNode SmallestFrames(JsonNode node)
    {
        if (node is JsonObject obj)
        {
            if (obj["generator"] is JsonValue generator && generator.GetValueKind() == JsonValueKind.String)
            {
                obj["count"] = 2;
                obj["pixels"] = 16;
            }
            foreach (var (_, child) in obj.ToList()) if (child != null) SmallestFrames(child);
        }
        else if (node is JsonArray array)
        {
            foreach (var child in array) if (child != null) SmallestFrames(child);
        }
        return node;
    }

    private static JsonObject FirstSound(JsonObject sounds)
    {
        var list = sounds["sounds"]!.AsArray();
        var first = list[0]!.DeepClone();
        sounds["sounds"] = new JsonArray(first);
        return sounds;
    }

    private static JsonObject Read(string folder, string file) =>
        JsonNode.Parse(File.ReadAllBytes(Path.Combine(folder, file)), documentOptions: readOptions)!.AsObject();

    private static byte[] Write(JsonNode node) => Encoding.UTF8.GetBytes(node.ToJsonString(writeOptions));
}
