namespace Kalmora.Platform;

/// <summary>
/// The shader registry of a scene that is never drawn (headless play): every shader counts as
/// supported, so materials are made and driven as in a window, unseen, as sounds run their course
/// unheard on the silent audio device; and no line reports a shader that nothing would draw.
/// </summary>
public sealed class UnseenShaders : IShaderRegistry
{
    public bool IsSupported(string shaderName) => true;
}
