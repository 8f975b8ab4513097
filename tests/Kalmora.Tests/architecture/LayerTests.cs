namespace Kalmora.Tests.Architecture;

/// <summary>
/// The layer order of docs/ARCHITECTURE.md, read from the built assemblies: the engine references
/// nothing of the game, the game nothing of the desktop, and inside the game a folder references
/// only folders of the layers below its own.
/// </summary>
public sealed class LayerTests
{
    // The game's folders, lowest layer first. Folders of one layer do not reference each other. A
    // star stands for any special-cell kind's folder: modifiers/bomb/ is in modifiers/*, its kind/
    // (the kind's entry in the list of kinds, with its tutorial step) in modifiers/*/kind.
    private static readonly string[][] GameLayers =
    [
        ["pool", "shaders", "ui", "scenarios", "analytics", "ads"],
        ["sound", "vibration", "effects"],
        ["levels/model"],
        ["board"],
        ["modifiers"],
        ["modifiers/*"],
        ["levels"],
        ["levels/victory"],
        ["hud"],
        ["screens"],
        ["rules"],
        ["tutorial"],
        ["specials"],
        ["modifiers/*/kind"],
        ["content"],
        ["editor"],
        ["scene"],
        ["autoplay", "tools"],
        ["replay"],
        ["host"],
    ];

    // References that still run against the order, each to be broken; the test fails when one is
    // gone, so that this list only shrinks.
    private static readonly (string From, string To)[] KnownBackArrows = [];

    public static TheoryData<string, string[]> AssemblyReferences => new()
    {
        { "Kalmora.Engine", [] },
        { "Kalmora", ["Kalmora.Engine"] },
        { "Kalmora.Desktop", ["Kalmora.Engine", "Kalmora", "Raylib-cs"] },
    };

    [Theory]
    [MemberData(nameof(AssemblyReferences))]
    public void An_assembly_references_only_the_layers_below_it(string assembly, string[] allowed)
    {
        var ours = new[] { "Kalmora.Engine", "Kalmora", "Kalmora.Desktop", "Raylib-cs" };
        var graph = Read(assembly);
        var referenced = graph.ReferencedAssemblies.Where(ours.Contains).Order();
        Assert.Equal(allowed.Order(), referenced);
    }

    [Fact]
    public void Every_folder_of_the_game_has_its_layer()
    {
        var layerOf = LayerOf();
        var unplaced = Read("Kalmora").Folders.Where(f => Layer(layerOf, f) == null).Order().ToList();
        Assert.True(unplaced.Count == 0, "folders with no layer: " + string.Join(", ", unplaced));
    }

    [Fact]
    public void No_reference_in_the_game_runs_up_the_layers_but_the_known_ones()
    {
        var graph = Read("Kalmora");
        var against = AgainstTheOrder(graph).ToList();

        var up = against.Where(a => !KnownBackArrows.Contains(a.Edge)).Select(a => a.Text).ToList();
        Assert.True(up.Count == 0, "references against the layer order:\n" + string.Join("\n", up));
        var broken = KnownBackArrows.Where(k => !against.Any(a => a.Edge == k)).Select(k => $"{k.From} -> {k.To}").ToList();
        Assert.True(broken.Count == 0, "broken back-arrows, take them off the list:\n" + string.Join("\n", broken));
    }

    private static IEnumerable<((string From, string To) Edge, string Text)> AgainstTheOrder(FolderGraph graph)
    {
        var layerOf = LayerOf();
        foreach (var (edge, example) in graph.Edges)
        {
            if (Layer(layerOf, edge.From) is { } from && Layer(layerOf, edge.To) is { } to && to >= from)
                yield return (edge, $"{edge.From} -> {edge.To} ({example})");
        }
    }

    private static Dictionary<string, int> LayerOf()
    {
        var layerOf = new Dictionary<string, int>();
        for (var i = 0; i < GameLayers.Length; i++)
        {
            foreach (var folder in GameLayers[i])
                layerOf[folder] = i;
        }
        return layerOf;
    }

    /// <summary>A folder's layer: its own entry, else that of its kind's star (modifiers/bomb is in modifiers/*); null when it has none.</summary>
    private static int? Layer(Dictionary<string, int> layerOf, string folder)
    {
        if (layerOf.TryGetValue(folder, out var layer))
            return layer;
        var parts = folder.Split('/');
        if (parts.Length >= 2 && parts[0] == "modifiers" && parts[1] != "look")
        {
            parts[1] = "*";
            if (layerOf.TryGetValue(string.Join('/', parts), out layer))
                return layer;
        }
        return null;
    }

    /// <summary>A source file's folder: its top folder, or the kind's folder for modifiers/ and levels/ (and a kind's kind/ folder).</summary>
    private static string UnitOf(string relativePath)
    {
        var parts = relativePath.Split('/');
        if (parts.Length == 1)
            return ".";
        if (parts.Length > 3 && parts[0] == "modifiers" && parts[2] == "kind")
            return string.Join('/', parts[..3]);
        if (parts.Length > 2 && parts[0] is "modifiers" or "levels" && parts[1] != "look")
            return parts[0] + "/" + parts[1];
        return parts[0];
    }

    private static FolderGraph Read(string assembly) =>
        FolderGraph.Read(Path.Combine(AppContext.BaseDirectory, assembly + ".dll"), UnitOf);
}
