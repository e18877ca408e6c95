using System.Collections;
using System.Globalization;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Gui;
using Brimvale.Engine.Input;
using Brimvale.Engine.Routines;
using Brimvale.Engine.Content;

namespace Brimvale.Game;

/// <summary>
/// The player's bag of item stacks, the carried (unworn) equipment, the seven worn slots, money and
/// the weapon models in the hands. Every id is an index into the item database (<see cref="ItemDataC"/>
/// on <see cref="database"/>); 0 means "nothing". Equipping recomputes the status bonuses, swaps the
/// weapon models and hands the weapon's attack data to the attack component.
/// </summary>
public sealed partial class InventoryC : Component
{
    public const int BagSize = 16, CarriedSize = 8;

    /// <summary>Sentinel added to an array's length when a look-up finds nothing.</summary>
    public const int NotFound = 50;

    /// <summary>Slot numbers callers pass to <see cref="EquipItem"/> when the item is not from the list.</summary>
    public const int FromLoad = 5, FromSwap = 10, FromStart = 9999;

    public bool menu;
    public bool itemMenu = true;
    public bool equipMenu;
    public int[] itemSlot = new int[BagSize];
    public int[] itemQuantity = new int[BagSize];
    public int[] equipment = new int[CarriedSize];
    public bool autoSetToAtkTrigger;
    public int weaponEquip;
    public bool allowWeaponUnequip;
    public int subWeaponEquip;
    public int armorEquip;
    public int hatEquip;
    public int glovesEquip;
    public int bootsEquip;
    public int accessoryEquip;
    public GameObject?[] weapon = new GameObject?[1];
    /// <summary>The database object; when unset, the scene's first one is found.</summary>
    public GameObject? database;
    public Template? fistPrefab;
    public int cash = 500;
    public GuiSkin? skin;
    public RectF windowRect = new(260, 140, 280, 385);
    public bool useLegacyUi;

    /// <summary>Game button that opens and closes the immediate-mode window (a setting, default I: the I key, d-pad up).</summary>
    public string menuKey = "I";

    private readonly SceneDatabase.Link<ItemDataC> data = new();
    private Action<int>? drawWindow;

    // ---- database ---------------------------------------------------------------------------------

    /// <summary>The item database, or null (logged once) when <see cref="database"/> has none.</summary>
    public ItemDataC? Data => data.Get(this, ref database, "items and equipment do nothing");

    // ---- lifecycle ----------------------------------------------------------------------------------

    protected override void Start()
    {
        SanitizeIds();
        SettingEquipmentStatus();
        StartRoutine(RefreshAmmoSoon());
        if (autoSetToAtkTrigger)
        {
            int w = weaponEquip;
            weaponEquip = 0;
            if (w != 0) EquipItem(w, FromStart);
            else ApplyBareHands();
        }
    }

    private IEnumerator RefreshAmmoSoon()
    {
        yield return new WaitSeconds(0.05f);
        UpdateAmmoUI();
    }

    /// <summary>
    /// Content and saves may hold ids the database does not have, or arrays of the wrong length: bad
    /// ids become 0 with a warning and the quantity array follows the bag's length.
    /// </summary>
    public void SanitizeIds()
    {
        var db = Data;
        // Content may list only the first few slots: the bag and the list keep their full size.
        itemSlot = AtLeast(itemSlot, BagSize);
        itemQuantity = AtLeast(itemQuantity, itemSlot.Length);
        equipment = AtLeast(equipment, CarriedSize);
        weapon ??= [];
        if (db is null) return;
        for (int i = 0; i < itemSlot.Length; i++)
        {
            itemSlot[i] = db.CheckedUsableId(itemSlot[i]);
            if (itemSlot[i] == 0) itemQuantity[i] = 0;
        }
        for (int i = 0; i < equipment.Length; i++) equipment[i] = db.CheckedEquipmentId(equipment[i]);
        weaponEquip = db.CheckedEquipmentId(weaponEquip);
        subWeaponEquip = db.CheckedEquipmentId(subWeaponEquip);
        armorEquip = db.CheckedEquipmentId(armorEquip);
        hatEquip = db.CheckedEquipmentId(hatEquip);
        glovesEquip = db.CheckedEquipmentId(glovesEquip);
        bootsEquip = db.CheckedEquipmentId(bootsEquip);
        accessoryEquip = db.CheckedEquipmentId(accessoryEquip);
    }

