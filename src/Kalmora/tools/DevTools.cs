namespace Kalmora;

/// <summary>
/// The developer tools, one line each. The command line accepts the names listed here for the
/// options that name a tool, in this order; the host runs the one chosen instead of the game.
/// </summary>
public static class DevTools
{
    public const string GalleryOption = "--gallery";
    public const string DemoOption = "--demo";
    public const string PreviewRouteOption = "--preview-route";

    /// <summary>The options that choose a tool.</summary>
    public static readonly IReadOnlyList<string> Options = [GalleryOption, PreviewRouteOption, DemoOption];

    public static readonly IReadOnlyList<DevTool> All =
    [
        CellGalleryScene.Tool,
        RoutePreviewScene.Tool,
        SoundDemoScene.Tool,
        PanelsDemoScene.Tool,
        EffectsDemoScene.Tool,
        DemoScene.Tool,
        AdsDemoScene.Tool,
    ];

    /// <summary>The names an option accepts, in the list's order; empty for an option whose value is the tool's input.</summary>
    public static IReadOnlyList<string> NamesOf(string option)
    {
        var names = new List<string>();
        foreach (var tool in All)
        {
            if (tool.Option == option && tool.Name != null) names.Add(tool.Name);
        }
        return names;
    }

    /// <summary>The tool the option and its value choose; null when none does.</summary>
    public static DevTool? Find(string option, string value)
    {
        foreach (var tool in All)
        {
            if (tool.Option == option && (tool.Name == null || tool.Name == value)) return tool;
        }
        return null;
    }

    /// <summary>
    /// What is wrong with a list of tools, one line, or null when nothing is: every tool chosen by
    /// a known option, no two chosen the same way, and an option either names its tools or takes the
    /// tool's input, not both.
    /// </summary>
    public static string? Problem(IReadOnlyList<DevTool> tools)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var tool in tools)
        {
            if (!Options.Contains(tool.Option)) return $"tool {tool.Label}: {tool.Option} is not an option that chooses a tool ({string.Join(", ", Options)})";
            if (tool.Name is { Length: 0 }) return $"tool {tool.Option}: an empty name";
            if (!seen.Add(tool.Label)) return $"tool {tool.Label} is listed twice";
        }
        foreach (var option in Options)
        {
            bool named = false, input = false;
            foreach (var tool in tools)
            {
                if (tool.Option != option) continue;
                if (tool.Name == null) input = true;
                else named = true;
            }
            if (named && input) return $"option {option} both names tools and takes a tool's input";
        }
        return null;
    }
}
