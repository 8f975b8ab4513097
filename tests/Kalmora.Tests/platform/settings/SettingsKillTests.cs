using Kalmora.Platform;
using Kalmora.SaveStress;
using Kalmora.SoundSystem;
using Kalmora.VibrationSystem;
using Xunit.Abstractions;

namespace Kalmora.Tests.Platform.Settings;

/// <summary>
/// A process that saves in a tight loop is killed (SIGKILL, no chance to tidy up) at random moments,
/// again and again. After every kill the settings file must be a whole settings file, from one save,
/// and the level in it must never go back, nor behind a save the process had finished. Beside the
/// random moments, the save loop is stopped and killed at each moment of a save in turn: halfway
/// through writing the temporary file, before the rename, and after it.
/// </summary>
public sealed class SettingsKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 60;
    private const int KillsPerMoment = 3;
    private const int Seed = 20240611;
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(60);

    private readonly TempFolder folder = new();

    private string SettingsPath => folder.File("settings.json");

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task Killing_the_saving_process_at_any_moment_never_tears_the_file_nor_loses_a_finished_save()
    {
        var child = SaveLoopProcess.SaveStress;
        var random = new Random(Seed);
        int stored = 0, finished = 0, killedMidSave = 0;

        for (int kill = 1; kill <= Kills; kill++)
        {
            using var process = child.Start(SettingsPath);
            var errors = process.StandardError.ReadToEndAsync();
            try
            {
                for (int saves = 1 + random.Next(20); saves > 0; saves--)
                {
                    var line = await process.StandardOutput.ReadLineAsync().WaitAsync(patience)
                        ?? throw new InvalidOperationException($"{child.Name} ended by itself: {await errors}");
                    finished = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
                }
                Thread.SpinWait(random.Next(200_000));
            }
            finally
            {
                process.Kill();
                await process.WaitForExitAsync().WaitAsync(patience);
            }

            // Lines written before the kill and not read yet are saves that finished too; a line cut
            // off by the kill is left out.
            var rest = (await process.StandardOutput.ReadToEndAsync()).Split('\n');
            for (int i = 0; i < rest.Length - 1; i++) finished = int.Parse(rest[i], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal("", await errors);
            if (JsonSettingsStore.TempPathFor(SettingsPath, process.Id) is { } temp && File.Exists(temp)) killedMidSave++;

            int level = ReadBack(child, kill);
            Assert.True(level >= finished, $"kill {kill}: level {level} is behind the finished save of level {finished}");
            Assert.True(level <= finished + 1, $"kill {kill}: level {level} is ahead of the save that was under way ({finished + 1})");
            Assert.True(level >= stored, $"kill {kill}: level {level} went back from {stored}");
            stored = level;
        }

        output.WriteLine($"{Kills} kills at random moments; the last stored level is {stored}; {killedMidSave} kills left a temporary file behind");

        // Now at each moment of a save in turn; the level must be the last finished save's until
        // the rename, and the new one from the rename on.
        int kills = Kills;
        foreach (var moment in StoppingFiles.Moments)
        {
            for (int i = 0; i < KillsPerMoment; i++)
            {
                kills++;
                // The loop carries on from the level in the file.
                finished = stored;
                int saves = random.Next(4);
                using var process = child.Start(SettingsPath, moment, saves.ToString(System.Globalization.CultureInfo.InvariantCulture));
                var errors = process.StandardError.ReadToEndAsync();
                string? line;
                try
                {
                    while ((line = await process.StandardOutput.ReadLineAsync().WaitAsync(patience)) is { } read && read != moment)
                        finished = int.Parse(read, System.Globalization.CultureInfo.InvariantCulture);
                }
                finally
                {
                    process.Kill();
                    await process.WaitForExitAsync().WaitAsync(patience);
                }
                Assert.True(line == moment, $"{moment}: the save loop ended before it stopped there: {await errors}");
                Assert.Equal("", await errors);
                bool tempLeft = File.Exists(JsonSettingsStore.TempPathFor(SettingsPath, process.Id));
                if (tempLeft) killedMidSave++;
                Assert.True(tempLeft == (moment != StoppingFiles.Flushing), $"{moment}: temporary file left: {tempLeft}");

                int level = ReadBack(child, kills);
                Assert.Equal(moment == StoppingFiles.Flushing ? finished + 1 : finished, level);
                Assert.True(level >= stored, $"{moment}: level {level} went back from {stored}");
                stored = level;
            }
        }
        Assert.True(killedMidSave >= 2 * KillsPerMoment, $"only {killedMidSave} kills landed in the middle of a save");
    }

    /// <summary>Opens the file as the game would and checks that it holds one whole save.</summary>
    private int ReadBack(SaveLoopProcess child, int kill)
    {
        var log = new RecordingLog();
        var store = new JsonSettingsStore(SettingsPath, log);
        Assert.True(log.Warnings.Count == 0 && log.Errors.Count == 0, $"kill {kill}: {string.Join(" ", log.Warnings.Concat(log.Errors))}");
        int level = store.GetInt(child.LevelKey, -1);
        Assert.True(level > 0, $"kill {kill}: no level stored");
        if (child == SaveLoopProcess.SaveStress)
        {
            // The save loop stores these beside each level: all from one save, never a mix.
            Assert.Equal(SaveStressValues.MusicVolume(level), store.GetFloat(SoundManager.MusicVolumeKey, -1f));
            Assert.Equal(SaveStressValues.SoundVolume(level), store.GetFloat(SoundManager.SoundVolumeKey, -1f));
            Assert.Equal(level % 2, store.GetInt(VibrationManager.VibrationKey, -1));
            Assert.Equal(SaveStressValues.Note(level), store.GetString(SaveStressValues.NoteKey));
        }
        return level;
    }
}