    private static int[] AtLeast(int[]? array, int length)
    {
        if (array is not null && array.Length >= length) return array;
        var grown = new int[length];
        array?.CopyTo(grown, 0);
        return grown;
    }

    // ---- the bag ------------------------------------------------------------------------------------

    /// <summary>
    /// Adds <paramref name="quan"/> of item <paramref name="id"/> to its stack or the first empty slot,
    /// whichever comes first. Answers true when the bag was full and nothing was added (callers decide
    /// what to show); a negative quantity takes items away.
    /// </summary>
    public bool AddItem(int id, int quan)
    {
        if (!UsableIdToStore(id)) return false;
        int at = -1;
        for (int i = 0; i < itemSlot.Length; i++)
            if (itemSlot[i] == id || itemSlot[i] == 0) { at = i; break; }
        if (at < 0)
        {
            Log.Info("Full");
            UpdateAmmoUI();
            return true;
        }
        if (itemSlot[at] == id) itemQuantity[at] += quan;
        else
        {
            itemSlot[at] = id;
            itemQuantity[at] = quan;
        }
        if (itemQuantity[at] <= 0)
        {
            ClearBagSlot(at);
            AutoSortItem();
        }
        UpdateAmmoUI();
        return false;
    }

    /// <summary>
    /// Takes <paramref name="amount"/> of item <paramref name="id"/>. Answers whether the item was held,
    /// also when fewer were held than asked (the stack is then emptied): check first with <see cref="CheckItem"/>.
    /// </summary>
    public bool RemoveItem(int id, int amount)
    {
        if (id == 0) return false;
        int slot = FindItemSlot(id);
        if (slot >= itemSlot.Length) { UpdateAmmoUI(); return false; }
        int before = itemQuantity[slot];
        if (before >= 1)
        {
            itemQuantity[slot] -= amount;
            if (itemQuantity[slot] > 0) { UpdateAmmoUI(); return true; }
        }
        ClearBagSlot(slot);
        AutoSortItem();
        UpdateAmmoUI();
        return before > 0;
    }

    /// <summary>
    /// Type 0: the bag holds at least <paramref name="qty"/> of item <paramref name="id"/> (all its
    /// stacks together). Type 1: the carried list holds at least <paramref name="qty"/> pieces of
    /// equipment <paramref name="id"/> (a recipe that takes two swords needs two).
    /// </summary>
    public bool CheckItem(int id, int type, int qty)
    {
        if (id == 0) return false;
        switch (type)
        {
            case 0: return QuantityHeld(id) >= qty;
            case 1: return equipment.Count(e => e == id) >= Math.Max(1, qty);
            default: return false;
        }
    }

    /// <summary>How many of item <paramref name="id"/> the bag holds, over every stack.</summary>
    public int QuantityHeld(int id)
    {
        if (id == 0) return 0;
        int n = 0;
        for (int i = 0; i < itemSlot.Length; i++)
            if (itemSlot[i] == id && itemQuantity[i] > 0) n += itemQuantity[i];
        return n;
    }

    public int FindItemSlot(int id)
    {
        for (int i = 0; i < itemSlot.Length; i++)
            if (itemSlot[i] == id) return i;
        Log.Info("No Item");
        return itemSlot.Length + NotFound;
    }

    public int FindEquipmentSlot(int id)
    {
        for (int i = 0; i < equipment.Length; i++)
            if (equipment[i] == id) return i;
        Log.Info("No Item");
        return equipment.Length + NotFound;
    }

    /// <summary>Uses the item in bag slot <paramref name="slot"/>: heals, adds its permanent gains, takes one, then sends its message.</summary>
    public void UseItem(int slot)
    {
        if ((uint)slot >= (uint)itemSlot.Length)
        {
            Log.Warning($"{this}: UseItem slot {slot} is outside the bag");
            return;
        }
        int id = itemSlot[slot];
        if (id == 0) return;
        var db = Data;
        if (db is null) return;
        if (!db.IsUsableId(id))
        {
            db.Usable(id); // logs the bad id
            ClearBagSlot(slot);
            AutoSortItem();
            return;
        }
        var u = db.Usable(id);
        if (u.unusable) return;
        var stat = GetComponent<StatusC>();
        if (stat is not null)
        {
            stat.Heal(u.hpRecover, u.mpRecover);
            stat.atk += u.atkPlus;
            stat.def += u.defPlus;
            stat.matk += u.matkPlus;
            stat.mdef += u.mdefPlus;
        }
        // Take the item before its message goes out: a receiver may reorder the bag.
        TakeOne(slot, id);
        if (!string.IsNullOrEmpty(u.sendMsg)) BroadcastMessage(u.sendMsg, null, SendOptions.DontRequireReceiver);
    }

