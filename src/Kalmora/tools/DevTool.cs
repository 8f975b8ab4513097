using Kalmora.Platform;

namespace Kalmora;

/// <summary>
/// A developer tool the command line can run instead of the game: chosen by its option and, for
/// the options that name one, its name (<c>--demo sounds</c>, <c>--gallery cells</c>), or by the
/// option alone when the option's value is the tool's input (<c>--preview-route FILE</c>).
/// </summary>
/// <param name="Option">The command-line option that chooses it.</param>
/// <param name="Name">The option's value that chooses it; null when the value is the tool's input.</param>
/// <param name="NeedsContent">Whether it cannot run without the content folder.</param>
/// <param name="Build">Composes the tool into the scene; the caller loads the scene.</param>
public sealed record DevTool(string Option, string? Name, bool NeedsContent, Action<Scene, ToolStart> Build)
{
    /// <summary>Reads and checks what the tool reads before any window opens; throws ContentException. Null when it reads nothing early.</summary>
    public Action<ToolStart>? Check { get; init; }

    /// <summary>How the command line writes it, for messages: "--demo sounds", "--preview-route".</summary>
    public string Label => Name == null ? Option : $"{Option} {Name}";
}
