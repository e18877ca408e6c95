using System.Globalization;
using System.Numerics;
using Brimvale.Engine.Input;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// The canvas inventory window (I, pad d-pad up): the bag and the carried equipment page by page,
/// the seven worn slots and the money. Click (or Return on) a bag slot to use it, a carried piece
/// to wear it, a worn piece to take it off, the sub-weapon to swap; drag a slot onto the discard
/// area (or focus a slot and press the discard button) to throw its whole stack away. It keeps no
/// game state of its own: everything goes through the player's <see cref="InventoryC"/>.
/// </summary>
public sealed class InventoryUiCanvasC : Component
{
    public GameObject? player;
    public Text? moneyText;
    public Image?[] itemIcons = new Image?[16];
    public Text?[] itemQty = new Text?[16];
    public Image?[] equipmentIcons = new Image?[16];
    public Image? weaponIcons;
    public Image? subWeaponIcons;
    public Image? armorIcons;
    public Image? accIcons;
    public Image? helmIcons;
    public Image? glovesIcons;
    public Image? bootsIcons;
    public GameObject? tooltip;
    public Image? tooltipIcon;
    public Text? tooltipName;
    public Text? tooltipText1;
    public Text? tooltipText2;
    public Text? tooltipText3;
    public GameObject? usableTab;
    public GameObject? equipmentTab;
    public Text? pageText;
    public GameObject? database;
    public ItemDataC? db;
    public int maxPage = 1;
    public int maxPageEq = 1;
    public int page;
    public int cPage;
    public int ePage;
    public int itemLength = 16;
    public int eqLength = 8;
    public Image? draggingItemIcon;
    public int draggingItemId;
    public int draggingItemType;
    public GameObject? discardItemConfirmation;
    public bool onDiscardArea;

    /// <summary>Worn slots in the tooltip's order: 0 weapon, 1 armour, 2 accessory, 3 sub-weapon, 4 headgear, 5 gloves, 6 boots.</summary>
    public const int TooltipWeapon = 0, TooltipArmor = 1, TooltipAccessory = 2, TooltipSubWeapon = 3, TooltipHeadgear = 4, TooltipGloves = 5, TooltipBoots = 6;

    /// <summary>Optional hint under the discard button; it tells when the button waits for a slot.</summary>
    public Text? discardHint;

    private bool ready;
    private bool discardChoosing;
    private string discardHintIdle = "";
    private InventorySlotCanvasC? lastPicked;
    private bool dragging;

    private InventoryC? Inv => player.Exists() ? player.GetComponent<InventoryC>() : null;

    protected override void Awake()
    {
        if (discardHint is not null) discardHintIdle = discardHint.text;
    }

    protected override void Start() => EnsureReady();

    /// <summary>Reads the database and the inventory's sizes (before the first frame, or at the first call that needs them).</summary>
    private void EnsureReady()
    {
        if (ready) return;
        ready = true;
        if (database.Exists()) db = database.GetComponent<ItemDataC>();
        if (!player.Exists() && World.Shared<GlobalConditions>().mainPlayer is { } main && main.Exists()) player = main;
        var inv = Inv;
        if (inv is not null)
        {
            db ??= inv.Data;
            itemLength = inv.itemSlot.Length;
            eqLength = inv.equipment.Length;
        }
        maxPage = PagesFor(itemLength, itemIcons.Length);
        maxPageEq = PagesFor(eqLength, equipmentIcons.Length);
        Log.Info(maxPage.ToString(CultureInfo.InvariantCulture) + " " + maxPageEq.ToString(CultureInfo.InvariantCulture));
    }

    private static int PagesFor(int length, int perPage) => perPage <= 0 ? 1 : length / perPage + (length % perPage != 0 ? 1 : 0);

