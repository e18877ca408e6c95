using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>The inventory window's discard area: tells the window when the pointer is over it.</summary>
public sealed class DiscardAreaCanvasC : Component, IPointerEnterHandler, IPointerExitHandler
{
    public InventoryUiCanvasC? window;

    protected override void Awake() => window ??= GetComponentInParent<InventoryUiCanvasC>();

    public void OnPointerEnter(PointerEventData e) => window?.EnterDiscardArea(true);
    public void OnPointerExit(PointerEventData e) => window?.EnterDiscardArea(false);
}