    private void TakeOne(int slot, int id)
    {
        if (itemSlot[slot] != id) slot = FindItemSlot(id);
        if (slot >= itemSlot.Length) return;
        itemQuantity[slot]--;
        if (itemQuantity[slot] <= 0) ClearBagSlot(slot);
        AutoSortItem();
    }

    private void ClearBagSlot(int slot)
    {
        itemSlot[slot] = 0;
        itemQuantity[slot] = 0;
    }

    /// <summary>Moves the stacks to the front of the bag, keeping their order.</summary>
    public void AutoSortItem()
    {
        int write = 0;
        for (int read = 0; read < itemSlot.Length; read++)
        {
            if (itemSlot[read] < 1) continue;
            if (read != write)
            {
                itemSlot[write] = itemSlot[read];
                itemQuantity[write] = itemQuantity[read];
                ClearBagSlot(read);
            }
            write++;
        }
        for (int i = write; i < itemSlot.Length; i++) ClearBagSlot(i);
        UpdateAmmoUI();
    }

    /// <summary>Moves the carried equipment to the front of the list, keeping its order.</summary>
    public void AutoSortEquipment()
    {
        int write = 0;
        for (int read = 0; read < equipment.Length; read++)
        {
            if (equipment[read] < 1) continue;
            if (read != write)
            {
                equipment[write] = equipment[read];
                equipment[read] = 0;
            }
            write++;
        }
        for (int i = write; i < equipment.Length; i++) equipment[i] = 0;
    }

    private bool UsableIdToStore(int id)
    {
        if (id == 0) return false;
        var db = Data;
        if (db is null) return id > 0;
        return db.CheckedUsableId(id) != 0;
    }

    // ---- carried equipment --------------------------------------------------------------------------

    /// <summary>Puts equipment <paramref name="id"/> into the first empty carried slot; answers true when the list was full.</summary>
    public bool AddEquipment(int id)
    {
        if (id == 0) return false;
        if (Data is { } db && db.CheckedEquipmentId(id) == 0) return false;
        int free = Array.IndexOf(equipment, 0);
        if (free < 0)
        {
            Log.Info("Full");
            return true;
        }
        equipment[free] = id;
        return false;
    }

    /// <summary>Removes the first carried <paramref name="id"/>; answers whether it was found.</summary>
    public bool RemoveEquipment(int id)
    {
        if (id == 0) return false;
        int slot = FindEquipmentSlot(id);
        if (slot >= equipment.Length) return false;
        equipment[slot] = 0;
        AutoSortEquipment();
        return true;
    }

    // ---- wearing ------------------------------------------------------------------------------------

    /// <summary>The worn id of a kind of equipment.</summary>
    public int Worn(EqType kind) => kind switch
    {
        EqType.Weapon => weaponEquip,
        EqType.Armor => armorEquip,
        EqType.Accessory => accessoryEquip,
        EqType.Headgear => hatEquip,
        EqType.Gloves => glovesEquip,
        EqType.Boots => bootsEquip,
        _ => 0,
    };

    private void SetWorn(EqType kind, int id)
    {
        switch (kind)
        {
            case EqType.Weapon: weaponEquip = id; break;
            case EqType.Armor: armorEquip = id; break;
            case EqType.Accessory: accessoryEquip = id; break;
            case EqType.Headgear: hatEquip = id; break;
            case EqType.Gloves: glovesEquip = id; break;
            case EqType.Boots: bootsEquip = id; break;
        }
    }

