/*
 * Drives the panels demo scene through taps on its real buttons and checks which panels are open,
 * whether the screen shakes, and that settled frames allocate no memory. The constructor builds
 * and loads the scene and runs one frame; the tests then alternate Tap, which spends one frame,
 * with Wait, which lets transitions and shakes run out.
 */
using System.Numerics;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Screens;

public sealed class PanelsDemoSceneTests
{
    private readonly Scene scene;
    private readonly PanelsDemoScene demo;

    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees panels or switches that another
    /// one has changed.
    /// </summary>
    public PanelsDemoSceneTests()
    {
        scene = TestScene.Create();
        demo = PanelsDemoScene.Build(scene);
        scene.Load();
        scene.Camera.SetScreenSize(new Vector2(540f, 960f));
        scene.Step(TestScene.Frame);
    }

    private void Tap(Button button) => scene.Step(Pointer.Tap(scene.ScreenPointOf(button.Node)));

    private void Wait(float seconds)
    {
        // Runs whole frames until the time is used up, so a wait that is not a multiple of the
        // frame is rounded up.
        for (float t = 0f; t < seconds; t += TestScene.Frame) scene.Step(TestScene.Frame);
    }

    private PanelType[] Open() => demo.Manager.OpenedPanels.Select(p => p.PanelType).ToArray();

    [Fact]
    public void Its_buttons_walk_the_screens_with_the_game_paused()
    {
        Assert.Equal([PanelType.Menu], Open());

        Tap(demo.StartButton);
        Wait(0.5f);
        Assert.Equal([PanelType.Menu, PanelType.Level], Open());

        Tap(demo.PlayButton);
        Wait(0.5f);
        Assert.Equal([PanelType.Game], Open());
        Assert.Equal(PanelState.Shown, demo.Manager.PanelsDictionary[PanelType.Game].State);

        Tap(demo.BackButton);
        Wait(1f);
        Assert.Equal([PanelType.Menu], Open());
        // The game clock has not moved although the panels finished their transitions, so those do
        // not run on game time.
        Assert.Equal(0f, scene.Clock.Time);
    }

    [Fact]
    public void The_vibrate_button_shakes_the_screen_unless_vibration_is_switched_off()
    {
        Tap(demo.VibrateButton);
        Assert.True(demo.Shake.IsShaking);
        // Long enough for the shake to end by itself; otherwise the last assertion could be
        // looking at this first shake.
        Wait(0.2f);
        Assert.False(demo.Shake.IsShaking);

        Tap(demo.SwitchButton);
        Wait(0.2f);
        Assert.False(demo.Vibration.Enabled);
        Tap(demo.VibrateButton);
        Assert.False(demo.Shake.IsShaking);
    }

    [Fact]
    public void Its_frames_allocate_nothing_once_the_screens_have_settled()
    {
        // The first use of the panel and the shake happens before measuring, so that one-time
        // allocations are not counted.
        Tap(demo.StartButton);
        Tap(demo.VibrateButton);
        Wait(0.5f);

        Assert.Equal(0, AllocationProbe.Fewest(() => Wait(0.5f)));
    }
}
