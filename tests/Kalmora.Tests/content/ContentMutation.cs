namespace Kalmora.Tests.Content;

/// <summary>The kinds of damage done to a content file.</summary>
public enum MutationKind
{
    /// <summary>The shipped file as it is: the control case, which must load.</summary>
    Unchanged,
    MissingFile,
    EmptyFile,
    DeletedField,
    WrongType,
    OutOfRangeNumber,
    OddText,
    DuplicatedKey,
    Truncated,
    FlippedBytes,

    /// <summary>A field no reader knows, planted in an object: must be refused, naming that field.</summary>
    PlantedField,

    /// <summary>A section of the file's top level removed: must be refused, naming that section.</summary>
    MissingSection,
}

/// <summary>
/// One damaged version of one content file. Bytes is null for a file that is removed. Path is the
/// field the damage was done at, written as the loader writes it (levels[3].goal.score; "" for the
/// root), or null for damage to the raw bytes that has no field of its own.
/// For the control case Bytes are the shipped bytes.
/// </summary>
public sealed record ContentMutation(string File, int Index, MutationKind Kind, string? Path, string Description, byte[]? Bytes)
{
    public override string ToString() => $"{File} case {Index} ({Kind}{(Path == null ? "" : " at " + (Path.Length == 0 ? "the root" : Path))}): {Description}";
}
