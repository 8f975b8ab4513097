/*
 * Checks how CanvasCamera converts between world, screen and viewport points. The canvas is
 * centred on the world origin with y running up, while screen points start at the top left with y
 * running down. The camera needs both the canvas size and the screen size before its conversions
 * mean anything, and the helper supplies them.
 */
using System.Numerics;
using Kalmora.Platform;
using static Kalmora.Tests.Platform.RectTests;

namespace Kalmora.Tests.Platform;

public sealed class CameraTests
{
    private static CanvasCamera Camera(float width, float height)
    {
        var camera = new CanvasCamera();
        camera.SetCanvasSize(Canvas.ReferenceSize);
        camera.SetScreenSize(new Vector2(width, height));
        return camera;
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the space left over is split
    /// evenly. For 1920 by 1080 that is 0.5625, a view 607.5 wide, and (1920 - 607.5) / 2 = 656.25
    /// on either side.
    /// </summary>
    [Theory]
    [InlineData(540f, 960f, 0.5f, 0f, 0f, 540f, 960f)]
    [InlineData(1080f, 1920f, 1f, 0f, 0f, 1080f, 1920f)]
    [InlineData(540f, 1200f, 0.5f, 0f, 120f, 540f, 960f)]
    [InlineData(1000f, 960f, 0.5f, 230f, 0f, 540f, 960f)]
    [InlineData(1920f, 1080f, 0.5625f, 656.25f, 0f, 607.5f, 1080f)]
    public void The_canvas_is_letterboxed_into_the_window(float width, float height, float scale, float x, float y, float viewWidth, float viewHeight)
    {
        var camera = Camera(width, height);

        Assert.Equal(scale, camera.Scale, 5);
        Assert.Equal(new RectF(x, y, viewWidth, viewHeight), camera.Viewport);
        AssertNear(new Vector3(x, y, 0), camera.WorldToScreenPoint(new Vector3(-540, 960, 0)));
        AssertNear(new Vector3(x + viewWidth, y + viewHeight, 0), camera.WorldToScreenPoint(new Vector3(540, -960, 0)));
        AssertNear(new Vector3(width / 2, height / 2, 0), camera.WorldToScreenPoint(Vector3.Zero));
    }

    [Theory]
    [InlineData(540f, 1200f)]
    [InlineData(1000f, 960f)]
    [InlineData(333f, 777f)]
    public void World_and_screen_points_convert_back_and_forth(float width, float height)
    {
        var camera = Camera(width, height);

        // The last point also has a depth of 4, which must come back unchanged.
        foreach (var world in new[] { new Vector3(0, 0, 0), new Vector3(-540, -960, 0), new Vector3(123.5f, -700, 4) })
            AssertNear(world, camera.ScreenToWorldPoint(camera.WorldToScreenPoint(world)));
        var up = camera.WorldToScreenPoint(new Vector3(0, 100, 0));
        Assert.True(up.Y < camera.WorldToScreenPoint(Vector3.Zero).Y, "Screen y runs down while world y runs up.");
    }

    [Fact]
    public void Viewport_points_run_from_the_bottom_left_corner_to_the_top_right()
    {
        // This window has bars at the sides, so the results show that viewport points are measured
        // on the canvas and not on the whole window.
        var camera = Camera(1000f, 960f);

        AssertNear(Vector3.Zero, camera.WorldToViewportPoint(new Vector3(-540, -960, 0)));
        AssertNear(new Vector3(1, 1, 0), camera.WorldToViewportPoint(new Vector3(540, 960, 0)));
        AssertNear(new Vector3(0.5f, 0.5f, 0), camera.WorldToViewportPoint(Vector3.Zero));
        // A quarter across is -540 + 0.25 * 1080 = -270, and three quarters up is -960 + 0.75 *
        // 1920 = 480.
        AssertNear(new Vector3(-270, 480, 0), camera.ViewportToWorldPoint(new Vector3(0.25f, 0.75f, 0)));
    }

    [Fact]
    public void A_canvas_made_for_the_scene_sizes_its_camera()
    {
        var scene = TestScene.Create();
        // The screen size is set before the canvas exists, so creating the canvas must make the
        // camera work out its scale again. Height is the tighter side, hence 200 / 1920.
        scene.Camera.SetScreenSize(new Vector2(200, 200));

        var canvas = Canvas.Create(scene);

        Assert.Equal(Canvas.ReferenceSize, canvas.Node.Size);
        Assert.Same(scene.Camera, canvas.WorldCamera);
        Assert.Equal(Canvas.ReferenceSize, scene.Camera.CanvasSize);
        Assert.Equal(200f / 1920f, scene.Camera.Scale, 5);
    }
}
