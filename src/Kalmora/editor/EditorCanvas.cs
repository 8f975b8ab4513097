using Kalmora.Platform;

namespace Kalmora.Editor;

/// <summary>The editor's route canvas as the pointer meets it: presses, drags and clicks in window pixels, handed to the editor as points of the route's box.</summary>
public sealed class EditorCanvas : Component, IPointerDownHandler, IPointerClickHandler, IDragBeginHandler, IDragMoveHandler, IDragEndHandler
{
    [Authored, Required] private EditorPanel editor = null!;

    public EditorPanel Editor { get => editor; set => editor = value; }

    public void OnPointerDown(PointerEvent pointer) => editor.PressAt(editor.ScreenToBox(pointer.Position));

    public void OnPointerClick(PointerEvent pointer) => editor.ClickAt(editor.ScreenToBox(pointer.Position));

    public void OnDragBegin(PointerEvent pointer) => editor.DragTo(editor.ScreenToBox(pointer.Position));

    public void OnDragMove(PointerEvent pointer) => editor.DragTo(editor.ScreenToBox(pointer.Position));

    public void OnDragEnd(PointerEvent pointer)
    {
        editor.DragTo(editor.ScreenToBox(pointer.Position));
        editor.DragEnd();
    }
}
