using System.Globalization;
using Brimvale.Engine.Input;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// The canvas form of a shop: a page of offer buttons (<see cref="shupUi"/>) in one of three modes
/// (0 buy the <see cref="shopSlot"/> offers, 1 sell from the bag, 2 sell carried equipment), a buy
/// and a sell confirmation with a quantity field and plus/minus, and an error panel. Buttons call
/// the public methods; the money rules are <see cref="ShopTrade"/>'s (the canvas shop pays
/// (price × q) / 2 on a sale).
/// </summary>
public sealed class ShopCanvasC : Component
{
    public ShopBuyInfo[] shopSlot = [];
    public ShopButton[] shupUi = [];
    public GameObject? menuPanel;
    public GameObject? shopPanel;
    public GameObject? buyErrorPanel;
    public Text? cashText;
    public Text? buyErrorText;
    public Text? pageText;
    public int maxPage = 1;
    public int page;
    public int cPage;
    public GameObject? tooltip;
    public Image? tooltipIcon;
    public Text? tooltipName;
    public Text? tooltipText1;
    public Text? tooltipText2;
    public Text? tooltipText3;
    public ConfirmationUI buyConfirmation = new();
    public ConfirmationUI sellConfirmation = new();
    public GameObject? database;
    public int mode;
    public GameObject? player;
    public int pickupSlot;
    public int pickupQuan = 1;

    public const int ModeBuy = 0, ModeSellItems = 1, ModeSellEquipment = 2;

    private InventoryC? Inv
    {
        get
        {
            if (!player.Exists() && World.Shared<GlobalConditions>().mainPlayer is { } main && main.Exists()) player = main;
            return player.Exists() ? player.GetComponent<InventoryC>() : null;
        }
    }

    private ItemDataC? Db => database.Exists() && database.GetComponent<ItemDataC>() is { } d ? d : Inv?.Data ?? World.FindObjectOfType<ItemDataC>();

    protected override void Start() => SwitchMode(mode);

    // ---- opening ----------------------------------------------------------------------------------

    /// <summary>Opens the shop panel, pausing the game (refused while something else paused it).</summary>
    public void OpenShop()
    {
        if (Time.TimeScale == 0f) return;
        World.Shared<GlobalConditions>().interacting = true;
        Time.TimeScale = 0f;
        World.Input.CursorLock = CursorLockMode.None;
        World.Input.CursorVisible = true;
        if (shopPanel.Exists()) shopPanel.SetActive(true);
        SwitchMode(ModeBuy);
    }

    public void CloseShop()
    {
        CloseConfirmations();
        if (buyErrorPanel.Exists()) buyErrorPanel.SetActive(false);
        if (shopPanel.Exists()) shopPanel.SetActive(false);
        World.Shared<GlobalConditions>().interacting = false;
        Time.TimeScale = 1f;
        World.Input.CursorLock = CursorLockMode.Locked;
        World.Input.CursorVisible = false;
    }

    // ---- modes and pages --------------------------------------------------------------------------

    private int ListLength(InventoryC? inv) => mode switch
    {
        ModeBuy => shopSlot?.Length ?? 0,
        ModeSellItems => inv?.itemSlot.Length ?? 0,
        _ => inv?.equipment.Length ?? 0,
    };

    private int PageLength => Math.Max(1, shupUi?.Length ?? 0);

    /// <summary>Shows mode 0 (buy), 1 (sell items) or 2 (sell equipment) from its first page.</summary>
    public void SwitchMode(int m)
    {
        mode = Math.Clamp(m, ModeBuy, ModeSellEquipment);
        int length = ListLength(Inv);
        maxPage = Math.Max(1, length / PageLength + (length % PageLength != 0 ? 1 : 0));
        page = 0;
        cPage = 0;
        CloseConfirmations();
        Refresh();
    }

    public void NextPage()
    {
        if (page < maxPage - 1) { page++; cPage = page * PageLength; }
        Refresh();
    }

    public void PreviousPage()
    {
        if (page > 0) { page--; cPage = page * PageLength; }
        Refresh();
    }

