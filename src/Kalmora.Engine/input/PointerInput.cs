/*
 * Turns one pointer reading at a time into handler calls on scene nodes. Process compares the
 * reading with the remembered button state and runs Press, Move and Release in that order, with an
 * extra Release first when a new press arrives while the pointer is still down. Press raycasts
 * once and fixes the node that will receive each kind of event; Move and Release reuse those
 * nodes, so a gesture stays with them wherever the pointer goes. Every handler receives the same
 * mutable PointerEvent, so its values hold only until the next change.
 */
using System.Numerics;

namespace Kalmora.Platform;

/// <summary>
/// Turns the host's pointer state into events on UI elements (down, up, drag begin, move, end,
/// click) and answers which elements lie under a screen point, front to back.
/// </summary>
public sealed class PointerInput
{
    private enum Kind { Down, Up, Click, DragBegin, DragMove, DragEnd }

    private readonly Scene scene;
    private readonly PointerEvent pointer = new();
    private readonly List<RaycastResult> hits = new();
    /// <summary>
    /// Chosen by Press and cleared by Release, so all four are null between gestures; each may be a
    /// different ancestor of the element hit.
    /// </summary>
    private Node? pressTarget;
    private Node? upTarget;
    private Node? clickTarget;
    private Node? dragTarget;
    private bool isDown;

    internal PointerInput(Scene scene) => this.scene = scene;

    /// <summary>Distance in pixels the pointer must travel while down before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    public PointerState LastState { get; private set; }
    public bool IsDown => isDown;
    public PointerEvent Current => pointer;

    public void Process(in PointerState state)
    {
        var previous = pointer.Position;
        LastState = state;
        pointer.Delta = state.Position - previous;
        pointer.Position = state.Position;

        // The second test catches a held pointer whose press was not flagged. A quick click
        // arrives as pressed with IsDown false: Press runs here and the Release below follows in
        // the same call.
        bool pressed = state.PressedThisFrame || (state.IsDown && !isDown);
        // The old gesture ends where the pointer was last seen, not at the new press position,
        // which belongs to the next gesture.
        if (pressed && isDown) Release(previous);
        if (pressed) Press(state.Position);

        // Press zeroes Delta, so the jump to a new press position never counts as a drag.
        if (isDown && pointer.Delta != Vector2.Zero) Move();

        // Only a pointer that ends the frame up is released: when a release and a press are both
        // reported and the pointer is down, the release came first and was handled above.
        if (isDown && !state.IsDown) Release(state.Position);
    }

    /// <summary>Replaces the contents of results with the raycast targets under a screen point, front to back.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var world = scene.Camera.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
        var point = new Vector2(world.X, world.Y);
        CollectFrontToBack(scene.Root, point, results);
    }

    private static void CollectFrontToBack(Node node, Vector2 worldPoint, List<RaycastResult> results)
    {
        if (!node.ActiveInHierarchy) return;
        var group = node.GetComponent<CanvasGroup>();
        // Returning here drops the node's own graphics and its whole subtree.
        if (group != null && group.IsLive && !group.BlocksRaycasts) return;

        // Children come before the node's own graphics, and both loops run backwards, which gives
        // the front-to-back order TopHit relies on.
        for (int i = node.ChildCount - 1; i >= 0; i--) CollectFrontToBack(node.GetChild(i), worldPoint, results);

        var components = node.Components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is not Graphic graphic || !graphic.RaycastTarget || !graphic.IsLive) continue;
            // Testing in local space keeps the rectangle check right for a moved, rotated or
            // scaled node.
            var local = node.InverseTransformPoint(new Vector3(worldPoint, 0f));
            if (node.Rect.Contains(new Vector2(local.X, local.Y))) results.Add(new RaycastResult(node, graphic));
        }
    }

    private void Press(Vector2 position)
    {
        isDown = true;
        pointer.Position = position;
        pointer.PressPosition = position;
        pointer.IsDragging = false;
        pointer.Delta = Vector2.Zero;

        var hit = TopHit(position);
        pressTarget = FindHandler(hit, Kind.Down);
        upTarget = FindHandler(hit, Kind.Up);
        clickTarget = FindHandler(hit, Kind.Click);
        // A begin handler on a distant ancestor wins over a nearer node that only handles moves.
        dragTarget = FindHandler(hit, Kind.DragBegin) ?? FindHandler(hit, Kind.DragMove);
        pointer.PressTarget = pressTarget ?? clickTarget;
        if (pressTarget != null) Deliver(pressTarget, Kind.Down);
    }

    private void Move()
    {
        // Measured straight from the press point: with a threshold of 10, moves of 6 and 6 pixels
        // the same way start a drag, but 6 out and 6 back do not. The starting frame delivers both
        // begin and move.
        if (!pointer.IsDragging && dragTarget != null &&
            Vector2.Distance(pointer.Position, pointer.PressPosition) >= DragThreshold)
        {
            pointer.IsDragging = true;
            Deliver(dragTarget, Kind.DragBegin);
        }
        if (pointer.IsDragging && dragTarget != null) Deliver(dragTarget, Kind.DragMove);
    }

    private void Release(Vector2 position)
    {
        isDown = false;
        pointer.Position = position;
        if (upTarget != null) Deliver(upTarget, Kind.Up);

        // IsDragging stays false without a drag target, so a long move can still end in a click.
        if (clickTarget != null && !pointer.IsDragging)
        {
            var releasedOver = FindHandler(TopHit(position), Kind.Click);
            if (releasedOver == clickTarget) Deliver(clickTarget, Kind.Click);
        }

        // Sent before the reset below, so the handler still sees IsDragging as true.
        if (pointer.IsDragging && dragTarget != null) Deliver(dragTarget, Kind.DragEnd);

        pointer.IsDragging = false;
        pointer.PressTarget = null;
        pressTarget = upTarget = clickTarget = dragTarget = null;
    }

    private Node? TopHit(Vector2 position)
    {
        RaycastAll(position, hits);
        return hits.Count > 0 ? hits[0].Node : null;
    }

    private static Node? FindHandler(Node? from, Kind kind)
    {
        for (var node = from; node != null; node = node.Parent)
        {
            var components = node.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i].IsLive && Handles(components[i], kind)) return node;
        }
        return null;
    }

    private static bool Handles(Component component, Kind kind) => kind switch
    {
        Kind.Down => component is IPointerDownHandler,
        Kind.Up => component is IPointerUpHandler,
        Kind.Click => component is IPointerClickHandler,
        Kind.DragBegin => component is IDragBeginHandler,
        Kind.DragMove => component is IDragMoveHandler,
        _ => component is IDragEndHandler,
    };

    private void Deliver(Node node, Kind kind)
    {
        // The node was chosen at press time and may have been destroyed since.
        if (node.IsDestroyed) return;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            // Checked per component because an earlier handler in this loop may have disabled a
            // later one.
            if (!component.IsLive) continue;
            switch (kind)
            {
                case Kind.Down when component is IPointerDownHandler h: h.OnPointerDown(pointer); break;
                case Kind.Up when component is IPointerUpHandler h: h.OnPointerUp(pointer); break;
                case Kind.Click when component is IPointerClickHandler h: h.OnPointerClick(pointer); break;
                case Kind.DragBegin when component is IDragBeginHandler h: h.OnDragBegin(pointer); break;
                case Kind.DragMove when component is IDragMoveHandler h: h.OnDragMove(pointer); break;
                case Kind.DragEnd when component is IDragEndHandler h: h.OnDragEnd(pointer); break;
            }
        }
    }
}
