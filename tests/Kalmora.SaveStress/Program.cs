using Kalmora.LevelSystem;
using Kalmora.Platform;
using Kalmora.SaveStress;
using Kalmora.SoundSystem;
using Kalmora.VibrationSystem;

// Saves progress and settings through the game's settings store as fast as it can, until it is
// killed: each round moves the level on by one, sets the other values from it, saves, and then
// prints the level on a line of its own, so that whoever reads the output knows which saves have
// finished. Carries on from the level stored in the file.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Kalmora.SaveStress SETTINGS_FILE");
    return 2;
}

var store = new JsonSettingsStore(args[0], new ConsoleLog { ShowInfo = false });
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
