namespace Kalmora.Platform;

/// <summary>The shaders a backend can draw with, filled by the backend when it starts.</summary>
public interface IShaderRegistry
{
    bool IsSupported(string shaderName);

    /// <summary>Why the backend cannot draw the named shader (a file missing, a compile failure); null when it can or does not say.</summary>
    string? Problem(string shaderName) => null;
}
