/*
 * Checks VisibleController's three services: whether an element is the frontmost one at its own
 * position, where a pointer event lies in the world, and whether a point or rectangle is inside
 * the camera's view. The constructor builds a scene with a canvas, and each test places images on
 * it. An image added later lies in front of earlier ones, so the order of the Image calls decides
 * what covers what.
 */
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Board;

public sealed class DragVisibilityTests
{
    private readonly Scene scene;
    private readonly Node canvasNode;
    private readonly VisibleController visible;

    public DragVisibilityTests()
    {
        scene = TestScene.CreateWithCanvas(out _, out canvasNode);
        visible = scene.CreateNode("visible").AddComponent<VisibleController>();
        visible.Canvas = canvasNode.GetComponent<Canvas>();
    }

    private Node Image(string name, Vector2 at, float size = 100f) => TestScene.AddImage(canvasNode, name, at, new Vector2(size, size));

    [Fact]
    public void An_element_is_visible_when_it_is_frontmost_or_lies_right_under_the_ignored_one()
    {
        var back = Image("back", Vector2.Zero, 400f);
        var target = Image("target", Vector2.Zero);
        var dragged = Image("dragged", new Vector2(20f, 0f));
        // The back image spans -200 to 200 on both axes, so this point lies outside it and nothing
        // else competes for the hit.
        var alone = Image("alone", new Vector2(300f, 500f));

        Assert.True(visible.IsVisible(alone, null));
        // The dragged image spans x -30 to 70 and so covers the target's centre at 0. Ignoring it
        // leaves the target as the next hit.
        Assert.True(visible.IsVisible(target, dragged));
        Assert.False(visible.IsVisible(target, null));
        Assert.False(visible.IsVisible(back, dragged));
        // Ignoring an element that is not over the target changes nothing: the dragged image is
        // still in front.
        Assert.False(visible.IsVisible(target, alone));
    }

    [Fact]
    public void An_element_that_the_pointer_cannot_hit_or_that_is_covered_is_not_visible()
    {
        var placeholder = Image("placeholder", new Vector2(-300f, 0f));
        // Nothing covers this image, but with RaycastTarget off the hit test passes it by, so it
        // cannot be found at its own position.
        placeholder.GetComponent<Image>()!.RaycastTarget = false;
        var covered = Image("covered", new Vector2(300f, 0f));
        Image("panel", new Vector2(300f, 0f), 300f);

        Assert.False(visible.IsVisible(placeholder, null));
        Assert.False(visible.IsVisible(covered, null));
    }

    [Fact]
    public void An_overlay_canvas_takes_pointer_and_world_positions_as_they_are()
    {
        var canvas = canvasNode.GetComponent<Canvas>()!;
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        // The canvas gets a depth of its own, so the expected z of 2 shows that depth comes from
        // the canvas and not from the pointer.
        canvasNode.LocalPosition = new Vector3(0f, 0f, 2f);
        var pointer = new PointerEvent { Position = new Vector2(120f, 340f) };

        Assert.Null(visible.CanvasCamera);
        Assert.Equal(new Vector3(120f, 340f, 2f), visible.GetWorldPosition(pointer));

        // The element's world position is taken as the screen point of the test, which the
        // pointer system places on the other element; through the camera it finds itself.
        var screen = scene.ScreenPointOf(new Vector3(250f, -400f, 0f));
        var placed = Image("placed", Vector2.Zero, 20f);
        // Pixel coordinates are stored as a world position on purpose, so that the two readings of
        // the same numbers lead to different places.
        placed.Position = new Vector3(screen, 2f);
        Image("at the screen point", new Vector2(250f, -400f), 20f);
        Assert.False(visible.IsVisible(placed, null));

        // Only the render mode changes here. The same controller then gives the opposite answer,
        // so the mode has to be read at each call and not kept from an earlier one.
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        Assert.True(visible.IsVisible(placed, null));
        Assert.Equal(new Vector3(scene.Camera.ScreenToWorldPoint(new Vector3(120f, 340f, 0f)).AsVector2(), 2f), visible.GetWorldPosition(pointer));
    }

    [Fact]
    public void A_camera_canvas_turns_pointer_positions_into_world_points_at_its_depth()
    {
        scene.Camera.SetScreenSize(new Vector2(540f, 1200f));
        canvasNode.LocalPosition = new Vector3(0f, 0f, -4f);
        // The game area is letterboxed 120 pixels down from the window's top edge.
        var pointer = new PointerEvent { Position = new Vector2(270f + 50f, 120f + 480f - 100f) };

        Assert.Same(scene.Camera, visible.CanvasCamera);
        // Half a pixel covers one unit. The pointer is 50 pixels right of the centre and 100 above
        // it, and pointer y grows downwards, which gives x 100 and y 200.
        Assert.Equal(new Vector3(100f, 200f, -4f), visible.GetWorldPosition(pointer));
    }

    /// <summary>The canvas spans x -540..540 and y -960..960; a point on the edge is still inside.</summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(540f, 960f, true)]
    [InlineData(-540f, -960f, true)]
    [InlineData(540.5f, 0f, false)]
    [InlineData(0f, -961f, false)]
    public void A_point_is_in_the_camera_borders_inside_the_viewport(float x, float y, bool inside)
    {
        Assert.Equal(inside, visible.InCameraBorders(new Vector3(x, y, 0f)));
        ICameraBorders borders = visible;
        Assert.Equal(inside, borders.InCameraBorders(new Vector3(x, y, 0f)));
    }

    /// <summary>A 100-unit square counts as inside while 90 % of its extent about its pivot is.</summary>
    [Theory]
    [InlineData(495f, 0f, 0.5f, true)]
    [InlineData(496f, 0f, 0.5f, false)]
    [InlineData(0f, -915f, 0.5f, true)]
    [InlineData(0f, -916f, 0.5f, false)]
    // Pivot at the left edge: the square reaches 90 units to the right of its position.
    [InlineData(450f, 0f, 0f, true)]
    [InlineData(451f, 0f, 0f, false)]
    public void A_rectangle_is_in_the_camera_borders_when_its_shrunk_corners_are(float x, float y, float pivotX, bool inside)
    {
        var cell = Image("cell", Vector2.Zero);
        cell.Pivot = new Vector2(pivotX, 0.5f);
        cell.Position = new Vector3(x, y, 0f);

        // With a centred pivot the shrunk square reaches 45 units each way: 495 + 45 = 540 is on
        // the edge and inside, while 496 + 45 = 541 is outside. With the pivot at the left, 450 +
        // 90 = 540 still passes and 451 does not.
        Assert.Equal(inside, visible.InCameraBorders(cell));
    }
}
