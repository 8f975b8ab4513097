/*
 * Drives simulated pointer states through whole scene steps and checks which handlers run, in what
 * order and with which positions. The handlers write "name event" lines to one shared log, so most
 * tests compare the full list of lines and thereby also prove that nothing else ran. Presses and
 * releases are given in screen points, which the camera works out from node or world positions.
 * xUnit builds a new instance for each test, so the scene, log and canvas start fresh and only a
 * test that taps more than once has to clear the log.
 */
using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.Tests.Platform;

public sealed class PointerInputTests
{
    private readonly Scene scene;
    private readonly TestLog log;
    private readonly Node canvas;

    public PointerInputTests()
    {
        scene = TestScene.CreateWithCanvas(out log, out canvas);
        // A letterboxed window, so screen and canvas points differ by an offset as well as a scale.
        scene.Camera.SetScreenSize(new Vector2(600, 1000));
    }

    /// <summary>
    /// Adds a square image that records pointer events through its PointerProbe. The name matters,
    /// because it is the prefix the expected log lines are compared with.
    /// </summary>
    private Node Element(string name, Vector2 position, Node? parent = null, float size = 200)
    {
        var node = TestScene.AddImage(parent ?? canvas, name, position, new Vector2(size, size));
        node.AddComponent<PointerProbe>();
        return node;
    }

    private Vector2 At(Node node) => scene.ScreenPointOf(node);

    /// <summary>
    /// Presses and releases in two separate steps. Pointer.Tap covers the other case, where both
    /// fall within one step.
    /// </summary>
    private void Tap(Vector2 at)
    {
        scene.Step(Pointer.Press(at));
        scene.Step(Pointer.Release(at));
    }

