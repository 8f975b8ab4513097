namespace Kalmora.Platform;

/// <summary>
/// The shader registry of a scene's backend. The host sets it once for its scene, before the scene
/// is composed; a scene without one (tests, tools, a backend without shaders) supports none.
/// </summary>
public sealed class SceneShaders
{
    private readonly HashSet<string> reported = new();
    private IShaderRegistry registry = NoShaders.Instance;

    internal SceneShaders()
    {
    }

    public IShaderRegistry Registry
    {
        get => registry;
        set => registry = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The named shader, marked supported when the scene's backend draws it.</summary>
    public Shader Find(string shaderName)
    {
        bool supported = registry.IsSupported(shaderName);
        return new(shaderName, supported, supported ? null : registry.Problem(shaderName));
    }

    /// <summary>
    /// True the first time it is asked for this shader in this scene: a shader the backend lacks is
    /// told once, however many components would draw with it.
    /// </summary>
    public bool FirstReportOfUnsupported(string shaderName) => reported.Add(shaderName);

    private sealed class NoShaders : IShaderRegistry
    {
        public static readonly NoShaders Instance = new();

        public bool IsSupported(string shaderName) => false;
    }
}
