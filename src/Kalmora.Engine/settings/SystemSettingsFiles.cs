namespace Kalmora.Platform;

/// <summary>The settings save's file steps as the system does them.</summary>
public sealed class SystemSettingsFiles : ISettingsFiles
{
    public static readonly SystemSettingsFiles Instance = new();

    private SystemSettingsFiles() { }

    public Stream CreateTemporary(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    public void Replace(string temporaryPath, string settingsPath) => File.Move(temporaryPath, settingsPath, overwrite: true);
}
