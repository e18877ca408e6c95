/*
 * Runs a shop from the player entering its trigger to the finished trade. Entering hands the
 * player's action prompt a message that ends in OnOffMenu, which pauses the game and frees the
 * cursor; from then on OnGUI draws the window while Update feeds the keyboard and pad navigation.
 * Flags shared by input and drawing decide what is seen: one group picks the page (buy or sell,
 * items or equipment), another puts a quantity or error box over the list. ChooseRow stores the
 * chosen index and opens a box, Confirm trades that index, and both depend on the page staying the
 * same in between.
 */
using System.Globalization;
using Brimvale.Engine.Gui;
using Brimvale.Engine.Input;
using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>
/// A shop in the world: E inside its trigger volume opens the "Shop" window (pausing the game),
/// where the player buys the offers of <see cref="itemShopSlot"/> and <see cref="equipmentShopSlot"/>
/// and sells from the bag and the carried equipment. Mouse, arrows or the left stick and Return
/// (pad A) work it; Escape or pad B steps back. Money and goods move only through the player's
/// <see cref="InventoryC"/>, with the rules of <see cref="ShopTrade"/>.
/// </summary>
public sealed class ShopC : Component
{
    /// <summary>
    /// Item ids on offer, one per row. An id of 0 or less is an empty entry: it leaves a gap in the
    /// list and can't be chosen.
    /// </summary>
    public int[] itemShopSlot = new int[8];
    public int[] equipmentShopSlot = new int[8];
    public Sprite? button;
    public GameObject? database;
    public GameObject? player;
    /// <summary>
    /// True while the window is open. OnOffMenu changes it together with the time scale, the cursor
    /// and the interacting flag, so setting it alone would leave those out of step.
    /// </summary>
    public bool menu;
    public bool shopMain;
    /// <summary>
    /// ShowPage keeps exactly one of shopItem, shopEquip, itemInven and equipInven true; the lists,
    /// prices and trades all branch on them.
    /// </summary>
    public bool shopItem;
    public bool shopEquip;
    public bool itemInven;
    public bool equipInven;
    /// <summary>
    /// At most one of the two boxes is open: ChooseRow sets both flags from the same test, and
    /// closing clears both.
    /// </summary>
    public bool sellwindow;
    public bool buywindow;
    public bool buyerror;
    public string buyErrorLog = ShopTrade.NotEnoughCash;
    /// <summary>
    /// Whether the player is inside the volume; ActivateShop refuses to open without it.
    /// </summary>
    public bool enter;
    /// <summary>
    /// Index into the whole list, not the row on the page: row 2 of the second page is 1 × 8 + 2 =
    /// 10.
    /// </summary>
    public int select;
    public bool full;
    public int num = 1;
    /// <summary>
    /// What the quantity field holds, kept raw while typing. It becomes a usable number only
    /// through Quantity, and Confirm copies that into num before trading.
    /// </summary>
    public string text = "1";
    public bool activateSelf = true;

    /// <summary>Message the player's action prompt sends on E.</summary>
    public const string OpenMessage = "ActivateShop";

    /// <summary>Rows on one page of the list.</summary>
    public const int RowsPerPage = 8;

    /// <summary>
    /// Counted from 0; the label under the list shows it plus one.
    /// </summary>
    public int page;

    /// <summary>The last thing that happened, under the list ("Bought 3 Potion", "Sold ...").</summary>
    public string lastMessage = "";

    /// <summary>
    /// Kept after the first draw so that OnGUI doesn't create a new delegate on each pass.
    /// </summary>
    private Action<int>? drawWindow;
    private readonly WindowNavigation nav = new();
    /// <summary>
    /// True while the quantity was set by the program rather than typed; the next edit then
    /// replaces the number instead of extending it.
    /// </summary>
    private bool freshQuantity;

    public const float WindowWidth = 560f, WindowHeight = 460f;

    /// <summary>The window's rectangle on the screen: centred.</summary>
    public RectF WindowRect => new((World.Screen.Width - WindowWidth) / 2f, (World.Screen.Height - WindowHeight) / 2f, WindowWidth, WindowHeight);

