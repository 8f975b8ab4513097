namespace Kalmora.Content;

/// <summary>Bad authored content: names the file, the field (a path such as levels[3].parts[0].route) and the fault.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string field, string fault)
        : base(field.Length == 0 ? $"{file}: {fault}" : $"{file}: {field}: {fault}")
    {
        File = file;
        Field = field;
        Fault = fault;
    }

    public string File { get; }
    public string Field { get; }
    public string Fault { get; }
}
