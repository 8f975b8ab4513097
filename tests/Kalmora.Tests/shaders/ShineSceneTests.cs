/*
 * Checks the shine inside two complete scenes, the demo button and the cell gallery, where the
 * other tests use a bare fixture. SceneWithShine gives a scene a registry that supports the
 * shader; the scene is then built, loaded and stepped. A material on an image is the sign that it
 * shines, and an image without one is drawn plainly.
 */
using System.Numerics;
using Kalmora.Platform;
using Kalmora.Shaders;
using Kalmora.Tests.Board;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Shaders;

public sealed class ShineSceneTests
{
    /// <summary>
    /// The registry is set before anything is built or loaded, because a shine that finds its
    /// shader unsupported disables itself.
    /// </summary>
    private static Scene SceneWithShine(out TestLog log)
    {
        var scene = TestScene.Create(out log);
        scene.Shaders.Registry = new ListedShaders(UIColorShine.ShaderName);
        return scene;
    }

    [Fact]
    public void The_demo_button_sweeps_its_shine_on_real_time_and_again_after_every_tap()
    {
        var scene = SceneWithShine(out var log);
        var demo = DemoScene.Build(scene);
        scene.Load();
        scene.Camera.SetScreenSize(new Vector2(540f, 960f));
        scene.Clock.TimeScale = 0f;
        var face = demo.Button.TargetGraphic as Image;
        var shine = demo.ButtonShine.GetComponent<UIColorShine>()!;

        var seen = new List<float>();
        // At 1/64 second a frame, this records one and a half real seconds, although the game's
        // time stands still.
        for (int i = 0; i < 96; i++)
        {
            scene.Step(TestScene.Frame);
            seen.Add(shine.shinePosition);
        }
        Assert.Equal("UISprite/Kalmora.Shaders.UIColorShine", face?.Material?.Name);
        // The band starts before the near edge at 0 and ends beyond the far edge at 1, so it is
        // off the button at both ends of the sweep.
        Assert.True(seen[0] < 0f && seen[^1] > 1f, $"the band went from {seen[0]} to {seen[^1]}");
        Assert.Contains(seen, p => p > 0.4f && p < 0.6f);

        // A tap is given in screen coordinates, so the button's world position goes through the
        // camera, which needs the screen size set above.
        var screen = scene.Camera.WorldToScreenPoint(demo.Button.Node.Position);
        scene.Step(Pointer.Tap(new Vector2(screen.X, screen.Y)));

        Assert.Equal(1, demo.Taps);
        Assert.True(demo.ButtonShine.t <= TestScene.Frame, $"the sweep restarted at {demo.ButtonShine.t}");
        scene.Step(TestScene.Frame);
        Assert.True(shine.shinePosition < 0f);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Without_shader_support_the_demo_button_is_drawn_plainly_after_one_warning()
    {
        // No registry is set on this scene, so its shader lookup supports nothing.
        var scene = TestScene.Create(out var log);
        var demo = DemoScene.Build(scene);
        scene.Load();
        scene.Step(TestScene.Frame);

        Assert.Null((demo.Button.TargetGraphic as Image)?.Material);
        Assert.Equal(["warning: Shader 'UI/Shine' not supported, Kalmora.Shaders.UIColorShine disabled."], log.Lines);
    }

    [Fact]
    public void In_the_cell_gallery_only_the_2048_cell_shines()
    {
        var scene = SceneWithShine(out _);
        var gallery = CellGalleryScene.Build(scene, CellFixture.ShippedContentDirectory);
        scene.Load();
        scene.Step(TestScene.Frame);

        var images = new List<Image>();
        scene.Root.GetComponentsInChildren(images);
        var shining = images.Where(i => i.Material != null).ToList();

        var cell = gallery.Cells[CellGalleryScene.HighlightedRank];
        Assert.Equal("2048", cell.RankField!.Value);
        var face = cell.Image!;
        // The list has to hold this one face and nothing else, so a shine on any other cell fails
        // too.
        Assert.Equal([face], shining);
        Assert.Same(gallery.HighlightShine.Node, face.Node);
    }
}
