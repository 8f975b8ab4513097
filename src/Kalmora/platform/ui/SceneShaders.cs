using System.Runtime.CompilerServices;

namespace Kalmora.Platform;

/// <summary>
/// The shader registry of a scene's backend. The host sets it once for its scene, before the scene
/// is composed; a scene without one (tests, tools, a backend without shaders) supports none.
/// </summary>
public static class SceneShaders
{
    private static readonly ConditionalWeakTable<Scene, IShaderRegistry> registries = new();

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
    public static Shader Find(Scene scene, string shaderName) => new(shaderName, Registry(scene).IsSupported(shaderName));

    private sealed class NoShaders : IShaderRegistry
    {
        public static readonly NoShaders Instance = new();

        public bool IsSupported(string shaderName) => false;
    }
}
