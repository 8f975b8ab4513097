/*
 * Writes a real settings file holding one bad entry beside two good ones, starts a game on it and
 * looks at what reached the display settings, the scene, a panel and the sound manager. The same
 * assertions serve each bad entry, because the display and music values must all end at their
 * defaults whichever key was spoiled.
 */
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.SoundSystem;
using Kalmora.Tests.Rules;

namespace Kalmora.Tests.Screens;

/// <summary>Stored display and volume choices the game never writes: each gives its default with one warning, and every other key is kept.</summary>
public sealed class StoredSettingsTests
{
    private static LevelDatabase Level() => FlowFixture.Levels(new MultiLevelSetting([FlowFixture.Standing("only", new ScoreVictoryCondition(48))]));

    /// <summary>
    /// Entries go wrong in two ways: a type the key does not take, such as "big" or 1.25 for the
    /// text size, or the right type with a value outside the choices, such as 333 or a volume of
    /// 7.5.
    /// </summary>
    public static TheoryData<string, string> BadValues => new()
    {
        { DisplaySettings.UiScaleKey, """{ "type": "int", "value": 333 }""" },
        { DisplaySettings.UiScaleKey, """{ "type": "int", "value": 0 }""" },
        { DisplaySettings.UiScaleKey, """{ "type": "string", "value": "big" }""" },
        { DisplaySettings.UiScaleKey, """{ "type": "float", "value": 1.25 }""" },
        { DisplaySettings.ReducedMotionKey, """{ "type": "int", "value": 7 }""" },
        { DisplaySettings.ReducedMotionKey, """{ "type": "int", "value": -1 }""" },
        { DisplaySettings.ReducedMotionKey, """{ "type": "string", "value": "yes" }""" },
        { SoundManager.MusicVolumeKey, """{ "type": "float", "value": 7.5 }""" },
        { SoundManager.MusicVolumeKey, """{ "type": "string", "value": "loud" }""" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_stored_value_gives_the_default_and_a_warning_and_loses_nothing_else(string key, string entry)
    {
        var dir = Directory.CreateTempSubdirectory("kalmora-stored-settings-").FullName;
        try
        {
            var path = Path.Combine(dir, "settings.json");
            File.WriteAllText(path, "{ \"Level\": { \"type\": \"int\", \"value\": 3 }, \"SoundVolume\": { \"type\": \"float\", \"value\": 0.25 }, " +
                "\"" + key + "\": " + entry + " }");
            var log = new Kalmora.Tests.Platform.TestLog();
            var store = new JsonSettingsStore(path, log);
            var f = new FlowFixture(Level(), store);
            var display = f.Game.Screens.Display;

            Assert.Equal(DisplaySettings.DefaultUiScale, display.UiScale);
            Assert.False(display.ReducedMotion);
            Assert.False(f.Scene.ReducedMotion);
            Assert.Equal(1f, f.Game.PausePanel.Node.LocalScale.X);
            Assert.Equal(1f, f.Game.SoundManager.MusicVolume);
            Assert.Equal(0.25f, f.Game.SoundManager.SoundVolume);
            // The good entries differ from the defaults checked above, so a store that dropped the
            // whole file would fail here.
            Assert.Equal(3, f.Game.LevelManager.CurrentLevel);
            // The store and the game write to separate logs, and either may report the entry, so
            // both are searched and the single warning is counted across them.
            var warnings = log.Lines.Concat(f.Log.Lines).Where(l => l.StartsWith("warning", StringComparison.Ordinal) && l.Contains(key, StringComparison.Ordinal)).ToList();
            Assert.Single(warnings);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
