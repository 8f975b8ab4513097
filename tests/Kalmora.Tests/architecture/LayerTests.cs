namespace Kalmora.Tests.Architecture;

/// <summary>
/// The layer order of docs/ARCHITECTURE.md, read from the built assemblies: the engine references
/// nothing of the game, the game nothing of the desktop, and inside the game a folder references
/// only folders of the layers below its own.
/// </summary>
public sealed class LayerTests
{
    // The game's folders, lowest layer first. Folders of one layer do not reference each other.
    private static readonly string[][] GameLayers =
    [
        ["pool", "shaders", "ui", "scenarios", "analytics", "ads"],
        ["sound", "vibration", "effects"],
        ["levels/model"],
        ["board"],
        ["modifiers"],
        ["modifiers/blocked", "modifiers/bomb", "modifiers/chain", "modifiers/universal"],
        ["levels"],
        ["levels/victory"],
        ["hud"],
        ["screens"],
        ["rules"],
        ["tutorial"],
        ["content"],
        ["scene"],
        ["autoplay", "tools"],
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
        var placed = GameLayers.SelectMany(l => l).ToHashSet();
        var unplaced = Read("Kalmora").Folders.Where(f => !placed.Contains(f)).Order().ToList();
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
        var layerOf = new Dictionary<string, int>();
        for (var i = 0; i < GameLayers.Length; i++)
        {
            foreach (var folder in GameLayers[i])
                layerOf[folder] = i;
        }
        foreach (var (edge, example) in graph.Edges)
        {
            if (layerOf.TryGetValue(edge.From, out var from) && layerOf.TryGetValue(edge.To, out var to) && to >= from)
                yield return (edge, $"{edge.From} -> {edge.To} ({example})");
        }
    }

    /// <summary>A source file's folder: its top folder, or the kind's folder for modifiers/ and levels/.</summary>
    private static string UnitOf(string relativePath)
    {
        var parts = relativePath.Split('/');
        if (parts.Length == 1)
            return ".";
        if (parts.Length > 2 && parts[0] is "modifiers" or "levels" && parts[1] != "look")
            return parts[0] + "/" + parts[1];
        return parts[0];
    }

    private static FolderGraph Read(string assembly) =>
        FolderGraph.Read(Path.Combine(AppContext.BaseDirectory, assembly + ".dll"), UnitOf);
}
