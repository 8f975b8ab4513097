namespace Kalmora.Platform;

/// <summary>The shaders a backend can draw with, filled by the backend when it starts.</summary>
public interface IShaderRegistry
{
    bool IsSupported(string shaderName);
}
