using System.Runtime.CompilerServices;

namespace Kalmora.Platform;

/// <summary>
/// The shader registry of a scene's backend. The host sets it once for its scene, before the scene
/// is composed; a scene without one (tests, tools, a backend without shaders) supports none.
/// </summary>
public static class SceneShaders
{
    private static readonly ConditionalWeakTable<Scene, IShaderRegistry> registries = new();
    private static readonly ConditionalWeakTable<Scene, HashSet<string>> reported = new();

    public static void Use(Scene scene, IShaderRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(registry);
        registries.AddOrUpdate(scene, registry);
    }

    public static IShaderRegistry Registry(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return registries.TryGetValue(scene, out var registry) ? registry : NoShaders.Instance;
    }

    /// <summary>The named shader, marked supported when the scene's backend draws it.</summary>
    public static Shader Find(Scene scene, string shaderName)
    {
        var registry = Registry(scene);
        bool supported = registry.IsSupported(shaderName);
        return new(shaderName, supported, supported ? null : registry.Problem(shaderName));
    }

    /// <summary>
    /// True the first time it is asked for this shader in this scene: a shader the backend lacks is
    /// told once, however many components would draw with it.
    /// </summary>
    public static bool FirstReportOfUnsupported(Scene scene, string shaderName)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return reported.GetOrCreateValue(scene).Add(shaderName);
    }

    private sealed class NoShaders : IShaderRegistry
    {
        public static readonly NoShaders Instance = new();

        public bool IsSupported(string shaderName) => false;
    }
}
