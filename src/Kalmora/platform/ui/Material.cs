namespace Kalmora.Platform;

/// <summary>
/// A shader and its parameters, by name. The backend reads the parameters when it draws; game code
/// never touches the GPU. Filled in by the shader effects.
/// </summary>
public sealed class Material
{
    public Material(string shaderName) => ShaderName = shaderName;

    public string ShaderName { get; }
}
