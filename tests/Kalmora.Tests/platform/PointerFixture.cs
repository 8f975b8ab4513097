/*
 * Gives pointer tests their input and their witnesses. The Pointer factories build the state for
 * one frame, and the Step extension feeds it to the scene with the standard frame time. The
 * components then write each event they receive to the scene's log, so a test can compare the
 * order of events across nodes.
 */
using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.Tests.Platform;

/// <summary>Pointer states as the host reports them, one frame each.</summary>
internal static class Pointer
{
    public static PointerState Press(Vector2 at) => new(at, IsDown: true, PressedThisFrame: true, ReleasedThisFrame: false);
    public static PointerState Hold(Vector2 at) => new(at, IsDown: true, PressedThisFrame: false, ReleasedThisFrame: false);
    public static PointerState Release(Vector2 at) => new(at, IsDown: false, PressedThisFrame: false, ReleasedThisFrame: true);
    /// <summary>
    /// Press and release fall in the same frame, so the pointer is already up when the state is
    /// read. Input code that looks only at IsDown would miss the tap.
    /// </summary>
    public static PointerState Tap(Vector2 at) => new(at, IsDown: false, PressedThisFrame: true, ReleasedThisFrame: true);

    public static void Step(this Scene scene, PointerState state) => scene.Step(TestScene.Frame, state);
}

/// <summary>Logs every pointer event it gets as "node event" and keeps what the event said.</summary>
internal sealed class PointerProbe : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragBeginHandler, IDragMoveHandler, IDragEndHandler
{
    /// <summary>
    /// Being a record struct, it compares by value, so a test can check a whole event with one
    /// assertion.
    /// </summary>
    public readonly record struct Seen(string Event, Vector2 Position, Vector2 PressPosition, Vector2 Delta, bool IsDragging, Node? PressTarget);

    public List<Seen> Events { get; } = [];

    public void OnPointerDown(PointerEvent pointer) => Record("down", pointer);
    public void OnPointerUp(PointerEvent pointer) => Record("up", pointer);
    public void OnPointerClick(PointerEvent pointer) => Record("click", pointer);
    public void OnDragBegin(PointerEvent pointer) => Record("drag begin", pointer);
    public void OnDragMove(PointerEvent pointer) => Record("drag move", pointer);
    public void OnDragEnd(PointerEvent pointer) => Record("drag end", pointer);

    private void Record(string name, PointerEvent pointer)
    {
        // The fields are copied out at the moment of the event, so later checks don't depend on
        // the event object.
        Events.Add(new Seen(name, pointer.Position, pointer.PressPosition, pointer.Delta, pointer.IsDragging, pointer.PressTarget));
        // The node must be in a scene by now, since the log is reached through it.
        Scene!.Log.Info($"{Node.Name} {name}");
    }
}

/// <summary>
/// This and the two components below each handle a single event, so a test can place the handlers
/// on different nodes and see which one receives it.
/// </summary>
internal sealed class DownHandler : Component, IPointerDownHandler
{
    public void OnPointerDown(PointerEvent pointer) => Scene!.Log.Info($"{Node.Name} down");
}

internal sealed class UpHandler : Component, IPointerUpHandler
{
    public void OnPointerUp(PointerEvent pointer) => Scene!.Log.Info($"{Node.Name} up");
}

internal sealed class ClickHandler : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEvent pointer) => Scene!.Log.Info($"{Node.Name} click");
}
