namespace Kalmora.Platform;

/// <summary>
/// The two file steps of a settings save that can fail on a player's machine: writing the temporary
/// file, and putting it in place of the old one. The store uses the system's (<see cref="SystemSettingsFiles"/>);
/// a test hands it a disk that fills up or a replace that fails.
/// </summary>
public interface ISettingsFiles
{
    /// <summary>Opens the temporary file for writing, emptied.</summary>
    Stream CreateTemporary(string path);

    /// <summary>Renames the complete temporary file over the settings file in one step.</summary>
    void Replace(string temporaryPath, string settingsPath);
}