    [Fact]
    public void A_tap_sends_down_up_and_click_to_the_element_under_the_pointer_only()
    {
        var left = Element("left", new Vector2(-300, 0));
        Element("right", new Vector2(300, 0));

        scene.Step(Pointer.Press(At(left)));
        Assert.Equal(["left down"], log.Lines);
        // This has to be read between the press and the release, while the press is still held.
        Assert.Same(left, scene.Pointer.Current.PressTarget);
        scene.Step(Pointer.Release(At(left)));
        Assert.Equal(["left down", "left up", "left click"], log.Lines);

        log.Clear();
        // Both elements reach only from -100 to 100 in y, so a tap at y = 600 lands on neither.
        Tap(scene.ScreenPointOf(new Vector3(0, 600, 0)));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Releasing_over_another_element_is_no_click()
    {
        // Separate handlers replace the probe here, so each element handles just the events added
        // to it.
        var from = TestScene.AddImage(canvas, "from", new Vector2(-300, 0), new Vector2(200, 200));
        from.AddComponent<DownHandler>();
        from.AddComponent<UpHandler>();
        from.AddComponent<ClickHandler>();
        var to = TestScene.AddImage(canvas, "to", new Vector2(300, 0), new Vector2(200, 200));
        to.AddComponent<ClickHandler>();
        to.AddComponent<UpHandler>();

        scene.Step(Pointer.Press(At(from)));
        scene.Step(Pointer.Hold(At(to)));
        scene.Step(Pointer.Release(At(to)));

        // The up goes to the element that was pressed, not to the one under the pointer. Neither
        // gets a click, although both could handle one, because press and release were over
        // different elements.
        Assert.Equal(["from down", "from up"], log.Lines);
    }

    [Fact]
    public void Each_event_goes_to_the_nearest_ancestor_that_handles_it()
    {
        // Three centred squares of 600, 400 and 200 units lie inside each other, so the pointer
        // always hits the child. What differs is which level has a handler for each event.
        var grandparent = TestScene.AddImage(canvas, "grandparent", Vector2.Zero, new Vector2(600, 600));
        grandparent.AddComponent<ClickHandler>();
        var parent = TestScene.AddImage(grandparent, "parent", Vector2.Zero, new Vector2(400, 400));
        parent.AddComponent<UpHandler>();
        var disabledDown = parent.AddComponent<DownHandler>();
        var child = TestScene.AddImage(parent, "child", Vector2.Zero, new Vector2(200, 200));
        var childDown = child.AddComponent<DownHandler>();

        Tap(At(child));
        Assert.Equal(["child down", "parent up", "grandparent click"], log.Lines);

        log.Clear();
        // With both down handlers disabled, the down finds no taker. The up and the click must
        // still be delivered, so they can't depend on a handled down.
        childDown.Enabled = false;
        disabledDown.Enabled = false;
        Tap(At(child));
        Assert.Equal(["parent up", "grandparent click"], log.Lines);
    }

    [Fact]
    public void The_front_element_takes_the_pointer_later_siblings_and_children_first()
    {
        var back = Element("back", Vector2.Zero);
        var front = Element("front", new Vector2(50, 0));
        // Back covers x from -100 to 100 and front from -50 to 150, so x = 25 lies in both.
        var overlap = scene.ScreenPointOf(new Vector3(25, 0, 0));

        Tap(overlap);
        back.SetAsLastSibling();
        Tap(overlap);
        // Placed at -30 inside front, which sits at 50, the child is centred on x = 20 and covers
        // -10 to 50, so the tap at 25 hits it.
        Element("child", new Vector2(-30, 0), parent: front, size: 60);
        // Back was moved to the front above, so front has to be made last again. Otherwise back
        // would cover the child and take the third tap.
        front.SetAsLastSibling();
        Tap(overlap);

        Assert.Equal(["front down", "front up", "front click", "back down", "back up", "back click", "child down", "child up", "child click"], log.Lines);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_moves_and_ends_on_release_without_a_click()
    {
        var card = Element("card", Vector2.Zero);
        var start = At(card);
        float threshold = scene.Pointer.DragThreshold;

        scene.Step(Pointer.Press(start));
        scene.Step(Pointer.Hold(start + new Vector2(threshold * 0.6f, 0)));
        Assert.Equal(["card down"], log.Lines);
        // Neither axis passes the threshold alone, but the length does: the root of 0.36 + 0.81 is
        // about 1.08 thresholds. The distance is therefore measured diagonally, and this one step
        // logs both the begin and the first move.
        scene.Step(Pointer.Hold(start + new Vector2(threshold * 0.6f, threshold * 0.9f)));
        // The same position again must log no further move, since the pointer has not travelled.
        scene.Step(Pointer.Hold(start + new Vector2(threshold * 0.6f, threshold * 0.9f)));
        scene.Step(Pointer.Hold(start + new Vector2(40, 40)));
        scene.Step(Pointer.Release(start + new Vector2(40, 40)));

        Assert.Equal(["card down", "card drag begin", "card drag move", "card drag move", "card up", "card drag end"], log.Lines);
        Assert.False(scene.Pointer.IsDown);
    }

    [Fact]
    public void The_reused_pointer_event_carries_the_positions()
    {
        var card = Element("card", Vector2.Zero);
        var start = At(card);
        var middle = start + new Vector2(30, -5);
        var end = start + new Vector2(50, 20);

        scene.Step(Pointer.Press(start));
        scene.Step(Pointer.Hold(middle));
        scene.Step(Pointer.Hold(end));
        scene.Step(Pointer.Release(end));

        var seen = card.GetComponent<PointerProbe>()!.Events;
        // Each entry lists the event, position, press position, movement since the last step, drag
        // flag and node. Because the event object is reused, these entries must hold the values as
        // they were when each handler ran.
        Assert.Equal(new PointerProbe.Seen("down", start, start, Vector2.Zero, false, card), seen[0]);
        Assert.Equal(new PointerProbe.Seen("drag begin", middle, start, middle - start, true, card), seen[1]);
        // Index 2 is skipped: it is the move sent in the same step as the begin, still at the
        // middle point. Here the movement counts from the previous step, so it is end - middle =
        // (20, 25), not the distance from the start.
        Assert.Equal(new PointerProbe.Seen("drag move", end, start, end - middle, true, card), seen[3]);
        Assert.Equal(("up", end, start), (seen[4].Event, seen[4].Position, seen[4].PressPosition));
        Assert.Equal("drag end", seen[5].Event);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_still_clicks_once()
    {
        Element("button", Vector2.Zero);
        var at = scene.ScreenPointOf(Vector3.Zero);

        scene.Step(Pointer.Tap(at));
        // These two steps pass only a time. They show that the finished tap leaves nothing behind
        // that would fire again later.
        scene.Step(TestScene.Frame);
        scene.Step(TestScene.Frame);

        Assert.Equal(["button down", "button up", "button click"], log.Lines);
        Assert.False(scene.Pointer.IsDown);
    }

    [Fact]
    public void A_release_and_a_new_press_within_one_frame_leave_the_pointer_down()
    {
        var card = Element("card", Vector2.Zero);
        var at = At(card);

        scene.Step(Pointer.Press(at));
        // Both flags are set while IsDown stays true, which means the old press ended and a new
        // one began. In a one-step tap the same two flags end with the pointer up.
        scene.Step(new PointerState(at, IsDown: true, PressedThisFrame: true, ReleasedThisFrame: true));
        Assert.True(scene.Pointer.IsDown);
        // The new press is dragged past the threshold, so it ends in a drag end and no second
        // click. Only the first press has logged one.
        scene.Step(Pointer.Hold(at + new Vector2(40, 0)));
        scene.Step(Pointer.Release(at + new Vector2(40, 0)));

        Assert.Equal(["card down", "card up", "card click", "card down", "card drag begin", "card drag move", "card up", "card drag end"], log.Lines);
    }

    [Fact]
    public void A_press_after_a_missed_release_reports_its_own_position()
    {
        var left = Element("left", new Vector2(-300, 0));
        var right = Element("right", new Vector2(300, 0));

        scene.Step(Pointer.Press(At(left)));
        // No release was reported for the first press. The second one must first finish it where
        // it was, which gives left its up and click, and only then send the down to right.
        scene.Step(Pointer.Press(At(right)));

        Assert.Equal(["left down", "left up", "left click", "right down"], log.Lines);
        var down = right.GetComponent<PointerProbe>()!.Events[0];
        // The press position must already be the new one when the down handler runs, not left over
        // from the press on the left element.
        Assert.Equal((At(right), At(right)), (down.Position, down.PressPosition));
    }
}
