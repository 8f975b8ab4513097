using Kalmora.LevelSystem;
using Kalmora.Platform;
using Kalmora.SaveStress;
using Kalmora.SoundSystem;
using Kalmora.VibrationSystem;

// Saves progress and settings through the game's settings store as fast as it can, until it is
// killed: each round moves the level on by one, sets the other values from it, saves, and then
// prints the level on a line of its own, so that whoever reads the output knows which saves have
// finished. Carries on from the level stored in the file. Given a moment and a count, the save after
// that many finished saves stops at that moment instead, says so on a line and waits to be killed
// (see StoppingFiles).
if (args.Length != 1 && !(args.Length == 3 && StoppingFiles.Moments.Contains(args[1]) && int.TryParse(args[2], out _)))
{
    Console.Error.WriteLine($"usage: Kalmora.SaveStress SETTINGS_FILE [{string.Join("|", StoppingFiles.Moments)} SAVES]");
    return 2;
}

var log = new ConsoleLog { ShowInfo = false };
var store = args.Length == 3
    ? new JsonSettingsStore(args[0], log, new StoppingFiles(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture)))
    : new JsonSettingsStore(args[0], log);
int level = store.GetInt(LevelManager.SaveKey, 0);
while (true)
{
    level++;
    store.SetInt(LevelManager.SaveKey, level);
    store.SetFloat(SoundManager.MusicVolumeKey, SaveStressValues.MusicVolume(level));
    store.SetFloat(SoundManager.SoundVolumeKey, SaveStressValues.SoundVolume(level));
    store.SetInt(VibrationManager.VibrationKey, level % 2);
    store.SetString(SaveStressValues.NoteKey, SaveStressValues.Note(level));
    store.Save();
    Console.Out.WriteLine(level);
}