    /// <summary>
    /// Looked up on each use, since the player object can be destroyed or replaced. A player that
    /// is gone gives way to the shared main player; the result is null when neither exists or there
    /// is no inventory on it.
    /// </summary>
    private InventoryC? Inv
    {
        get
        {
            if (!player.Exists() && World.Shared<GlobalConditions>().mainPlayer is { } main && main.Exists()) player = main;
            return player.Exists() ? player.GetComponent<InventoryC>() : null;
        }
    }

    /// <summary>
    /// Tries the shop's own database object, then the one the player's inventory uses, then any in
    /// the scene, so a shop with nothing assigned can still name and price its goods.
    /// </summary>
    private ItemDataC? Db
    {
        get
        {
            if (database.Exists() && database.GetComponent<ItemDataC>() is { } d) return d;
            return Inv?.Data ?? World.FindObjectOfType<ItemDataC>();
        }
    }

    protected override void Awake()
    {
        // The station's volume only reports who is inside; it must never block the player.
        foreach (var c in GameObject.GetComponents<Collider>()) c.isTrigger = true;
        // The first opening shows the items for sale. Later openings return to the page last used,
        // because OnOffMenu leaves the page flags alone.
        shopItem = true;
        shopMain = true;
    }

    // ---- the trigger volume ----------------------------------------------------------------------

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(StatusC.PlayerTag)) return;
        enter = true;
        player = other.GameObject;
        // With activateSelf off no prompt is offered here, and ActivateShop ignores the message as
        // well.
        if (activateSelf) other.GameObject.GetComponent<AttackTriggerC>()?.GetActivator(GameObject, OpenMessage, "Shop");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(StatusC.PlayerTag)) return;
        enter = false;
        other.GameObject.GetComponent<AttackTriggerC>()?.RemoveActivator(GameObject);
        // Closing on the way out also lifts the pause and locks the cursor again.
        if (menu) OnOffMenu();
    }

    /// <summary>The player's E inside the volume.</summary>
    public void ActivateShop()
    {
        // An "e" typed into the quantity field is text, not the act key.
        if (menu && Gui.IsEditingText) return;
        // The same key toggles: a second E closes the open window.
        if (enter && activateSelf) OnOffMenu();
    }

    // ---- opening and closing ----------------------------------------------------------------------

    /// <summary>Opens the window (refused while the game is paused by something else) or closes it.</summary>
    public void OnOffMenu()
    {
        // When the shop is closed and the time scale is already 0, neither branch runs, so another
        // window's pause is left untouched.
        var input = World.Input;
        var conditions = World.Shared<GlobalConditions>();
        if (menu)
        {
            menu = false;
            buywindow = sellwindow = buyerror = false;
            conditions.interacting = false;
            Time.TimeScale = 1f;
            input.CursorLock = CursorLockMode.Locked;
            input.CursorVisible = false;
        }
        else if (Time.TimeScale != 0f)
        {
            menu = true;
            buywindow = sellwindow = buyerror = false;
            lastMessage = "";
            conditions.interacting = true;
            Time.TimeScale = 0f;
            input.CursorLock = CursorLockMode.None;
            input.CursorVisible = true;
            // Comes after the box flags are cleared, because ResetFocus reads them to pick the
            // starting control.
            ResetFocus();
        }
    }

    protected override void OnDisable()
    {
        // A shop disabled while open no longer gets Update to close it, so the pause is lifted
        // here.
        if (menu) OnOffMenu();
    }

    protected override void Update()
    {
        if (!menu) return;
        // Escape while typing only ends the typing (the field lets go of it in the GUI pass).
        if (World.Input.GetButtonDown("Cancel") && !Gui.IsEditingText) { Back(); return; }
        nav.ReadInput(World.Input);
    }

    /// <summary>Escape, pad B: closes the box on top, else the window.</summary>
    public void Back()
    {
        // One layer goes per press. ConfirmBuy has already closed the buy box when an error shows,
        // so dismissing the error leads back to the list.
        if (buyerror) { buyerror = false; ResetFocus(); }
        else if (buywindow || sellwindow) { buywindow = sellwindow = false; ResetFocus(); }
        else OnOffMenu();
    }

    /// <summary>
    /// Call it after changing the box flags, never before. The 5 matches the order in which
    /// DrawList makes its controls, so a button added ahead of the rows there must be counted here
    /// too.
    /// </summary>
    private void ResetFocus()
    {
        // Boxes put their OK first; the lists start on their first row, after the close button and four tabs.
        nav.home = buyerror || buywindow || sellwindow ? 0 : 5;
        nav.Reset();
    }

    // ---- pages ----------------------------------------------------------------------------------

    /// <summary>Shows a page: "BuyItems", "BuyEquipment", "SellItems" or "SellEquipment".</summary>
    public void ShowPage(string name)
    {
        shopItem = name == "BuyItems";
        shopEquip = name == "BuyEquipment";
        itemInven = name == "SellItems";
        equipInven = name == "SellEquipment";
        shopMain = shopItem || shopEquip;
        // An unknown name falls back to the items for sale, so some page is always selected.
        if (!shopItem && !shopEquip && !itemInven && !equipInven) { shopItem = shopMain = true; }
        // The new list may be shorter than the old one, and a kept page number could lie past its
        // end.
        page = 0;
        buywindow = sellwindow = buyerror = false;
        ResetFocus();
    }

    private bool Buying => shopItem || shopEquip;
    private bool OnItems => shopItem || itemInven;

    /// <summary>The ids listed on the current page's list (offers, bag or carried list).</summary>
    private int[] ListIds(InventoryC? inv)
    {
        // Missing offer arrays count as empty. Without an inventory the selling pages are empty
        // too, while the buying pages can still be listed.
        if (shopItem) return itemShopSlot ?? [];
        if (shopEquip) return equipmentShopSlot ?? [];
        if (inv is null) return [];
        return itemInven ? inv.itemSlot : inv.equipment;
    }

    /// <summary>
    /// Rounds up, so 17 entries give (17 + 7) / 8 = 3 pages. An empty list still counts as one
    /// page.
    /// </summary>
    public int MaxPage => Math.Max(1, (ListIds(Inv).Length + RowsPerPage - 1) / RowsPerPage);

    public void NextPage() { if (page < MaxPage - 1) page++; }
    public void PreviousPage() { if (page > 0) page--; }

    // ---- choosing and confirming ------------------------------------------------------------------

    /// <summary>
    /// A row of the current page was clicked: entry page × 8 + row. A row past the end of the list
    /// (the last page is often short) or an empty entry does nothing.
    /// </summary>
    public void ChooseRow(int row)
    {
        var inv = Inv;
        var ids = ListIds(inv);
        if (row < 0 || row >= RowsPerPage) return;
        int index = page * RowsPerPage + row;
        if (index >= ids.Length || ids[index] <= 0) return;
        // A bag slot can hold an id with no quantity left; there is nothing to sell, so no box
        // opens.
        if (!Buying && itemInven && (inv is null || inv.itemQuantity[index] <= 0)) return;
        select = index;
        num = 1;
        text = "1";
        freshQuantity = true;
        buywindow = Buying;
        sellwindow = !Buying;
        ResetFocus();
    }

    /// <summary>The quantity typed into the box, made safe: 1 to 99, and no more than the stack when selling items.</summary>
    public int Quantity()
    {
        // Equipment is traded one piece at a time, whatever the text field holds.
        if (shopEquip || equipInven) return 1;
        int q = ShopTrade.ParseQuantity(text);
        // Typing 50 against a stack of 7 gives 7. The inner Max keeps the upper limit at 1 or
        // more, since Clamp throws when its maximum is below its minimum.
        if (itemInven && Inv is { } inv && select < inv.itemQuantity.Length) q = Math.Clamp(q, 1, Math.Max(1, inv.itemQuantity[select]));
        return q;
    }

    /// <summary>Plus and minus beside the quantity: wraps 99 → 1 and 1 → 99 (the stack size when selling).</summary>
    public void StepQuantity(int step)
    {
        int max = ShopTrade.MaxQuantity;
        if (itemInven && Inv is { } inv && select < inv.itemQuantity.Length) max = Math.Clamp(inv.itemQuantity[select], 1, ShopTrade.MaxQuantity);
        // Starts from the limited quantity, not the raw text. With a stack of 7, plus at 7 makes 8
        // and wraps to 1; minus at 1 makes 0 and wraps to 7.
        int q = Quantity() + step;
        if (q > max) q = 1;
        if (q < 1) q = max;
        num = q;
        text = q.ToString(CultureInfo.InvariantCulture);
        freshQuantity = true;
    }

    /// <summary>The box's OK: buys or sells the chosen entry.</summary>
    public void Confirm()
    {
        var inv = Inv;
        var db = Db;
        if (inv is null || db is null) return;
        // Read before either trade starts, while the page flags and the chosen index still
        // describe the box; ConfirmBuy and ConfirmSell both use num.
        num = Quantity();
        if (buywindow) ConfirmBuy(inv, db);
        else if (sellwindow) ConfirmSell(inv, db);
    }

    private void ConfirmBuy(InventoryC inv, ItemDataC db)
    {
        var ids = ListIds(inv);
        // Closed before the trade, so success falls back to the list and a refusal shows only the
        // error box.
        buywindow = false;
        if (select >= ids.Length) { ResetFocus(); return; }
        var type = shopEquip ? ItType.Equipment : ItType.Usable;
        int id = ids[select];
        // A null result means the purchase went through; otherwise the text is the reason, which
        // is compared with known messages below and shown to the player as it is.
        string? error = ShopTrade.Buy(inv, db, type, id, num, out long total);
        full = error == ShopTrade.InventoryFull;
        if (error is not null)
        {
            if (error == ShopTrade.NotEnoughCash) Log.Info(total.ToString(CultureInfo.InvariantCulture));
            buyErrorLog = error;
            buyerror = true;
        }
        else lastMessage = $"Bought {(type == ItType.Usable ? num + " " : "")}{NameOf(db, type, id)} for $ {total.ToString(CultureInfo.InvariantCulture)}";
        ResetFocus();
    }

    private void ConfirmSell(InventoryC inv, ItemDataC db)
    {
        sellwindow = false;
        // The id and the held count are read before the sale, so the message doesn't depend on
        // what the sale leaves in the slot. An index past the end gives id 0 and an empty message.
        int id = itemInven ? (select < inv.itemSlot.Length ? inv.itemSlot[select] : 0) : (select < inv.equipment.Length ? inv.equipment[select] : 0);
        var type = itemInven ? ItType.Usable : ItType.Equipment;
        // Reports no more than the stack held: asking for 5 from a stack of 3 reads "Sold 3".
        int held = itemInven && select < inv.itemQuantity.Length ? Math.Min(num, inv.itemQuantity[select]) : 1;
        int paid = itemInven ? ShopTrade.SellItem(inv, db, select, num, halveTotal: false) : ShopTrade.SellEquipment(inv, db, select);
        lastMessage = id > 0 ? $"Sold {(type == ItType.Usable ? held + " " : "")}{NameOf(db, type, id)} for $ {paid.ToString(CultureInfo.InvariantCulture)}" : "";
        ResetFocus();
    }

    private static string NameOf(ItemDataC db, ItType type, int id) => type == ItType.Equipment ? db.Equipment(id).itemName : db.Usable(id).itemName;

    // ---- drawing --------------------------------------------------------------------------------------

    protected override void OnGUI()
    {
        if (!menu) return;
        drawWindow ??= DrawWindow;
        var gui = Gui;
        var r = WindowRect;
        // Drawn before the window so that it darkens the game behind it and not the window itself.
        gui.Box(new RectF(0, 0, World.Screen.Width, World.Screen.Height), "", dimStyle);
        gui.Window(40, r, drawWindow, "Shop", windowStyle);
    }

    private readonly GuiStyle dimStyle = new() { backgroundColor = new Color(0f, 0f, 0f, 0.45f) };
    private readonly GuiStyle windowStyle = new()
    {
        background = GuiSprites.Panel, backgroundColor = new Color(0.13f, 0.12f, 0.16f, 0.97f), textColor = new Color(1f, 0.86f, 0.5f),
        fontSize = 22, bold = true, alignment = TextAnchor.UpperCenter, padding = 8f,
    };
    private readonly GuiStyle tabOn = new()
    {
        background = GuiSprites.Button, backgroundColor = new Color(0.85f, 0.6f, 0.22f), hoverBackgroundColor = new Color(0.95f, 0.7f, 0.3f),
        textColor = Color.White, bold = true, fontSize = 17, alignment = TextAnchor.MiddleCenter,
    };
    private readonly GuiStyle rowStyle = new()
    {
        background = GuiSprites.Button, backgroundColor = new Color(0.24f, 0.23f, 0.3f), hoverBackgroundColor = new Color(0.34f, 0.33f, 0.42f),
        activeBackgroundColor = new Color(0.45f, 0.4f, 0.3f), textColor = Color.White, fontSize = 17, alignment = TextAnchor.MiddleLeft,
    };
    private readonly GuiStyle nameStyle = new() { textColor = Color.White, fontSize = 17, alignment = TextAnchor.MiddleLeft };
    private readonly GuiStyle priceStyle = new() { textColor = new Color(1f, 0.86f, 0.45f), fontSize = 17, alignment = TextAnchor.MiddleRight, padding = 10f };
    private readonly GuiStyle infoStyle = new() { textColor = new Color(0.85f, 0.85f, 0.9f), fontSize = 16, alignment = TextAnchor.MiddleLeft };
    private readonly GuiStyle cashStyle = new() { textColor = new Color(1f, 0.86f, 0.45f), fontSize = 20, bold = true, alignment = TextAnchor.MiddleLeft };
    private readonly GuiStyle boxStyle = new()
    {
        background = GuiSprites.Panel, backgroundColor = new Color(0.2f, 0.19f, 0.25f, 1f), textColor = Color.White, fontSize = 19, bold = true,
        alignment = TextAnchor.UpperCenter, padding = 12f, wordWrap = true,
    };
    private readonly GuiStyle labelCentre = new() { textColor = Color.White, fontSize = 18, alignment = TextAnchor.MiddleCenter };

    /// <summary>
    /// The single | matters: || would skip nav.Control whenever the mouse had pressed the button,
    /// and the navigation would miss that control in this pass.
    /// </summary>
    private bool Pressed(GuiSystem gui, RectF r, GuiContent content, GuiStyle? style = null) => gui.Button(r, content, style) | nav.Control(gui, r);

    // Window coordinates of the parts, kept public so play scripts and tests can aim at them.
    public static readonly RectF CloseRect = new(WindowWidth - 40, 8, 30, 26);
    /// <summary>
    /// Buy and Sell sit at the left (x 20 and 116), Items and Equipment at the right (x 292 and
    /// 416).
    /// </summary>
    public static RectF TabRect(int i) => i < 2 ? new(20 + i * 96, 44, 90, 30) : new(WindowWidth - 20 - (4 - i) * 124, 44, 118, 30);
    /// <summary>
    /// The eighth row starts at 84 + 7 × 38 = 350 and ends at 384, just above the page buttons at
    /// 392. More rows per page or taller rows would run into them.
    /// </summary>
    public static RectF RowRect(int row) => new(20, 84 + row * 38, WindowWidth - 40, 34);
    public static readonly RectF PrevRect = new(20, 392, 44, 28), NextRect = new(WindowWidth - 64, 392, 44, 28);
    public static readonly RectF BoxRect = new(90, 110, WindowWidth - 180, 250);
    /// <summary>
    /// Any name not listed gets the error box's centred button, so a misspelt part name raises no
    /// exception.
    /// </summary>
    public static RectF BoxPart(string part) => part switch
    {
        "Quantity" => new(BoxRect.X + 150, BoxRect.Y + 70, 80, 32),
        "Minus" => new(BoxRect.X + 236, BoxRect.Y + 70, 36, 32),
        "Plus" => new(BoxRect.X + 278, BoxRect.Y + 70, 36, 32),
        "OK" => new(BoxRect.X + 40, BoxRect.Y + 180, 130, 40),
        "Cancel" => new(BoxRect.X + BoxRect.Width - 170, BoxRect.Y + 180, 130, 40),
        _ => new(BoxRect.X + BoxRect.Width / 2 - 65, BoxRect.Y + 180, 130, 40), // the error's OK
    };

    private void DrawWindow(int id)
    {
        var gui = Gui;
        // Begin and End must enclose each Pressed call of the pass, as those calls report the
        // controls to the navigation.
        nav.Begin();
        var inv = Inv;
        var db = Db;
        // The error outranks the other boxes. A quantity box needs both inventory and database, so
        // the list is drawn instead when either is missing.
        if (buyerror) DrawError(gui);
        else if ((buywindow || sellwindow) && inv is not null && db is not null) DrawConfirm(gui, inv, db);
        else DrawList(gui, inv, db);
        if (inv is not null) gui.Label(new RectF(20, 424, 200, 28), "$ " + inv.cash.ToString(CultureInfo.InvariantCulture), cashStyle);
        nav.End();
    }

    private void DrawList(GuiSystem gui, InventoryC? inv, ItemDataC? db)
    {
        // Presses are only noted while drawing and acted on at the end, so the list and page flags
        // can't change halfway through the rows.
        bool close = Pressed(gui, CloseRect, "X");
        string? show = null;
        // A tab changes one choice and keeps the other: Buy pressed while selling equipment leads
        // to buying equipment. Pressed stands first in each test so that the active tab is still
        // drawn and reported.
        if (Pressed(gui, TabRect(0), "Buy", Buying ? tabOn : null) && !Buying) show = OnItems ? "BuyItems" : "BuyEquipment";
        if (Pressed(gui, TabRect(1), "Sell", !Buying ? tabOn : null) && Buying) show = OnItems ? "SellItems" : "SellEquipment";
        if (Pressed(gui, TabRect(2), "Items", OnItems ? tabOn : null) && !OnItems) show = Buying ? "BuyItems" : "SellItems";
        if (Pressed(gui, TabRect(3), "Equipment", !OnItems ? tabOn : null) && OnItems) show = Buying ? "BuyEquipment" : "SellEquipment";
        int chosen = -1;
        var ids = ListIds(inv);
        for (int row = 0; row < RowsPerPage && db is not null; row++)
        {
            int index = page * RowsPerPage + row;
            if (index >= ids.Length) break;
            // Empty entries keep their place, as a faint row when selling and a gap when buying.
            // They are not reported as controls, so the arrows pass over them.
            if (ids[index] <= 0) { if (!Buying) DrawEmptyRow(gui, RowRect(row)); continue; }
            var type = OnItems ? ItType.Usable : ItType.Equipment;
            var r = RowRect(row);
            string name = NameOf(db, type, ids[index]);
            if (itemInven && inv is not null) name += " x " + inv.itemQuantity[index].ToString(CultureInfo.InvariantCulture);
            // The sale value is for a single piece, with the same halveTotal setting ConfirmSell
            // uses, so the list and the payment follow one rule.
            long price = Buying ? ShopTrade.PriceOf(db, type, ids[index]) : ShopTrade.SaleValue(db, type, ids[index], 1, halveTotal: false);
            // The button is drawn without text, as a background; name, icon and price are laid
            // over it afterwards.
            if (Pressed(gui, r, "", rowStyle)) chosen = row;
            gui.Label(new RectF(r.X + 44, r.Y, r.Width - 160, r.Height), name, nameStyle);
            var icon = type == ItType.Equipment ? db.Equipment(ids[index]).icon : db.Usable(ids[index]).icon;
            if (icon is not null) gui.DrawTexture(new RectF(r.X + 6, r.Y + 3, 28, 28), icon, ScaleMode.ScaleToFit);
            gui.Label(r, (Buying ? "Price " : "Pays ") + price.ToString(CultureInfo.InvariantCulture), priceStyle);
        }
        if (MaxPage > 1)
        {
            if (Pressed(gui, PrevRect, "<")) PreviousPage();
            gui.Label(new RectF(70, 392, WindowWidth - 140, 28), $"{page + 1} / {MaxPage}", labelCentre);
            if (Pressed(gui, NextRect, ">")) NextPage();
        }
        gui.Label(new RectF(200, 424, WindowWidth - 220, 28), lastMessage, infoStyle);
        // A chosen row wins over a tab pressed in the same pass, and closing comes last.
        if (chosen >= 0) ChooseRow(chosen);
        else if (show is not null) ShowPage(show);
        if (close) OnOffMenu();
    }

    private static void DrawEmptyRow(GuiSystem gui, RectF r)
    {
        var old = gui.Color;
        gui.Color = new Color(1, 1, 1, 0.3f);
        gui.Box(r, "", gui.Skin.button);
        // The tint applies to later drawing as well, so the previous colour is put back.
        gui.Color = old;
    }

    private void DrawConfirm(GuiSystem gui, InventoryC inv, ItemDataC db)
    {
        var type = shopEquip || equipInven ? ItType.Equipment : ItType.Usable;
        var ids = ListIds(inv);
        // Falls back to id 0 when the list no longer reaches the chosen index, which avoids
        // reading past its end.
        int id = select < ids.Length ? ids[select] : 0;
        gui.Box(BoxRect, (buywindow ? "Buy " : "Sell ") + NameOf(db, type, id), boxStyle);
        // Made first so that focus starts on it, but acted on only at the end, after the field has
        // been read; a number typed in this same pass therefore counts.
        bool ok = Pressed(gui, BoxPart("OK"), "OK", tabOn);
        bool cancel = Pressed(gui, BoxPart("Cancel"), "Cancel");
        if (type == ItType.Usable)
        {
            gui.Label(new RectF(BoxRect.X + 30, BoxRect.Y + 70, 116, 32), "Quantity", infoStyle);
            string typed = gui.TextField(BoxPart("Quantity"), text, 12);
            // The "1" the box opens with is replaced by what is typed first, as if it were selected.
            if (freshQuantity && typed != text)
            {
                // With "1" in the field, typing 5 gives "15", and cutting the old text leaves "5".
                // An edit that doesn't extend the old text, such as a deletion, is kept as it is.
                if (typed.Length > text.Length && typed.StartsWith(text, StringComparison.Ordinal)) typed = typed[text.Length..];
                freshQuantity = false;
            }
            // Stored before the step buttons are handled, because StepQuantity works from this
            // text and then overwrites it.
            text = typed;
            if (Pressed(gui, BoxPart("Minus"), "-")) StepQuantity(-1);
            if (Pressed(gui, BoxPart("Plus"), "+")) StepQuantity(1);
        }
        // The field may show more than is allowed; the total and the number in brackets use the
        // limited quantity, which is what Confirm will trade.
        int q = Quantity();
        long total = buywindow ? ShopTrade.Total(db, type, id, q) : ShopTrade.SaleValue(db, type, id, q, halveTotal: false);
        gui.Label(new RectF(BoxRect.X + 30, BoxRect.Y + 120, BoxRect.Width - 60, 32),
            (buywindow ? "Price " : "You get ") + "$ " + total.ToString(CultureInfo.InvariantCulture) + (type == ItType.Usable ? $"  ({q})" : ""), labelCentre);
        if (ok) Confirm();
        else if (cancel) { buywindow = sellwindow = false; ResetFocus(); }
    }

    private void DrawError(GuiSystem gui)
    {
        gui.Box(BoxRect, buyErrorLog, boxStyle);
        if (Pressed(gui, BoxPart("Error"), "OK", tabOn)) { buyerror = false; ResetFocus(); }
    }
}
