using Kalmora.Platform;

namespace Kalmora.Tests.Platform.Settings;

/// <summary>
/// The settings save's file steps with faults a test puts in: another way of opening the temporary
/// file (a full disk, a disk that fills halfway), and something that happens just before the
/// replace (a look at both files, a failure), and another folder flush (one that fails, or one
/// that looks at the file it makes durable). Unset, each step is the system's.
/// </summary>
internal sealed class ScriptedSettingsFiles : ISettingsFiles
{
    public Func<string, Stream>? CreateTemporaryFile { get; set; }

    public Action? BeforeReplace { get; set; }

    public Action<string>? FlushingFolder { get; set; }

    public Stream CreateTemporary(string path) =>
        CreateTemporaryFile != null ? CreateTemporaryFile(path) : SystemSettingsFiles.Instance.CreateTemporary(path);

    public void Replace(string temporaryPath, string settingsPath)
    {
        BeforeReplace?.Invoke();
        SystemSettingsFiles.Instance.Replace(temporaryPath, settingsPath);
    }

    public void FlushFolder(string folder)
    {
        if (FlushingFolder != null) FlushingFolder(folder);
        else SystemSettingsFiles.Instance.FlushFolder(folder);
    }
}
