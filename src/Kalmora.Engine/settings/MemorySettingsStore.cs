namespace Kalmora.Platform;

/// <summary>
/// Settings that live only as long as the process: for tests and headless runs, and the values in
/// memory of the file store. Numbers are kept unboxed, so that writing a key that is already there
/// (the play time, every frame) allocates nothing. Saving stores nothing and only counts the calls,
/// so tests of other components can check that they saved.
/// </summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    /// <summary>A copy of every entry with its value boxed as int, float or string; for writing the file, not for frames.</summary>
    internal IReadOnlyDictionary<string, object> Entries
    {
        get
        {
            var entries = new Dictionary<string, object>(values.Count, StringComparer.Ordinal);
            foreach (var (key, value) in values) entries.Add(key, value.Boxed());
            return entries;
        }
    }

    public int GetInt(string key, int defaultValue = 0) => TryFind(key, out var value) && value.Kind == Kind.Int ? value.Int : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Value(Kind.Int, value, 0f, null));

    public float GetFloat(string key, float defaultValue = 0f) => TryFind(key, out var value) && value.Kind == Kind.Float ? value.Float : defaultValue;

    public void SetFloat(string key, float value) => Put(key, new Value(Kind.Float, 0, value, null));

    public string GetString(string key, string defaultValue = "") => TryFind(key, out var value) && value.Kind == Kind.Text ? value.Text! : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Value(Kind.Text, 0, 0f, value));
    }

    public bool HasKey(string key) => TryFind(key, out _);

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        values.Remove(key);
    }

    public void Save() => SaveCount++;

    private bool TryFind(string key, out Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out value);
    }

    private void Put(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
    }

    private enum Kind : byte
    {
        Int,
        Float,
        Text,
    }

    /// <summary>One stored value: its type and, in the field of that type, the value itself.</summary>
    private readonly record struct Value(Kind Kind, int Int, float Float, string? Text)
    {
        public object Boxed() => Kind switch
        {
            Kind.Int => Int,
            Kind.Float => Float,
            _ => Text!,
        };
    }
}