    /// <summary>Entry <paramref name="index"/> of the current list as (kind, id, stack), or id 0 when there is none.</summary>
    private (ItType type, int id, int held) Entry(InventoryC? inv, int index)
    {
        if (index < 0 || index >= ListLength(inv)) return (ItType.Usable, 0, 0);
        switch (mode)
        {
            case ModeBuy: return shopSlot[index] is { } offer ? (offer.itemType, offer.itemId, 0) : (ItType.Usable, 0, 0);
            case ModeSellItems: return (ItType.Usable, inv!.itemSlot[index], inv.itemQuantity[index]);
            default: return (ItType.Equipment, inv!.equipment[index], 1);
        }
    }

    /// <summary>Rewrites the buttons, the page number and the money.</summary>
    public void Refresh()
    {
        var inv = Inv;
        var db = Db;
        for (int b = 0; b < (shupUi?.Length ?? 0); b++)
        {
            var ui = shupUi![b];
            if (ui is null) continue;
            var (type, id, held) = Entry(inv, cPage + b);
            bool shown = id > 0 && db is not null && (mode != ModeSellItems || held > 0);
            string name = "";
            Sprite? icon = null;
            Color tint = Color.Clear;
            int price = 0;
            if (shown)
            {
                if (type == ItType.Equipment) { var e = db!.Equipment(id); name = e.itemName; icon = e.iconSprite; tint = e.spriteColor; }
                else { var u = db!.Usable(id); name = u.itemName; icon = u.iconSprite; tint = u.spriteColor; }
                if (mode == ModeSellItems) name += " x " + held.ToString(CultureInfo.InvariantCulture);
                price = ShopTrade.PriceOf(db, type, id);
            }
            if (ui.itemIcons is not null) { ui.itemIcons.sprite = icon; ui.itemIcons.color = icon is null ? Color.Clear : tint; }
            if (ui.itemNameText is not null) ui.itemNameText.text = name;
            if (ui.priceText is not null) ui.priceText.text = shown ? ": " + price.ToString(CultureInfo.InvariantCulture) : "";
        }
        if (pageText is not null) pageText.text = (page + 1).ToString(CultureInfo.InvariantCulture) + " / " + maxPage.ToString(CultureInfo.InvariantCulture);
        ShowCash();
    }

    private void ShowCash()
    {
        if (cashText is not null && Inv is { } inv) cashText.text = "$ : " + inv.cash.ToString(CultureInfo.InvariantCulture);
    }

    // ---- buttons and confirmations ----------------------------------------------------------------

    /// <summary>
    /// Button <paramref name="b"/> of the page: entry page × page length + b, quantity 1, and its
    /// confirmation. A button past the end of the list (the last page is often short) or an empty
    /// slot does nothing.
    /// </summary>
    public void ButtonClick(int b)
    {
        if (b < 0 || b >= PageLength) return;
        var inv = Inv;
        int index = page * PageLength + b;
        var (_, id, held) = Entry(inv, index);
        if (id <= 0 || (mode == ModeSellItems && held <= 0)) return;
        pickupSlot = index;
        pickupQuan = 1;
        CloseConfirmations();
        var box = mode == ModeBuy ? buyConfirmation : sellConfirmation;
        if (box?.basePanel.Exists() == true) box.basePanel!.SetActive(true);
        if (box?.inputField is { } field) field.text = "1";
        ShowTotal();
    }

    private int StackHeld()
    {
        var inv = Inv;
        return mode == ModeSellItems && inv is not null && pickupSlot < inv.itemQuantity.Length ? inv.itemQuantity[pickupSlot] : 0;
    }

    /// <summary>Plus: adds the step, wrapping to 1 past 99 (past the stack when selling items).</summary>
    public void IncreaseQuantity(int step)
    {
        int q = pickupQuan + Math.Max(1, step);
        if (mode == ModeSellItems) q = q > StackHeld() ? (pickupQuan >= StackHeld() ? 1 : StackHeld()) : q;
        else if (q >= 100) q = 1;
        SetQuantity(q);
    }

    /// <summary>Minus: takes the step, wrapping to 99 below 1 (to the stack when selling items).</summary>
    public void DecreaseQuantity(int step)
    {
        int q = pickupQuan - Math.Max(1, step);
        if (q <= 0) q = mode == ModeSellItems ? Math.Max(1, StackHeld()) : ShopTrade.MaxQuantity;
        SetQuantity(q);
    }

    /// <summary>The quantity field changed: read safely, 1 to 99, and within the stack when selling items.</summary>
    public void OnQuantityTyped(string text) => SetQuantity(ShopTrade.ParseQuantity(text), writeField: false);

