namespace Kalmora.Platform;

/// <summary>
/// The file steps of a settings save that can fail on a player's machine: writing the temporary
/// file, putting it in place of the old one, and flushing the folder so that the rename lasts. The store uses the system's (<see cref="SystemSettingsFiles"/>);
/// a test hands it a disk that fills up or a replace that fails.
/// </summary>
public interface ISettingsFiles
{
    /// <summary>Opens the temporary file for writing, emptied.</summary>
    Stream CreateTemporary(string path);

    /// <summary>Renames the complete temporary file over the settings file in one step.</summary>
    void Replace(string temporaryPath, string settingsPath);

    /// <summary>
    /// Makes the rename in the folder durable: without it a power cut can bring back the old file.
    /// A folder that cannot be flushed throws an <see cref="IOException"/>, a failed save like any other.
    /// </summary>
    void FlushFolder(string folder);
}
