/*
 * Checks a demo scene's layout, tap counter and breathing cell by stepping it frame by frame with
 * scripted pointer input. The constructor builds, loads and steps the scene, and xUnit makes a new
 * instance for each test, so taps and clock changes do not carry over. Tests that click turn a
 * node's world position into a screen point through the camera and pass it to the Pointer helpers.
 */
using System.Numerics;
using Kalmora.Platform;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests;

public sealed class DemoSceneTests
{
    private readonly Scene scene;
    private readonly DemoScene demo;

    public DemoSceneTests()
    {
        scene = TestScene.Create();
        demo = DemoScene.Build(scene);
        scene.Load();
        // Set before any test asks for a screen point, because ScreenPoint projects through this
        // camera.
        scene.Camera.SetScreenSize(new Vector2(540f, 960f));
        for (int i = 0; i < 3; i++) scene.Step(TestScene.Frame);
    }

    [Fact]
    public void ShowsTheTitleAndFourNumberedCellsInsideTheCanvas()
    {
        var texts = new List<Text>();
        scene.Root.GetComponentsInChildren(texts);
        var values = texts.Select(t => t.Value).ToList();

        Assert.Contains("Kalmora", values);
        Assert.Equal(["2", "4", "8", "16"], values.Where(v => int.TryParse(v, out _)).ToList());
        Assert.Equal("Taps: 0", demo.Counter.Value);

        // Half the reference size is the limit on both sides of zero, so the check relies on the
        // canvas being centred on the world origin; the 0.01 absorbs rounding.
        var half = Canvas.ReferenceSize / 2f;
        var images = new List<Image>();
        scene.Root.GetComponentsInChildren(images);
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var image in images)
        {
            image.Node.GetWorldCorners(corners);
            foreach (var corner in corners)
                Assert.True(Math.Abs(corner.X) <= half.X + 0.01f && Math.Abs(corner.Y) <= half.Y + 0.01f, $"{image} pokes out of the canvas at {corner}");
        }
    }

    [Fact]
    public void ClickingTheButtonCountsTapsAndItLooksPressedWhileHeld()
    {
        var at = ButtonOnScreen();

        scene.Step(Pointer.Press(at));
        scene.Step(Pointer.Hold(at));
        // Read before the release, because later steps change both values. The gestures add up to
        // three taps: press, hold and release, then the one-step Tap, then press and release.
        bool pressedWhileHeld = demo.Button.IsPressed;
        string counterWhileHeld = demo.Counter.Value;
        scene.Step(Pointer.Release(at));
        scene.Step(Pointer.Tap(at));
        scene.Step(Pointer.Press(at));
        scene.Step(Pointer.Release(at));

        Assert.True(pressedWhileHeld);
        Assert.Equal("Taps: 0", counterWhileHeld);
        Assert.False(demo.Button.IsPressed);
        Assert.Equal(3, demo.Taps);
        Assert.Equal("Taps: 3", demo.Counter.Value);
    }

    [Fact]
    public void PressesThatEndOffTheButtonOrMissItDoNotCount()
    {
        var button = ButtonOnScreen();
        var cell = ScreenPoint(demo.BreathingCell.Position);

        scene.Step(Pointer.Press(button));
        scene.Step(Pointer.Hold(cell));
        scene.Step(Pointer.Release(cell));
        scene.Step(Pointer.Tap(cell));
        scene.Step(Pointer.Tap(button + new Vector2(0f, 120f)));

        Assert.Equal(0, demo.Taps);
        Assert.Equal("Taps: 0", demo.Counter.Value);
    }

    [Fact]
    public void TheBreathingCellMovesOnGameTimeAndStopsWhenTimeIsPaused()
    {
        var scales = new List<float>();
        for (int i = 0; i < 64; i++)
        {
            scene.Step(TestScene.Frame);
            scales.Add(demo.BreathingCell.LocalScale.X);
        }

        Assert.True(scales.Max() - scales.Min() > 0.03f, $"scale only ranged {scales.Min()}..{scales.Max()}");
        Assert.All(scales, s => Assert.InRange(s, 0.9f, 1.1f));

        scene.Clock.TimeScale = 0f;
        scene.Step(TestScene.Frame);
        // Sampled after one step with time already stopped, so the exact comparison covers paused
        // frames alone.
        float frozen = demo.BreathingCell.LocalScale.X;
        for (int i = 0; i < 16; i++) scene.Step(TestScene.Frame);

        Assert.Equal(frozen, demo.BreathingCell.LocalScale.X);
    }

    private Vector2 ButtonOnScreen() => ScreenPoint(demo.Button.Node.Position);

    private Vector2 ScreenPoint(Vector3 world)
    {
        var screen = scene.Camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }
}
