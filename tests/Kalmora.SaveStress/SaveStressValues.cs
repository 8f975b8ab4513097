namespace Kalmora.SaveStress;

/// <summary>The values the save loop stores beside a level, so that a reader can tell a whole save from a mixed one.</summary>
public static class SaveStressValues
{
    public const string NoteKey = "SaveStressNote";

    public static float MusicVolume(int level) => level % 101 / 100f;

    public static float SoundVolume(int level) => 1f - level % 97 / 96f;

    /// <summary>A text long enough that a save takes more than one write.</summary>
    public static string Note(int level) => $"level {level}: " + new string((char)('a' + level % 26), 6000);
}
