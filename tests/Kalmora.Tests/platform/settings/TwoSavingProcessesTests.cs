using Kalmora.Platform;
using Kalmora.SaveStress;
using Kalmora.SoundSystem;

namespace Kalmora.Tests.Platform.Settings;

/// <summary>
/// Two processes that save the same settings file in a tight loop (as two games would, were the data
/// folder not locked): each writes a temporary file of its own, so neither can rename the other's
/// half-written file into place. Every save works, and the file always holds one whole save.
/// </summary>
public sealed class TwoSavingProcessesTests : IDisposable
{
    private const int Rounds = 3;
    private const int SavesEach = 150;
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(60);

    private readonly TempFolder folder = new();

    private string SettingsPath => folder.File("settings.json");

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task Two_processes_saving_one_file_at_once_never_tear_it_nor_fail_a_save()
    {
        for (int round = 1; round <= Rounds; round++)
        {
            using var first = SaveLoopProcess.SaveStress.Start(SettingsPath);
            using var second = SaveLoopProcess.SaveStress.Start(SettingsPath);
            var firstErrors = first.StandardError.ReadToEndAsync();
            var secondErrors = second.StandardError.ReadToEndAsync();
            try
            {
                await Task.WhenAll(ReadSaves(first, firstErrors), ReadSaves(second, secondErrors));
            }
            finally
            {
                first.Kill();
                second.Kill();
                await Task.WhenAll(first.WaitForExitAsync(), second.WaitForExitAsync()).WaitAsync(patience);
            }
            Assert.Equal("", await firstErrors);
            Assert.Equal("", await secondErrors);

            var log = new RecordingLog();
            var store = new JsonSettingsStore(SettingsPath, log);
            Assert.True(log.Warnings.Count == 0 && log.Errors.Count == 0, $"round {round}: {string.Join(" ", log.Warnings.Concat(log.Errors))}");
            int level = store.GetInt(Kalmora.LevelSystem.LevelManager.SaveKey, -1);
            Assert.True(level > 0, $"round {round}: no level stored");
            Assert.Equal(SaveStressValues.MusicVolume(level), store.GetFloat(SoundManager.MusicVolumeKey, -1f));
            Assert.Equal(SaveStressValues.Note(level), store.GetString(SaveStressValues.NoteKey));
        }
    }

    private static async Task ReadSaves(System.Diagnostics.Process process, Task<string> errors)
    {
        for (int saves = 0; saves < SavesEach; saves++)
        {
            _ = await process.StandardOutput.ReadLineAsync().WaitAsync(patience)
                ?? throw new InvalidOperationException($"the save loop ended by itself: {await errors}");
        }
    }
}
