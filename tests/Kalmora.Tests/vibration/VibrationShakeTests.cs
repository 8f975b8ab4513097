/*
 * Checks that vibration calls made through a ShakeVibrationPlatform show up as movement of a scene
 * node carrying a VibrationShake. Each test builds its own scene with Arrange, starts a vibration
 * on the platform, then advances the scene by fixed frames and reads the node's position. Nothing
 * moves between steps, so the frame counts are worked out from the pulse lengths in milliseconds
 * at 1/64 s (15.625 ms) a frame.
 */
using System.Numerics;
using Kalmora.Platform;
using Kalmora.Tests.Platform;
using Kalmora.VibrationSystem;

namespace Kalmora.Tests.Vibration;

public sealed class VibrationShakeTests
{
    /// <summary>
    /// Not the origin, so a shake that ended by resetting the node to zero would fail the tests.
    /// </summary>
    private static readonly Vector2 Rest = new(10f, 20f);

    /// <summary>A loaded scene at time scale 0 with a shaking board node resting at (10, 20).</summary>
    private static (Scene Scene, VibrationShake Shake, ShakeVibrationPlatform Platform) Arrange()
    {
        var scene = TestScene.CreateWithCanvas(out _, out var canvas);
        // With game time stopped, the shake can only advance on time that ignores the scale.
        scene.Clock.TimeScale = 0f;
        var board = canvas.CreateChild("Board");
        board.AnchoredPosition = Rest;
        var shake = board.AddComponent<VibrationShake>();
        scene.Step(TestScene.Frame);
        return (scene, shake, new ShakeVibrationPlatform(shake));
    }

    /// <summary>Steps the frames and gives the node's distance from its rest position after each.</summary>
    private static float[] Offsets(Scene scene, VibrationShake shake, int frames)
    {
        var offsets = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            scene.Step(TestScene.Frame);
            // Read after the step, so index i holds the state after frame i + 1. The distance is
            // from Rest even if the node has been moved elsewhere.
            offsets[i] = Vector2.Distance(shake.Node.AnchoredPosition, Rest);
        }
        return offsets;
    }

    [Fact]
    public void A_pulse_shakes_the_node_a_few_units_dying_down_over_its_duration_then_puts_it_back()
    {
        var (scene, shake, platform) = Arrange();

        platform.Vibrate(200);
        // 200 ms are 12.8 frames of 1/64 s.
        var offsets = Offsets(scene, shake, 12);
        Assert.True(shake.IsShaking);
        // The 13th frame brings the total to 203.125 ms, past the 200 ms pulse.
        scene.Step(TestScene.Frame);

        Assert.False(shake.IsShaking);
        Assert.Equal(Rest, shake.Node.AnchoredPosition);
        Assert.All(offsets, o => Assert.InRange(o, 0f, shake.Amplitude));
        Assert.True(offsets[..4].Max() > 2f, "the start of the pulse should move the node by a few units");
        // Compares the peak of frames 1 to 4 with that of frames 9 to 12.
        Assert.True(offsets[..4].Max() > 2f * offsets[8..].Max(), "the shake should die down towards the end");
        Assert.Equal(0f, scene.Clock.Time);
    }

    [Fact]
    public void A_pattern_shakes_in_its_vibrate_steps_and_rests_in_its_pauses()
    {
        var (scene, shake, platform) = Arrange();

        // Wait 0, vibrate 125 ms (8 frames), pause 125 ms, vibrate 125 ms.
        platform.Vibrate([0, 125, 125, 125], -1);
        var offsets = Offsets(scene, shake, 25);

        // After frame n the pattern has run n/64 s: frames 8 to 15 fall in the pause.
        Assert.True(offsets[..7].Max() > 1f);
        // Indices 7 to 14 are frames 8 to 15. Frame 8 lands exactly on 125 ms, so a step's end
        // already counts as the pause.
        Assert.All(offsets[7..15], o => Assert.Equal(0f, o));
        Assert.True(offsets[15..23].Max() > 1f);
        Assert.False(shake.IsShaking);
        Assert.Equal(Rest, shake.Node.AnchoredPosition);
    }

    [Fact]
    public void A_repeating_pattern_shakes_until_cancelled_and_a_loop_of_zero_length_plays_once()
    {
        var (scene, shake, platform) = Arrange();

        platform.Vibrate(platform.CreateWaveform([0, 30, 20], 0));
        // 64 frames are 1000 ms, or 20 rounds of the 50 ms pattern.
        Offsets(scene, shake, 64);
        Assert.True(shake.IsShaking);
        platform.Cancel();
        Assert.False(shake.IsShaking);
        Assert.Equal(Rest, shake.Node.AnchoredPosition);

        // A round of 0 ms uses up no frame time, so repeating it within a step would never finish.
        platform.Vibrate([0, 0], 0);
        scene.Step(TestScene.Frame);
        Assert.False(shake.IsShaking);
    }

    [Fact]
    public void A_node_placed_anew_during_a_shake_shakes_about_its_new_place_and_stays_there()
    {
        var (scene, shake, platform) = Arrange();
        var moved = new Vector2(300f, -40f);

        platform.Vibrate(200);
        Offsets(scene, shake, 3);
        shake.Node.AnchoredPosition = moved;
        // These are frames 4 to 9, up to about 141 ms, so the pulse is still running.
        for (int i = 0; i < 6; i++)
        {
            scene.Step(TestScene.Frame);
            Assert.InRange(Vector2.Distance(shake.Node.AnchoredPosition, moved), 0f, shake.Amplitude);
        }
        // Frames 10 to 15 reach about 234 ms, past the pulse's end.
        Offsets(scene, shake, 6);

        Assert.False(shake.IsShaking);
        Assert.Equal(moved, shake.Node.AnchoredPosition);
    }

    [Fact]
    public void A_weaker_one_shot_shakes_less()
    {
        var (scene, shake, platform) = Arrange();
        platform.Vibrate(platform.CreateOneShot(200, VibrationEffect.DefaultAmplitude));
        float full = Offsets(scene, shake, 12).Max();
        // Ends the first pulse, so the second starts from rest.
        scene.Step(TestScene.Frame);

        platform.Vibrate(platform.CreateOneShot(200, 51));
        float fifth = Offsets(scene, shake, 12).Max();

        // 51 is a fifth of 255, so the default amplitude has to count as full strength. Comparing
        // peaks to three decimals also needs both pulses to follow the same path.
        Assert.Equal(full / 5f, fifth, 3);
    }

    [Fact]
    public void On_the_desktop_the_manager_takes_the_old_calls_and_a_pop_shakes_the_board()
    {
        var (scene, shake, platform) = Arrange();
        var manager = scene.CreateNode("Vibration").AddComponent<VibrationManager>();
        manager.SettingsStore = new MemorySettingsStore();
        manager.Platform = platform;

        Assert.Equal(0, manager.AndroidVersion);
        Assert.True(manager.HasVibrator());
        Assert.Null(platform.GetSystemService("clipboard"));
        manager.VibratePop();
        scene.Step(TestScene.Frame);

        Assert.True(shake.IsShaking);
        Assert.NotEqual(Rest, shake.Node.AnchoredPosition);
        // 50 ms: gone after four frames.
        Offsets(scene, shake, 3);
        Assert.False(shake.IsShaking);
    }
}