    /// <summary>
    /// Wears equipment <paramref name="id"/>. <paramref name="slot"/> is the carried slot it came from,
    /// or a number beyond the list when it comes from elsewhere (a load, the swap, start-up). The item
    /// worn before goes back to the carried list; when it comes from elsewhere and the list is full,
    /// the equip is refused so nothing is lost.
    /// </summary>
    public void EquipItem(int id, int slot)
    {
        var db = Data;
        if (id == 0 || db is null) return;
        id = db.CheckedEquipmentId(id);
        if (id == 0) return;
        var e = db.Equipment(id);
        if (!Enum.IsDefined(e.EquipmentType))
        {
            Log.Warning($"{this}: equipment {id} has no slot to be worn in ({e.EquipmentType})");
            return;
        }
        bool fromList = (uint)slot < (uint)equipment.Length;
        if (fromList && equipment[slot] != id)
        {
            Log.Warning($"{this}: carried slot {slot} does not hold equipment {id}; equipping it as from elsewhere");
            fromList = false;
        }
        int old = Worn(e.EquipmentType);
        if (!fromList && old != 0 && Array.IndexOf(equipment, 0) < 0)
        {
            Log.Info($"Full: cannot equip {e.itemName}, no free slot for {db.Equipment(old).itemName}");
            return;
        }

        SetWorn(e.EquipmentType, id);
        if (e.EquipmentType == EqType.Weapon)
        {
            HandWeaponData(e);
            ReplaceWeaponModels(e);
        }
        if (fromList) equipment[slot] = 0;
        AssignWeaponAnimation(id);
        SettingEquipmentStatus();
        AutoSortEquipment();
        AddEquipment(old);
    }

    /// <summary>Takes off the worn item of the same kind as <paramref name="id"/> (id 0, bare hands, does nothing).</summary>
    public void UnEquip(int id)
    {
        var db = Data;
        if (id == 0 || db is null) return;
        id = db.CheckedEquipmentId(id);
        if (id == 0) return;
        var kind = db.Equipment(id).EquipmentType;
        int worn = Worn(kind);
        if (worn != 0)
        {
            if (AddEquipment(worn)) return; // full: nothing changes
            SetWorn(kind, 0);
        }
        if (kind == EqType.Weapon) ApplyBareHands();
        SettingEquipmentStatus();
    }

    /// <summary>Exchanges the worn weapon and the sub-weapon; nothing passes through the carried list.</summary>
    public void SwapWeapon()
    {
        var db = Data;
        if (db is null) return;
        int s = db.CheckedEquipmentId(subWeaponEquip);
        int w = weaponEquip;
        weaponEquip = 0;
        if (s != 0 && db.Equipment(s).EquipmentType == EqType.Weapon) EquipItem(s, equipment.Length + FromSwap);
        else
        {
            if (s != 0) Log.Warning($"{this}: sub-weapon {s} is not a weapon; swapping to bare hands");
            ApplyBareHands();
            SettingEquipmentStatus();
        }
        subWeaponEquip = w;
    }

    /// <summary>Puts the weapon's model into the holders (all of them, or the first with the rest hidden).</summary>
    private void ReplaceWeaponModels(Equip e)
    {
        if (e.model is null || weapon.Length == 0 || !weapon[0].Exists()) return;
        for (int i = 0; i < weapon.Length; i++)
        {
            var holder = weapon[i];
            if (!holder.Exists()) break;
            if (i > 0 && !e.assignAllWeapon)
            {
                holder.SetActive(false);
                continue;
            }
            holder.SetActive(true);
            var t = holder.Transform;
            var copy = World.Spawn(e.model, t.Position, t.Rotation, t.Parent);
            copy.SetActive(true);
            copy.Name = holder.Name;
            // The old holder stays until the end of the frame; renamed, so look-ups by path find the copy.
            holder.Name += " (replaced)";
            Destroy(holder);
            weapon[i] = copy;
        }
        // The model's clip player looks its parts up by path; the weapon part was replaced.
        RebindModel();
    }

    /// <summary>Hides every weapon model (up to the first missing holder).</summary>
    public void RemoveWeaponMesh()
    {
        if (weapon.Length == 0 || !weapon[0].Exists()) return;
        for (int i = 0; i < weapon.Length; i++)
        {
            if (!weapon[i].Exists()) break;
            weapon[i]!.SetActive(false);
        }
    }

