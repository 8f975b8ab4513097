namespace Kalmora.Platform;

// Components implement these to receive pointer input. The pointer system delivers each event to
// the nearest node, from the element under the pointer up through its ancestors, that has a
// component handling it, and calls every such component on that node.

public interface IPointerDownHandler { void OnPointerDown(PointerEvent pointer); }

public interface IPointerUpHandler { void OnPointerUp(PointerEvent pointer); }

public interface IPointerClickHandler { void OnPointerClick(PointerEvent pointer); }

public interface IDragBeginHandler { void OnDragBegin(PointerEvent pointer); }

public interface IDragMoveHandler { void OnDragMove(PointerEvent pointer); }

public interface IDragEndHandler { void OnDragEnd(PointerEvent pointer); }
