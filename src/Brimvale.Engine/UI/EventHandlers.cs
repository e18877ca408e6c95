namespace Brimvale.Engine.UI;

// Pointer and navigation events. The event system finds, from the object under the pointer up to
// its root, the first object with an active and enabled component implementing the interface, and
// calls every such component on that object.

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>Goes to the object that received the down, wherever the pointer is released.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>A release over the same handler that got the down.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>Enter and exit go to every object on the hovered chain (the hit object and its parents).</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }

public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

public interface IDragHandler { void OnDrag(PointerEventData e); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>A drag released over this object.</summary>
public interface IDropHandler { void OnDrop(PointerEventData e); }

/// <summary>Arrow keys while this object (or a child of it) is the selected element.</summary>
public interface IMoveHandler { void OnMove(AxisEventData e); }

public interface ISelectHandler { void OnSelect(); }

public interface IDeselectHandler { void OnDeselect(); }

/// <summary>Which events a component takes; lets a component implement many handlers yet pass on the ones it has nothing bound to.</summary>
internal interface IConditionalHandler
{
    bool Wants(Type handlerInterface);
}