    /// <summary>Recomputes the status's equipment bonuses from the six worn slots (the sub-weapon and empty slots add nothing).</summary>
    public void SettingEquipmentStatus()
    {
        var stat = GetComponent<StatusC>();
        var db = Data;
        if (stat is null || db is null) return;
        int atk = 0, def = 0, matk = 0, mdef = 0, hp = 0, mp = 0;
        int poison = 0, silence = 0, web = 0, stun = 0;
        bool doubleJump = false;
        int drain = 0, guard = 0, reduce = 0;
        foreach (int id in (ReadOnlySpan<int>)[weaponEquip, armorEquip, hatEquip, glovesEquip, bootsEquip, accessoryEquip])
        {
            if (id == 0) continue;
            var e = db.Equipment(id);
            atk += e.attack;
            def += e.defense;
            matk += e.magicAttack;
            mdef += e.magicDefense;
            hp += e.hpBonus;
            mp += e.mpBonus;
            if (e.statusResist is { } r)
            {
                poison += r.poisonResist;
                silence += r.silenceResist;
                web += r.webResist;
                stun += r.stunResist;
            }
            doubleJump |= e.canDoubleJump;
            drain += e.drainTouch;
            guard += e.autoGuard;
            reduce += e.mpReduce;
        }
        stat.weaponAtk = atk;
        stat.addDef = def;
        stat.weaponMatk = matk;
        stat.addMdef = mdef;
        stat.addHP = hp;
        stat.addMP = mp;
        stat.eqResist ??= new Resist();
        stat.eqResist.poisonResist = poison;
        stat.eqResist.silenceResist = silence;
        stat.eqResist.webResist = web;
        stat.eqResist.stunResist = stun;
        stat.hiddenStatus ??= new HiddenStat();
        stat.hiddenStatus.doubleJump = doubleJump;
        stat.hiddenStatus.drainTouch = drain;
        stat.hiddenStatus.autoGuard = guard;
        stat.hiddenStatus.mpReduce = reduce;
        stat.CalculateStatus();
    }

    // ---- the immediate-mode window ----------------------------------------------------------------

    protected override void Update()
    {
        if (!useLegacyUi) return;
        if (World.Input.GetButtonDown(menuKey)) OnOffMenu();
        else if (menu) nav.ReadInput(World.Input);
    }

    /// <summary>Opens the window (pausing the game; refused while it is paused by something else) or closes it.</summary>
    public void OnOffMenu()
    {
        var input = World.Input;
        if (menu)
        {
            menu = false;
            Time.TimeScale = 1f;
            input.CursorLock = CursorLockMode.Locked;
            input.CursorVisible = false;
        }
        else if (Time.TimeScale != 0f)
        {
            menu = true;
            nav.Reset();
            Time.TimeScale = 0f;
            input.CursorLock = CursorLockMode.None;
            input.CursorVisible = true;
        }
    }

    protected override void OnGUI()
    {
        if (!useLegacyUi || !menu) return;
        var gui = Gui;
        if (skin is not null) gui.Skin = skin;
        drawWindow ??= DrawWindow;
        tooltip = "";
        windowRect = gui.Window(1, windowRect, drawWindow, itemMenu ? "Items" : "Equipment");
        // The description of the slot under the pointer, just below the window.
        if (tooltip.Length > 0)
            gui.Box(new RectF(windowRect.X, windowRect.Y + windowRect.Height + 4, windowRect.Width, 104), tooltip, gui.Skin.tooltip);
    }

    private string tooltip = "";

    private const float Cell = 50f, Gap = 8f, Left = 22f, Top = 60f;

    private readonly WindowNavigation nav = new() { home = 3 }; // after the close button and the two tabs

    private void DrawWindow(int id)
    {
        var gui = Gui;
        nav.Begin();
        bool close = Pressed(gui, new RectF(windowRect.Width - 34, 4, 28, 24), "X");
        if (Pressed(gui, new RectF(Left, 30, 80, 24), "Item") && !itemMenu) { itemMenu = true; equipMenu = false; nav.Reset(); }
        if (Pressed(gui, new RectF(Left + 88, 30, 80, 24), "Equip") && !equipMenu) { itemMenu = false; equipMenu = true; nav.Reset(); }
        if (itemMenu) DrawItemPage(gui);
        else if (equipMenu) DrawEquipPage(gui);
        tooltip = gui.Tooltip;
        nav.End();
        if (close) OnOffMenu();
    }

    /// <summary>A button that the mouse, the keyboard and the pad can press.</summary>
    private bool Pressed(GuiSystem gui, RectF r, GuiContent content) => gui.Button(r, content) | nav.Control(gui, r);

