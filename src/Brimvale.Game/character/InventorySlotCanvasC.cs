using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// One slot of the canvas inventory window: a bag slot, a carried piece or a worn slot. Pointing at
/// it or focusing it with the keyboard or pad shows its tooltip; its button (click, Return, pad A)
/// uses, wears, takes off or swaps (or, after the discard button, throws away); dragging a bag or carried slot starts the discard drag.
/// </summary>
public sealed class InventorySlotCanvasC : Component, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum SlotKind { None, Bag, Carried, Worn, SubWeapon }

    public InventoryUiCanvasC? window;
    public SlotKind kind = SlotKind.Bag;

    /// <summary>The on-screen index in its page (bag and carried), or the worn kind (0 weapon .. 5 boots).</summary>
    public int slot;

    protected override void Awake()
    {
        window ??= GetComponentInParent<InventoryUiCanvasC>();
        GetComponent<Button>()?.onClick.AddListener(Activate);
    }

    /// <summary>The slot's action: use, wear, take off or swap.</summary>
    public void Activate()
    {
        if (window is null) return;
        if (window.DiscardChoosing && kind is SlotKind.Bag or SlotKind.Carried)
        {
            window.DiscardSlot(kind == SlotKind.Carried, slot);
            return;
        }
        switch (kind)
        {
            case SlotKind.Bag: window.UseItem(slot); break;
            case SlotKind.Carried: window.EquipItem(slot); break;
            case SlotKind.Worn: window.UnEquip(slot); break;
            case SlotKind.SubWeapon: window.SwapWeapon(); break;
        }
    }

    public void ShowTooltip()
    {
        if (window is null) return;
        window.SlotPicked(this);
        switch (kind)
        {
            case SlotKind.Bag: window.ShowItemTooltip(slot); break;
            case SlotKind.Carried: window.ShowEquipmentTooltip(slot); break;
            case SlotKind.Worn: window.ShowOnEquipTooltip(WornTooltipIndex(slot)); break;
            case SlotKind.SubWeapon: window.ShowOnEquipTooltip(InventoryUiCanvasC.TooltipSubWeapon); break;
        }
    }

    /// <summary>Equipment-type order (0 weapon, 1 armour, 2 accessory, 3 headgear, 4 gloves, 5 boots) to the tooltip's order.</summary>
    public static int WornTooltipIndex(int type) => type switch
    {
        0 => InventoryUiCanvasC.TooltipWeapon,
        1 => InventoryUiCanvasC.TooltipArmor,
        2 => InventoryUiCanvasC.TooltipAccessory,
        3 => InventoryUiCanvasC.TooltipHeadgear,
        4 => InventoryUiCanvasC.TooltipGloves,
        5 => InventoryUiCanvasC.TooltipBoots,
        _ => -1,
    };

    public void OnPointerEnter(PointerEventData e) => ShowTooltip();
    public void OnPointerExit(PointerEventData e) => window?.HideTooltip();
    public void OnSelect() => ShowTooltip();
    public void OnDeselect() => window?.HideTooltip();

    public void OnBeginDrag(PointerEventData e)
    {
        if (kind == SlotKind.Bag) window?.OnDragItem(slot);
        else if (kind == SlotKind.Carried) window?.OnDragEquipment(slot);
    }

    public void OnDrag(PointerEventData e) { }
    public void OnEndDrag(PointerEventData e) { }
}
