using Kalmora.Content;

namespace Kalmora.SpecialCells;

/// <summary>A section of the cell catalogue (cells.json) and its reader, which checks it and makes the look.</summary>
public sealed class LookReader
{
    private LookReader(string section, Type type, Func<ContentNode, object> read)
    {
        Section = section;
        Type = type;
        Read = read;
    }

    public string Section { get; }

    /// <summary>The type of the look it makes.</summary>
    public Type Type { get; }

    public Func<ContentNode, object> Read { get; }

    public static LookReader Of<T>(string section, Func<ContentNode, T> read) where T : class =>
        new(section, typeof(T), node => read(node));
}