    private void DrawItemPage(GuiSystem gui)
    {
        var db = Data;
        int use = -1;
        for (int i = 0; i < itemSlot.Length && i < BagSize; i++)
        {
            var r = GridCell(i);
            int id = itemSlot[i];
            if (id == 0 || db is null) { EmptyCell(gui, r); continue; }
            var u = db.Usable(id);
            var content = new GuiContent(u.icon is null ? u.itemName : "", u.icon, Describe(u.itemName, u.description, u.description2, u.description3));
            if (Pressed(gui, r, content)) use = i;
            gui.Label(new RectF(r.X, r.Y + r.Height - 20, r.Width - 2, 20), itemQuantity[i].ToString(CultureInfo.InvariantCulture), quantityStyle);
        }
        float y = Top + 4 * (Cell + Gap);
        gui.Label(new RectF(Left, y, 90, 22), "$ " + cash.ToString(CultureInfo.InvariantCulture));
        if (GetComponent<StatusC>() is { } s)
            gui.Label(new RectF(Left + 90, y, windowRect.Width - 2 * Left - 90, 22),
                $"HP {s.health}/{s.totalMaxHealth}   MP {s.mana}/{s.totalMaxMana}", statLineStyle);
        if (use >= 0) UseItem(use);
    }

    private readonly GuiStyle quantityStyle = new() { alignment = TextAnchor.LowerRight, bold = true, fontSize = 13, padding = 2f };
    private readonly GuiStyle statLineStyle = new() { alignment = TextAnchor.UpperRight, fontSize = 14, padding = 2f };

    private static void EmptyCell(GuiSystem gui, RectF r)
    {
        var old = gui.Color;
        gui.Color = new Color(1, 1, 1, 0.35f);
        gui.Box(r, "", gui.Skin.button);
        gui.Color = old;
    }

    private void DrawEquipPage(GuiSystem gui)
    {
        var db = Data;
        if (db is null) return;
        float y = Top;
        int takeOff = 0;
        EqType takeOffKind = EqType.Weapon;
        foreach (var kind in WornKinds)
        {
            int id = Worn(kind);
            gui.Label(new RectF(Left, y + 4, 80, 22), WornLabel(kind));
            var r = new RectF(Left + 84, y, windowRect.Width - 2 * Left - 84, 26);
            var e = db.Equipment(id);
            var content = new GuiContent(id == 0 ? "-" : e.itemName, null, id == 0 ? "" : Describe(e.itemName, e.description, e.description2, e.description3));
            if (Pressed(gui, r, content) && id != 0 && (kind != EqType.Weapon || allowWeaponUnequip)) { takeOff = id; takeOffKind = kind; }
            y += 28;
        }
        int equip = -1;
        for (int i = 0; i < equipment.Length && i < CarriedSize; i++)
        {
            var r = new RectF(Left + (i % 4) * (Cell + Gap), y + 6 + (i / 4) * (Cell + Gap), Cell, Cell);
            int id = equipment[i];
            if (id == 0) { EmptyCell(gui, r); continue; }
            var e = db.Equipment(id);
            var content = new GuiContent(e.icon is null ? e.itemName : "", e.icon, Describe(e.itemName, e.description, e.description2, e.description3));
            if (Pressed(gui, r, content)) equip = i;
        }
        if (takeOff != 0 && Worn(takeOffKind) == takeOff) UnEquip(takeOff);
        else if (equip >= 0) EquipItem(equipment[equip], equip);
    }

    private static readonly EqType[] WornKinds = [EqType.Weapon, EqType.Armor, EqType.Headgear, EqType.Gloves, EqType.Boots, EqType.Accessory];

    private static string WornLabel(EqType kind) => kind switch
    {
        EqType.Weapon => "Weapon",
        EqType.Armor => "Armor",
        EqType.Headgear => "Head",
        EqType.Gloves => "Gloves",
        EqType.Boots => "Boots",
        _ => "Accessory",
    };

    private static RectF GridCell(int i) => new(Left + (i % 4) * (Cell + Gap), Top + (i / 4) * (Cell + Gap), Cell, Cell);

    private static string Describe(string name, string d1, string d2, string d3)
        => string.Join("\n\n", new[] { name, d1, d2, d3 }.Where(s => !string.IsNullOrEmpty(s)));

    /// <summary>Where bag slot <paramref name="slot"/> (or carried slot, on the equipment page) is drawn, in window coordinates.</summary>
    public RectF SlotRect(int slot) => GridCell(slot);
}
