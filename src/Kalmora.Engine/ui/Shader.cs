namespace Kalmora.Platform;

/// <summary>
/// A shader as the game sees it: a name that the backend knows how to draw, and whether this
/// backend can draw it. Game code never holds the compiled program; get one from
/// <see cref="SceneShaders.Find"/> so that the answer comes from the running backend.
/// </summary>
public sealed class Shader
{
    public Shader(string name, bool isSupported, string? problem = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        IsSupported = isSupported;
        Problem = isSupported ? null : problem;
    }

    public string Name { get; }

    /// <summary>Whether the backend compiled this shader and draws with it.</summary>
    public bool IsSupported { get; }

    /// <summary>Why the backend cannot draw it, when it says; null otherwise.</summary>
    public string? Problem { get; }

    public override string ToString() => Name;
}