    protected override void Update()
    {
        EnsureReady();
        var input = World.Input;
        if (tooltip.Exists() && tooltip.ActiveSelf) PlaceTooltip();
        if (dragging && draggingItemIcon is not null)
        {
            PlaceAtPointer(draggingItemIcon.GameObject, Vector2.Zero);
            if (input.GetMouseButtonUp(0)) OnDropItem();
        }
        var inv = Inv;
        if (inv is null) return;
        db ??= inv.Data;
        if (db is null) return;
        for (int i = 0; i < itemIcons.Length; i++)
        {
            int s = cPage + i;
            bool inBag = s < inv.itemSlot.Length;
            var record = db.Usable(inBag ? inv.itemSlot[s] : 0);
            Show(itemIcons[i], record.iconSprite, record.spriteColor);
            if (i < itemQty.Length && itemQty[i] is { } qty)
                qty.text = inBag && inv.itemQuantity[s] != 0 && inv.itemSlot[s] != 0 ? inv.itemQuantity[s].ToString(CultureInfo.InvariantCulture) : "";
        }
        for (int i = 0; i < equipmentIcons.Length; i++)
        {
            int e = ePage + i;
            var record = db.Equipment(e < inv.equipment.Length ? inv.equipment[e] : 0);
            Show(equipmentIcons[i], record.iconSprite, record.spriteColor);
        }
        ShowWorn(weaponIcons, inv.weaponEquip);
        ShowWorn(subWeaponIcons, inv.subWeaponEquip);
        ShowWorn(armorIcons, inv.armorEquip);
        ShowWorn(accIcons, inv.accessoryEquip);
        ShowWorn(helmIcons, inv.hatEquip);
        ShowWorn(glovesIcons, inv.glovesEquip);
        ShowWorn(bootsIcons, inv.bootsEquip);
        if (moneyText is not null) moneyText.text = inv.cash.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowWorn(Image? icon, int id) { var r = db!.Equipment(id); Show(icon, r.iconSprite, r.spriteColor); }

    /// <summary>An empty slot's record has no sprite: the icon hides instead of drawing a white square.</summary>
    private static void Show(Image? icon, Sprite? sprite, Color color)
    {
        if (icon is null) return;
        icon.sprite = sprite;
        icon.color = sprite is null ? Color.Clear : color;
    }

    /// <summary>Puts an element's pivot at the pointer (screen pixels, y up) plus an offset in pixels (x right, y down).</summary>
    private void PlaceAtPointer(GameObject element, Vector2 offset)
    {
        var p = World.Input.PointerPosition;
        element.GetComponent<RectTransform>()?.Position = new Vector3(p.X + offset.X, p.Y - offset.Y, 0);
    }

    // ---- tooltips -----------------------------------------------------------------------------------

    public void ShowItemTooltip(int slot)
    {
        EnsureReady();
        var inv = Inv;
        if (!tooltip.Exists() || inv is null || db is null) return;
        int s = cPage + slot;
        if (slot < 0 || s >= inv.itemSlot.Length) return;
        if (inv.itemSlot[s] <= 0) { HideTooltip(); return; }
        var r = db.Usable(inv.itemSlot[s]);
        FillTooltip(r.iconSprite, r.spriteColor, r.itemName, r.description, r.description2, r.description3);
    }

    public void ShowEquipmentTooltip(int slot)
    {
        EnsureReady();
        var inv = Inv;
        if (!tooltip.Exists() || inv is null || db is null) return;
        int e = ePage + slot;
        if (slot < 0 || e >= inv.equipment.Length) return;
        if (inv.equipment[e] <= 0) { HideTooltip(); return; }
        var r = db.Equipment(inv.equipment[e]);
        FillTooltip(r.iconSprite, r.spriteColor, r.itemName, r.description, r.description2, r.description3);
    }

    public void ShowOnEquipTooltip(int type)
    {
        EnsureReady();
        var inv = Inv;
        if (!tooltip.Exists() || inv is null || db is null) return;
        int id = WornForTooltip(inv, type);
        if (id == 0) { HideTooltip(); return; }
        var r = db.Equipment(id);
        FillTooltip(r.iconSprite, r.spriteColor, r.itemName, r.description, r.description2, r.description3);
    }

    private static int WornForTooltip(InventoryC inv, int type) => type switch
    {
        TooltipWeapon => inv.weaponEquip,
        TooltipArmor => inv.armorEquip,
        TooltipAccessory => inv.accessoryEquip,
        TooltipSubWeapon => inv.subWeaponEquip,
        TooltipHeadgear => inv.hatEquip,
        TooltipGloves => inv.glovesEquip,
        TooltipBoots => inv.bootsEquip,
        _ => 0,
    };

    private void FillTooltip(Sprite? icon, Color color, string name, string d1, string d2, string d3)
    {
        if (tooltipIcon is not null) { tooltipIcon.sprite = icon; tooltipIcon.color = color; }
        if (tooltipName is not null) tooltipName.text = name;
        if (tooltipText1 is not null) tooltipText1.text = d1;
        if (tooltipText2 is not null) tooltipText2.text = d2;
        if (tooltipText3 is not null) tooltipText3.text = d3;
        tooltip!.SetActive(true);
        PlaceTooltip();
    }

    /// <summary>Beside the pointer, or beside the focused slot while the keyboard or pad is used.</summary>
    private void PlaceTooltip()
    {
        if (tooltip!.GetComponent<RectTransform>() is not { } tip) return;
        var nav = World.GetSystem<FocusNavigator>();
        TooltipPlacement.Place(World, tip, nav.Focused);
    }

    public void HideTooltip()
    {
        if (tooltip.Exists()) tooltip.SetActive(false);
    }

    // ---- actions --------------------------------------------------------------------------------------

    public void UseItem(int itemSlot)
    {
        EnsureReady();
        var inv = Inv;
        if (inv is null || itemSlot < 0 || cPage + itemSlot >= inv.itemSlot.Length) return;
        inv.UseItem(cPage + itemSlot);
        ShowItemTooltip(itemSlot);
    }

    public void EquipItem(int itemSlot)
    {
        EnsureReady();
        var inv = Inv;
        int e = ePage + itemSlot;
        if (inv is null || itemSlot < 0 || e >= inv.equipment.Length) return;
        if (inv.equipment[e] != 0) inv.EquipItem(inv.equipment[e], e);
        ShowEquipmentTooltip(itemSlot);
    }

    /// <summary>
    /// Takes off the worn piece of a kind (0 weapon, 1 armour, 2 accessory, 3 headgear, 4 gloves,
    /// 5 boots). An empty slot does nothing, and the weapon stays on unless the inventory allows
    /// taking it off.
    /// </summary>
    public void UnEquip(int type)
    {
        EnsureReady();
        var inv = Inv;
        if (inv is null || type < 0 || type > (int)EqType.Boots) return;
        var kind = (EqType)type;
        int worn = inv.Worn(kind);
        if (worn == 0) return;
        if (kind == EqType.Weapon && !inv.allowWeaponUnequip) return;
        inv.UnEquip(worn);
        ShowOnEquipTooltip(kind switch
        {
            EqType.Weapon => TooltipWeapon,
            EqType.Armor => TooltipArmor,
            EqType.Accessory => TooltipAccessory,
            EqType.Headgear => TooltipHeadgear,
            EqType.Gloves => TooltipGloves,
            _ => TooltipBoots,
        });
    }

    public void SwapWeapon()
    {
        var inv = Inv;
        if (inv is null) return;
        inv.SwapWeapon();
        ShowOnEquipTooltip(TooltipSubWeapon);
    }

    // ---- pages and tabs -------------------------------------------------------------------------------

    public void ResetPage()
    {
        page = cPage = ePage = 0;
        ShowPage();
    }

    public void NextPage()
    {
        EnsureReady();
        if (page < maxPage - 1) { page++; cPage = page * itemIcons.Length; }
        ShowPage();
    }

    public void NextPageEq()
    {
        EnsureReady();
        if (page < maxPageEq - 1) { page++; ePage = page * equipmentIcons.Length; }
        ShowPage();
    }

    public void PreviousPage()
    {
        if (page >= 1)
        {
            page--;
            cPage = page * itemIcons.Length;
            ePage = page * equipmentIcons.Length;
        }
        ShowPage();
    }

    private void ShowPage()
    {
        if (pageText is not null) pageText.text = (page + 1).ToString(CultureInfo.InvariantCulture);
        HideTooltip();
    }

    public void OpenUsableTab() => OpenTab(usableTab, equipmentTab);
    public void OpenEquipmentTab() => OpenTab(equipmentTab, usableTab);

    private void OpenTab(GameObject? show, GameObject? hide)
    {
        ResetPage();
        if (show.Exists()) show.SetActive(true);
        if (hide.Exists()) hide.SetActive(false);
    }

    // ---- dragging and discarding ------------------------------------------------------------------------

    public void OnDragItem(int itemSlot) => BeginDrag(0, cPage + itemSlot, itemSlot);
    public void OnDragEquipment(int itemSlot) => BeginDrag(1, ePage + itemSlot, itemSlot);

    private void BeginDrag(int type, int index, int itemSlot)
    {
        EnsureReady();
        var inv = Inv;
        if (inv is null || db is null || itemSlot < 0) return;
        int[] list = type == 0 ? inv.itemSlot : inv.equipment;
        if (index >= list.Length || list[index] <= 0) return;
        draggingItemId = list[index];
        draggingItemType = type;
        dragging = true;
        if (draggingItemIcon is not null)
        {
            if (type == 0) { var r = db.Usable(draggingItemId); Show(draggingItemIcon, r.iconSprite, r.spriteColor); }
            else { var r = db.Equipment(draggingItemId); Show(draggingItemIcon, r.iconSprite, r.spriteColor); }
            // The icon under the pointer must not hide the discard area from it.
            draggingItemIcon.raycastTarget = false;
            draggingItemIcon.GameObject.SetActive(true);
            PlaceAtPointer(draggingItemIcon.GameObject, Vector2.Zero);
        }
        HideTooltip();
    }

    public void EnterDiscardArea(bool d)
    {
        onDiscardArea = d;
        Log.Info("Dragging Area = " + (d ? "True" : "False"));
    }

    public void OnDropItem()
    {
        bool wasDragging = dragging;
        dragging = false;
        if (draggingItemIcon is not null) draggingItemIcon.GameObject.SetActive(false);
        if (!wasDragging || Inv is null || !onDiscardArea) return;
        AskOrDiscard();
    }

    private void AskOrDiscard()
    {
        if (discardItemConfirmation.Exists())
        {
            discardItemConfirmation.SetActive(true);
            if (discardItemConfirmation.GetComponentInChildren<Button>() is { } confirm) World.GetSystem<UiEventSystem>().CurrentSelected = confirm.GameObject;
        }
        else DiscardItem();
    }

    public void DiscardItem()
    {
        var inv = Inv;
        if (inv is not null && draggingItemId > 0)
        {
            if (draggingItemType == 1) inv.RemoveEquipment(draggingItemId);
            else inv.RemoveItem(draggingItemId, 9999999);
        }
        draggingItemId = 0;
        HideTooltip();
        if (discardItemConfirmation.Exists()) discardItemConfirmation.SetActive(false);
    }

    /// <summary>The confirmation's "no": nothing is thrown away.</summary>
    public void CancelDiscard()
    {
        draggingItemId = 0;
        if (discardItemConfirmation.Exists()) discardItemConfirmation.SetActive(false);
    }

    /// <summary>A slot got the focus or the pointer; the discard button's choice starts on the last one holding something.</summary>
    public void SlotPicked(InventorySlotCanvasC slot)
    {
        var inv = Inv;
        if (inv is null) return;
        int[] list = slot.kind == InventorySlotCanvasC.SlotKind.Bag ? inv.itemSlot : slot.kind == InventorySlotCanvasC.SlotKind.Carried ? inv.equipment : [];
        int index = (slot.kind == InventorySlotCanvasC.SlotKind.Bag ? cPage : ePage) + slot.slot;
        if (index < list.Length && list[index] > 0) lastPicked = slot;
    }

    /// <summary>
    /// The discard button without a mouse: the next bag or carried slot pressed (Return, pad A, a
    /// click) is thrown away, whole stack, through the same confirmation as a drop; pressing the
    /// button again leaves that choice. The focus goes back to the slot picked last.
    /// </summary>
    public void ChooseDiscard()
    {
        discardChoosing = !discardChoosing;
        if (discardHint is not null) discardHint.text = discardChoosing ? "now press the item to throw away" : discardHintIdle;
        if (!discardChoosing) return;
        var events = World.GetSystem<UiEventSystem>();
        if (lastPicked is { } picked && picked.IsAlive() && picked.GameObject.ActiveInHierarchy) events.CurrentSelected = picked.GameObject;
    }

    /// <summary>True while the discard button waits for the slot to throw away.</summary>
    public bool DiscardChoosing => discardChoosing;

    /// <summary>Throws away what a bag (<paramref name="carried"/> false) or carried slot of the page holds.</summary>
    public void DiscardSlot(bool carried, int itemSlot)
    {
        EnsureReady();
        discardChoosing = false;
        if (discardHint is not null) discardHint.text = discardHintIdle;
        var inv = Inv;
        if (inv is null || itemSlot < 0) return;
        int[] list = carried ? inv.equipment : inv.itemSlot;
        int index = (carried ? ePage : cPage) + itemSlot;
        if (index >= list.Length || list[index] <= 0) return;
        draggingItemId = list[index];
        draggingItemType = carried ? 1 : 0;
        AskOrDiscard();
    }

    public void CloseMenu()
    {
        dragging = false;
        if (draggingItemIcon is not null) draggingItemIcon.GameObject.SetActive(false);
        onDiscardArea = false;
        HideTooltip();
        if (discardItemConfirmation.Exists()) discardItemConfirmation.SetActive(false);
        if (player.Exists() && player.GetComponent<UiMasterC>() is { } master)
        {
            master.CloseWindow(GameObject);
            return;
        }
        Time.TimeScale = 1f;
        World.Input.CursorLock = CursorLockMode.Locked;
        World.Input.CursorVisible = false;
        GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        // Hidden by the master's toggle mid-drag: nothing stays attached to the pointer.
        dragging = false;
        onDiscardArea = false;
        discardChoosing = false;
        if (discardHint is not null) discardHint.text = discardHintIdle;
        if (draggingItemIcon is not null && draggingItemIcon.GameObject.Exists()) draggingItemIcon.GameObject.SetActive(false);
    }
}