    private void SetQuantity(int q, bool writeField = true)
    {
        if (mode == ModeSellEquipment || (mode == ModeBuy && IsEquipmentOffer())) q = 1;
        pickupQuan = ShopTrade.ClampQuantity(q);
        if (mode == ModeSellItems) pickupQuan = Math.Clamp(pickupQuan, 1, Math.Max(1, StackHeld()));
        if (writeField && (mode == ModeBuy ? buyConfirmation : sellConfirmation)?.inputField is { } field) field.text = pickupQuan.ToString(CultureInfo.InvariantCulture);
        ShowTotal();
    }

    private bool IsEquipmentOffer() => pickupSlot < (shopSlot?.Length ?? 0) && shopSlot![pickupSlot]?.itemType == ItType.Equipment;

    private void ShowTotal()
    {
        var db = Db;
        if (db is null) return;
        var (type, id, _) = Entry(Inv, pickupSlot);
        long total = mode == ModeBuy ? ShopTrade.Total(db, type, id, pickupQuan) : ShopTrade.SaleValue(db, type, id, pickupQuan, halveTotal: true);
        var box = mode == ModeBuy ? buyConfirmation : sellConfirmation;
        if (box?.priceText is not null) box.priceText.text = "$ : " + total.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The buy confirmation's OK.</summary>
    public void ConfirmBuy()
    {
        var inv = Inv;
        var db = Db;
        if (inv is null || db is null || mode != ModeBuy) return;
        // The field may hold anything the player typed; it is read once more here.
        if (buyConfirmation?.inputField is { } field) OnQuantityTyped(field.text);
        var (type, id, _) = Entry(inv, pickupSlot);
        CloseConfirmations();
        if (id <= 0) return;
        string? error = ShopTrade.Buy(inv, db, type, id, pickupQuan, out _);
        if (error is not null) ShowError(error);
        Refresh();
    }

    /// <summary>The sell confirmation's OK: an emptied slot pays nothing.</summary>
    public void ConfirmSell()
    {
        var inv = Inv;
        var db = Db;
        if (inv is null || db is null || mode == ModeBuy) return;
        if (sellConfirmation?.inputField is { } field) OnQuantityTyped(field.text);
        CloseConfirmations();
        if (mode == ModeSellItems) ShopTrade.SellItem(inv, db, pickupSlot, pickupQuan, halveTotal: true);
        else ShopTrade.SellEquipment(inv, db, pickupSlot);
        // The list may have shrunk: the page count follows it.
        int page0 = page;
        SwitchMode(mode);
        while (page < Math.Min(page0, maxPage - 1)) NextPage();
    }

    private void ShowError(string text)
    {
        if (buyErrorText is not null) buyErrorText.text = text;
        if (buyErrorPanel.Exists()) buyErrorPanel.SetActive(true);
    }

    public void CloseErrorPanel()
    {
        if (buyErrorPanel.Exists()) buyErrorPanel.SetActive(false);
    }

    public void CloseConfirmations()
    {
        if (buyConfirmation?.basePanel.Exists() == true) buyConfirmation.basePanel!.SetActive(false);
        if (sellConfirmation?.basePanel.Exists() == true) sellConfirmation.basePanel!.SetActive(false);
    }

    // ---- tooltip ------------------------------------------------------------------------------------

    public void ShowTooltip(int b)
    {
        var db = Db;
        var (type, id, _) = Entry(Inv, page * PageLength + b);
        if (!tooltip.Exists() || db is null || b < 0 || b >= PageLength || id <= 0) { HideTooltip(); return; }
        string name, d1, d2, d3;
        Sprite? icon;
        if (type == ItType.Equipment) { var e = db.Equipment(id); (name, d1, d2, d3, icon) = (e.itemName, e.description, e.description2, e.description3, e.iconSprite); }
        else { var u = db.Usable(id); (name, d1, d2, d3, icon) = (u.itemName, u.description, u.description2, u.description3, u.iconSprite); }
        if (tooltipIcon is not null) tooltipIcon.sprite = icon;
        if (tooltipName is not null) tooltipName.text = name;
        if (tooltipText1 is not null) tooltipText1.text = d1;
        if (tooltipText2 is not null) tooltipText2.text = d2;
        if (tooltipText3 is not null) tooltipText3.text = d3;
        tooltip!.SetActive(true);
    }

    public void HideTooltip()
    {
        if (tooltip.Exists()) tooltip.SetActive(false);
    }
}
