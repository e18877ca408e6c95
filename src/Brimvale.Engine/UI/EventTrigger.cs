namespace Brimvale.Engine.UI;

/// <summary>
/// Content bindings for raw pointer events (tooltips on enter and exit, dragging items, a discard
/// area). It only takes the events it has bindings for; the others pass on to the object's parents,
/// so a trigger with only enter and exit bindings does not stop a parent button's click.
/// </summary>
public sealed class EventTrigger : Component, IConditionalHandler,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public List<UiCall> onPointerEnterCalls = new();
    public List<UiCall> onPointerExitCalls = new();
    public List<UiCall> onPointerDownCalls = new();
    public List<UiCall> onPointerUpCalls = new();
    public List<UiCall> onPointerClickCalls = new();
    public List<UiCall> onBeginDragCalls = new();
    public List<UiCall> onDragCalls = new();
    public List<UiCall> onEndDragCalls = new();
    public List<UiCall> onDropCalls = new();

    bool IConditionalHandler.Wants(Type handler) => Calls(handler) is { Count: > 0 };

    private List<UiCall>? Calls(Type handler)
    {
        if (handler == typeof(IPointerEnterHandler)) return onPointerEnterCalls;
        if (handler == typeof(IPointerExitHandler)) return onPointerExitCalls;
        if (handler == typeof(IPointerDownHandler)) return onPointerDownCalls;
        if (handler == typeof(IPointerUpHandler)) return onPointerUpCalls;
        if (handler == typeof(IPointerClickHandler)) return onPointerClickCalls;
        if (handler == typeof(IBeginDragHandler)) return onBeginDragCalls;
        if (handler == typeof(IDragHandler)) return onDragCalls;
        if (handler == typeof(IEndDragHandler)) return onEndDragCalls;
        if (handler == typeof(IDropHandler)) return onDropCalls;
        return null;
    }

    public void OnPointerEnter(PointerEventData e) => UiCalls.InvokeAll(World, onPointerEnterCalls);
    public void OnPointerExit(PointerEventData e) => UiCalls.InvokeAll(World, onPointerExitCalls);
    public void OnPointerDown(PointerEventData e) => UiCalls.InvokeAll(World, onPointerDownCalls);
    public void OnPointerUp(PointerEventData e) => UiCalls.InvokeAll(World, onPointerUpCalls);
    public void OnPointerClick(PointerEventData e) => UiCalls.InvokeAll(World, onPointerClickCalls);
    public void OnBeginDrag(PointerEventData e) => UiCalls.InvokeAll(World, onBeginDragCalls);
    public void OnDrag(PointerEventData e) => UiCalls.InvokeAll(World, onDragCalls);
    public void OnEndDrag(PointerEventData e) => UiCalls.InvokeAll(World, onEndDragCalls);
    public void OnDrop(PointerEventData e) => UiCalls.InvokeAll(World, onDropCalls);
}
