/*
 * Tests VibrationManager on its own node, without a scene, against a settings store in memory and
 * a recording platform. Make puts the three together, and either dependency may be null. The tests
 * follow a call along its path: the stored switch decides whether a vibration goes on, the API
 * level read from the system's description picks effect objects or the old calls, and the service
 * is looked up on the way. Most compare VibratorCalls, which leaves the lookups out.
 */
using Kalmora.Platform;
using Kalmora.VibrationSystem;

namespace Kalmora.Tests.Vibration;

public sealed class VibrationManagerTests
{
    private static VibrationManager Make(ISettingsStore? store, IVibrationPlatform? platform)
    {
        var manager = new Node("Vibration").AddComponent<VibrationManager>();
        manager.SettingsStore = store;
        manager.Platform = platform;
        return manager;
    }

    /// <summary>
    /// A null row stores nothing at all, which counts as on. Values other than 1, such as 2 and -1,
    /// count as off, so this is not a test for non-zero.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_a_stored_one_means_on_and_no_stored_value_means_on(int? stored, bool expected)
    {
        var store = new MemorySettingsStore();
        if (stored is int value) store.SetInt("Vibration_Enabled", value);

        Assert.Equal(expected, Make(store, null).Enabled);
    }

    /// <summary>
    /// The first read of Enabled fixes the value for that manager. A 0 written to the store behind
    /// its back goes unnoticed, while a new manager on the same store sees it.
    /// </summary>
    [Fact]
    public void The_switch_is_read_from_the_store_once()
    {
        var store = new MemorySettingsStore();
        var manager = Make(store, null);
        Assert.True(manager.Enabled);

        store.SetInt(VibrationManager.VibrationKey, 0);

        Assert.True(manager.Enabled);
        Assert.False(Make(store, null).Enabled);
    }

    [Fact]
    public void Switching_off_stores_and_saves_a_zero_and_then_nothing_reaches_the_vibrator()
    {
        var store = new MemorySettingsStore();
        var platform = new RecordingVibrationPlatform();
        var manager = Make(store, platform);

        manager.Enabled = false;
        // The fallback of -5 cannot be mistaken for a stored 0 or 1, so a value that was not
        // written fails here.
        Assert.Equal(0, store.GetInt("Vibration_Enabled", -5));
        // Setting the switch must save as well as store: one save for off, a second for on.
        Assert.Equal(1, store.SaveCount);
        Assert.False(manager.Enabled);

        manager.VibratePop();
        manager.VibratePeek();
        manager.VibrateNope();
        manager.Vibrate(80);
        manager.Vibrate([0, 20], -1);
        // Calls and not VibratorCalls: with the switch off, even the service lookup is skipped.
        Assert.Empty(platform.Calls);

        manager.Enabled = true;
        Assert.Equal(1, store.GetInt("Vibration_Enabled", -5));
        Assert.Equal(2, store.SaveCount);
        manager.VibratePop();
        Assert.Equal(["CreateOneShot(50, -1)", "Vibrate(one-shot 50, -1)"], platform.VibratorCalls);
    }

    /// <summary>
    /// The border lies between API levels 25 and 26: from 26 on, an effect is created and then
    /// played, below it the old Vibrate overloads are called. A pop lasts 50, a peek 100, and a
    /// nope is the pattern 0, 50, 50, 50 without repeat. A description with no level in it counts
    /// as 0 and gets the old calls too. Expected calls are joined with a bar because an attribute
    /// row is easier to read with one string.
    /// </summary>
    [Theory]
    [InlineData("phone system 12, API-31", true, "pop", "CreateOneShot(50, -1)|Vibrate(one-shot 50, -1)")]
    [InlineData("phone system 8.0.0, API-26", true, "pop", "CreateOneShot(50, -1)|Vibrate(one-shot 50, -1)")]
    [InlineData("phone system 7.1.2, API-25", true, "pop", "Vibrate(50)")]
    [InlineData("phone system 12, API-31", true, "peek", "CreateOneShot(100, -1)|Vibrate(one-shot 100, -1)")]
    [InlineData("phone system 5.0, API-21", true, "peek", "Vibrate(100)")]
    [InlineData("phone system 8.0.0, API-26", true, "nope", "CreateWaveform([0, 50, 50, 50], -1)|Vibrate(waveform [0, 50, 50, 50], -1)")]
    [InlineData("phone system 7.1.2, API-25", true, "nope", "Vibrate([0, 50, 50, 50], -1)")]
    [InlineData("phone system 12, API-31", true, "pattern", "CreateWaveform([10, 30, 20], 1)|Vibrate(waveform [10, 30, 20], 1)")]
    [InlineData("phone system 7.1.2, API-25", true, "pattern", "Vibrate([10, 30, 20], 1)")]
    // Not the phone's system: API level 0, whatever the description says, so the old calls.
    [InlineData("Linux 6.8 API-31", false, "pop", "Vibrate(50)")]
    [InlineData("phone system 12 (no level)", true, "pop", "Vibrate(50)")]
    public void The_api_level_picks_the_effect_calls_or_the_old_calls(string description, bool isPhone, string action, string expected)
    {
        var platform = new RecordingVibrationPlatform(description, isPhone);
        var manager = Make(new MemorySettingsStore(), platform);

        switch (action)
        {
            case "pop": manager.VibratePop(); break;
            case "peek": manager.VibratePeek(); break;
            case "nope": manager.VibrateNope(); break;
            default: manager.Vibrate([10, 30, 20], 1); break;
        }

        Assert.Equal(expected.Split('|'), platform.VibratorCalls);
    }

