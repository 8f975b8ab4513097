namespace Kalmora.SpecialCells;

/// <summary>The looks of the special cells as read from the cell catalogue, one of each type.</summary>
public sealed class SpecialLooks
{
    private readonly Dictionary<Type, object> looks = [];

    internal void Add(Type type, object look) => looks.Add(type, look);

    /// <summary>The look of the type; a kind asking for a look no kind reads is a fault of the list of kinds.</summary>
    public T Get<T>() where T : class =>
        looks.TryGetValue(typeof(T), out var look)
            ? (T)look
            : throw new InvalidOperationException($"no special-cell kind reads a look of type {typeof(T).Name}");

    /// <summary>Reads the section of every kind (once for a section kinds share) from the catalogue's root.</summary>
    public static SpecialLooks Read(Content.ContentNode root, IReadOnlyList<SpecialCellKind> kinds)
    {
        var read = new SpecialLooks();
        foreach (var kind in kinds)
        {
            if (!read.looks.ContainsKey(kind.Look.Type)) read.Add(kind.Look.Type, kind.Look.Read(root.Required(kind.Look.Section)));
        }
        return read;
    }
}
