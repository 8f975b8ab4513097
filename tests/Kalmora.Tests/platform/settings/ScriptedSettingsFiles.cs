using Kalmora.Platform;

namespace Kalmora.Tests.Platform.Settings;

/// <summary>
/// The settings save's file steps with faults a test puts in: another way of opening the temporary
/// file (a full disk, a disk that fills halfway), and something that happens just before the
/// replace (a look at both files, a failure). Unset, each step is the system's.
/// </summary>
internal sealed class ScriptedSettingsFiles : ISettingsFiles
{
    public Func<string, Stream>? CreateTemporaryFile { get; set; }

    public Action? BeforeReplace { get; set; }

    public Stream CreateTemporary(string path) =>
        CreateTemporaryFile != null ? CreateTemporaryFile(path) : SystemSettingsFiles.Instance.CreateTemporary(path);

    public void Replace(string temporaryPath, string settingsPath)
    {
        BeforeReplace?.Invoke();
        SystemSettingsFiles.Instance.Replace(temporaryPath, settingsPath);
    }
}
