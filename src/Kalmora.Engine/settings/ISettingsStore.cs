namespace Kalmora.Platform;

/// <summary>
/// Player settings as typed key/value pairs. A key holds one type at a time: setting it with another
/// type replaces the old value, and reading it with a getter of a different type returns that
/// getter's default (an int is never read back as a float, nor the other way round). Keys compare
/// ordinally. Setters only change the values in memory; <see cref="Save"/> makes them persistent.
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);

    bool HasKey(string key);
    void DeleteKey(string key);

    /// <summary>Writes the current values to storage. Failures are logged, never thrown.</summary>
    void Save();
}