    /// <summary>
    /// At most two digits are read, so API-123 gives 12. The digits must follow the marker
    /// directly, which makes API-x1 give 0, and the marker is matched by case, so api-31 gives 0.
    /// No description at all is 0 as well.
    /// </summary>
    [Theory]
    [InlineData("phone system 12, API-31", 31)]
    [InlineData("API-29", 29)]
    [InlineData("phone system 4.4 (API-9)", 9)]
    [InlineData("API-123", 12)]
    [InlineData("API-", 0)]
    [InlineData("API-x1", 0)]
    [InlineData("phone system 12", 0)]
    [InlineData("api-31", 0)]
    [InlineData(null, 0)]
    public void The_api_level_is_the_number_after_the_api_marker(string? description, int expected) =>
        Assert.Equal(expected, VibrationManager.ParseAndroidVersion(description));

    [Fact]
    public void The_api_level_comes_from_the_systems_description_and_is_zero_elsewhere()
    {
        Assert.Equal(31, Make(null, new RecordingVibrationPlatform("phone system 12, API-31")).AndroidVersion);
        // The same description gives 0 once the platform says it is not the phone's system, so the
        // text alone does not decide.
        Assert.Equal(0, Make(null, new RecordingVibrationPlatform("phone system 12, API-31", isPhoneSystem: false)).AndroidVersion);
        Assert.Equal(0, Make(null, null).AndroidVersion);
    }

    /// <summary>
    /// The switch holds back vibrations only. Cancel must still get through, or one already running
    /// could not be stopped after switching off.
    /// </summary>
    [Fact]
    public void With_the_switch_off_the_vibrator_is_still_asked_and_cancelled()
    {
        var store = new MemorySettingsStore();
        store.SetInt(VibrationManager.VibrationKey, 0);
        // The answer is set to false because true is the default; the manager has to pass on what
        // the vibrator said.
        var platform = new RecordingVibrationPlatform { HasVibratorAnswer = false };
        var manager = Make(store, platform);

        Assert.False(manager.HasVibrator());
        manager.Cancel();

        Assert.Equal(["HasVibrator", "Cancel"], platform.VibratorCalls);
    }

    [Fact]
    public void The_service_and_the_effect_class_are_looked_up_once()
    {
        var platform = new RecordingVibrationPlatform();
        var manager = Make(new MemorySettingsStore(), platform);

        manager.VibratePop();
        manager.VibrateNope();
        manager.VibratePop();
        Assert.True(manager.HasVibrator());

        Assert.Equal(1, platform.Calls.Count(c => c == "GetSystemService(vibrator)"));
        Assert.Equal(1, platform.Calls.Count(c => c == "GetVibrationEffectClass"));
        // Each pop and the nope make two calls, one to create the effect and one to play it: 2 + 2
        // + 2, plus one for HasVibrator, is 7.
        Assert.Equal(7, platform.VibratorCalls.Count());
    }

    /// <summary>
    /// Only a service that was found is kept. A failed lookup is tried again on a later call, so
    /// the manager starts to work once the system has a vibrator.
    /// </summary>
    [Fact]
    public void Without_a_vibrator_service_the_calls_do_nothing_until_the_system_answers_one()
    {
        var platform = new RecordingVibrationPlatform { HasService = false };
        var manager = Make(new MemorySettingsStore(), platform);

        manager.VibratePop();
        manager.Cancel();
        Assert.False(manager.HasVibrator());
        Assert.Empty(platform.VibratorCalls);

        platform.HasService = true;
        manager.VibratePop();
        Assert.Equal(["CreateOneShot(50, -1)", "Vibrate(one-shot 50, -1)"], platform.VibratorCalls);

        // Without any platform the calls must also do nothing, and not throw.
        var alone = Make(new MemorySettingsStore(), null);
        alone.VibratePop();
        alone.Cancel();
        Assert.False(alone.HasVibrator());
    }

    [Fact]
    public void Without_a_settings_store_the_switch_cannot_be_read()
    {
        var manager = Make(null, new RecordingVibrationPlatform());

        Assert.Throws<InvalidOperationException>(() => manager.Enabled);
        // A vibration asks for the switch first, so it throws the same way even though a platform
        // is there.
        Assert.Throws<InvalidOperationException>(manager.VibratePop);
    }
}
