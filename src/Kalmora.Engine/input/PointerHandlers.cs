namespace Kalmora.Platform;

// Components implement these to receive pointer input. The pointer system delivers each event to
// the nearest node, from the element the pointer went down on up through its ancestors, that has a
// component handling it, and calls every such component on that node. A drag is one gesture: its
// begin, move and end all go to the node found for the drag (the nearest with a begin or a move
// handler). A click needs the release over the same click handler as the press.

public interface IPointerDownHandler { void OnPointerDown(PointerEvent pointer); }

public interface IPointerUpHandler { void OnPointerUp(PointerEvent pointer); }

public interface IPointerClickHandler { void OnPointerClick(PointerEvent pointer); }

public interface IDragBeginHandler { void OnDragBegin(PointerEvent pointer); }

public interface IDragMoveHandler { void OnDragMove(PointerEvent pointer); }

public interface IDragEndHandler { void OnDragEnd(PointerEvent pointer); }
