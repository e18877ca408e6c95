using System.Numerics;
using Brimvale.Engine.Input;
using Brimvale.Engine.Prefs;

namespace Brimvale.Game;

/// <summary>
/// Writes a character's state into the preferences under a set of <see cref="SaveKeys"/> and reads
/// it back. Shared by the save menu (slots), the player's death (the retry snapshot) and the
/// game-over screen's retry. Everything read is checked first: a size or id no stored game can
/// hold is read as empty with a warning, never an exception or a huge array.
/// </summary>
public static class StoredCharacter
{
    // ---- writing ----------------------------------------------------------------------------------

    /// <summary>Name, id, level, stats and points; the slots also keep the current hit points.</summary>
    public static void WriteStatus(PreferencesStore prefs, SaveKeys keys, StatusC s)
    {
        prefs.SetString(keys.Of("Name"), s.characterName ?? "");
        prefs.SetInt(keys.Id, s.characterId);
        prefs.SetInt(keys.Of("PlayerLevel"), s.level);
        prefs.SetInt(keys.Of("PlayerATK"), s.atk);
        prefs.SetInt(keys.Of("PlayerDEF"), s.def);
        prefs.SetInt(keys.Of("PlayerMATK"), s.matk);
        prefs.SetInt(keys.Of("PlayerMDEF"), s.mdef);
        prefs.SetInt(keys.Of("PlayerEXP"), s.exp);
        prefs.SetInt(keys.Of("PlayerMaxEXP"), s.maxExp);
        prefs.SetInt(keys.Of("PlayerMaxHP"), s.maxHealth);
        if (!keys.IsRetry) prefs.SetInt(keys.Of("PlayerHP"), s.health);
        prefs.SetInt(keys.Of("PlayerMaxMP"), s.maxMana);
        prefs.SetInt(keys.Of("PlayerSTP"), s.statusPoint);
        prefs.SetInt(keys.Of("PlayerSKP"), s.skillPoint);
    }

    /// <summary>Money, the bag in pairs, the carried equipment and the worn pieces (the snapshot keeps no hat, gloves or boots).</summary>
    public static void WriteInventory(PreferencesStore prefs, SaveKeys keys, InventoryC inv)
    {
        prefs.SetInt(keys.Of("Cash"), inv.cash);
        for (int i = 0; i < inv.itemSlot.Length; i++)
        {
            prefs.SetInt(keys.Of("Item", i), inv.itemSlot[i]);
            prefs.SetInt(keys.Of("ItemQty", i), i < inv.itemQuantity.Length ? inv.itemQuantity[i] : 0);
        }
        for (int i = 0; i < inv.equipment.Length; i++) prefs.SetInt(keys.Of("Equipm", i), inv.equipment[i]);
        prefs.SetInt(keys.Of("WeaEquip"), inv.weaponEquip);
        prefs.SetInt(keys.Of("SubEquip"), inv.subWeaponEquip);
        prefs.SetInt(keys.Of("ArmoEquip"), inv.armorEquip);
        prefs.SetInt(keys.Of("AccEquip"), inv.accessoryEquip);
        if (keys.IsRetry) return;
        prefs.SetInt(keys.Of("BootsEquip"), inv.bootsEquip);
        prefs.SetInt(keys.Of("GloveEquip"), inv.glovesEquip);
        prefs.SetInt(keys.Of("HatEquip"), inv.hatEquip);
    }

    public static void WriteQuests(PreferencesStore prefs, SaveKeys keys, QuestStatC q)
    {
        prefs.SetInt(keys.Of("QuestSize"), q.questProgress.Length);
        for (int i = 0; i < q.questProgress.Length; i++) prefs.SetInt(keys.Of("Questp", i), q.questProgress[i]);
        prefs.SetInt(keys.Of("QuestSlotSize"), q.questSlot.Length);
        for (int i = 0; i < q.questSlot.Length; i++) prefs.SetInt(keys.Of("Questslot", i), q.questSlot[i]);
    }

    public static void WriteSkills(PreferencesStore prefs, SaveKeys keys, SkillWindowC sk)
    {
        for (int i = 0; i < sk.skill.Length; i++) prefs.SetInt(keys.Of("Skill", i), sk.skill[i]);
        for (int i = 0; i < sk.skillListSlot.Length; i++) prefs.SetInt(keys.Of("SkillList", i), sk.skillListSlot[i]);
    }

    /// <summary>The condition counters, the event integers and the event flags (1 or 0).</summary>
    public static void WriteEvents(PreferencesStore prefs, SaveKeys keys, GlobalConditions g, EventVariables ev)
    {
        for (int i = 0; i < g.eventVar.Length; i++) prefs.SetInt(keys.Of("GlobalVar", i), g.eventVar[i]);
        for (int i = 0; i < ev.globalInt.Length; i++) prefs.SetInt(keys.Of("GlobalInt", i), ev.globalInt[i]);
        for (int i = 0; i < ev.globalBoolean.Length; i++) prefs.SetInt(keys.Of("GlobalBool", i), ev.globalBoolean[i] ? 1 : 0);
    }

    public static void WritePosition(PreferencesStore prefs, SaveKeys? keys, Vector3 p)
    {
        prefs.SetFloat(keys?.Of(SpawnPlayerC.PlayerXKey) ?? SpawnPlayerC.PlayerXKey, p.X);
        prefs.SetFloat(keys?.Of(SpawnPlayerC.PlayerYKey) ?? SpawnPlayerC.PlayerYKey, p.Y);
        prefs.SetFloat(keys?.Of(SpawnPlayerC.PlayerZKey) ?? SpawnPlayerC.PlayerZKey, p.Z);
    }

    // ---- reading ----------------------------------------------------------------------------------

    /// <summary>
    /// The stored level, or 0 when the slot is empty. A level past the cap is damaged and counts
    /// as empty too, so nothing of that slot is read.
    /// </summary>
    public static int StoredLevel(GameWorld world, SaveKeys keys)
    {
        int level = world.Prefs.GetInt(keys.Of("PlayerLevel"));
        if (level < 1) return 0;
        if (level <= StatusC.LevelCap) return level;
        world.Log.Warning($"{keys.Of("PlayerLevel")} holds level {level}, past {StatusC.LevelCap}; the save is read as empty");
        return 0;
    }

    /// <summary>
    /// The status scalars, then the totals recomputed. <paramref name="keepStoredHealth"/>: the menu
    /// load takes the saved hit points; the other loads call <see cref="Refill"/> once the
    /// equipment is on.
    /// </summary>
    public static void ReadStatus(GameWorld world, SaveKeys keys, StatusC s, bool keepStoredHealth)
    {
        var prefs = world.Prefs;
        s.characterName = prefs.GetString(keys.Of("Name"));
        if (keys.IsRetry) s.characterId = prefs.GetInt(keys.Id);
        s.level = StoredLevel(world, keys) is var lv and > 0 ? lv : s.level;
        s.atk = prefs.GetInt(keys.Of("PlayerATK"));
        s.def = prefs.GetInt(keys.Of("PlayerDEF"));
        s.matk = prefs.GetInt(keys.Of("PlayerMATK"));
        s.mdef = prefs.GetInt(keys.Of("PlayerMDEF"));
        s.exp = prefs.GetInt(keys.Of("PlayerEXP"));
        s.maxExp = AtLeastOne(world, keys.Of("PlayerMaxEXP"));
        s.maxHealth = AtLeastOne(world, keys.Of("PlayerMaxHP"));
        s.maxMana = Math.Max(0, prefs.GetInt(keys.Of("PlayerMaxMP")));
        s.statusPoint = prefs.GetInt(keys.Of("PlayerSTP"));
        s.skillPoint = prefs.GetInt(keys.Of("PlayerSKP"));
        s.mana = s.maxMana;
        // A slot saved at 0 hit points must not load a character that is dead and never dies.
        if (keepStoredHealth) s.health = Math.Max(1, prefs.GetInt(keys.Of("PlayerHP")));
        s.CalculateStatus();
        if (!keepStoredHealth) Refill(s);
    }

    /// <summary>Hit points and mana to the totals (a fresh start or a retry).</summary>
    public static void Refill(StatusC s)
    {
        s.CalculateStatus();
        s.health = s.totalMaxHealth;
        s.mana = s.totalMaxMana;
    }

    private static int AtLeastOne(GameWorld world, string key)
    {
        int v = world.Prefs.GetInt(key);
        if (v >= 1) return v;
        world.Log.Warning($"{key} holds {v}; read as 1");
        return 1;
    }

    /// <summary>
    /// Money, bag, carried equipment and worn pieces over the arrays' current lengths, then the
    /// weapon: equipped from outside the carried list, or its model removed for bare hands. Ids
    /// the database lacks read as nothing.
    /// </summary>
    public static void ReadInventory(GameWorld world, SaveKeys keys, InventoryC inv)
    {
        var prefs = world.Prefs;
        inv.cash = Math.Max(0, prefs.GetInt(keys.Of("Cash")));
        for (int i = 0; i < inv.itemSlot.Length; i++)
        {
            int id = prefs.GetInt(keys.Of("Item", i)), qty = prefs.GetInt(keys.Of("ItemQty", i));
            if (id != 0 && qty < 1)
            {
                world.Log.Warning($"{keys.Of("ItemQty", i)} holds {qty} of item {id}; the bag slot is read as empty");
                id = qty = 0;
            }
            inv.itemSlot[i] = id;
            if (i < inv.itemQuantity.Length) inv.itemQuantity[i] = id == 0 ? 0 : qty;
        }
        for (int i = 0; i < inv.equipment.Length; i++) inv.equipment[i] = prefs.GetInt(keys.Of("Equipm", i));
        inv.weaponEquip = 0;
        inv.subWeaponEquip = prefs.GetInt(keys.Of("SubEquip"));
        inv.armorEquip = prefs.GetInt(keys.Of("ArmoEquip"));
        inv.accessoryEquip = prefs.GetInt(keys.Of("AccEquip"));
        if (!keys.IsRetry)
        {
            inv.bootsEquip = prefs.GetInt(keys.Of("BootsEquip"));
            inv.glovesEquip = prefs.GetInt(keys.Of("GloveEquip"));
            inv.hatEquip = prefs.GetInt(keys.Of("HatEquip"));
        }
        inv.SanitizeIds();
        int w = inv.Data?.CheckedEquipmentId(prefs.GetInt(keys.Of("WeaEquip"))) ?? 0;
        if (w != 0)
        {
            // Nothing was worn, so equipping gives nothing back to the carried list; it only sorts
            // it, and the list comes back in its saved order.
            var carried = (int[])inv.equipment.Clone();
            inv.EquipItem(w, inv.equipment.Length + 5);
            carried.CopyTo(inv.equipment, 0);
        }
        else inv.RemoveWeaponMesh();
        inv.SettingEquipmentStatus();
    }

    /// <summary>The quest log comes back with exactly the stored lengths (checked), then is fitted to the database.</summary>
    public static void ReadQuests(GameWorld world, SaveKeys keys, QuestStatC q)
    {
        var prefs = world.Prefs;
        int size = StoredSize(world, keys.Of("QuestSize"));
        q.questProgress = new int[size];
        for (int i = 0; i < size; i++) q.questProgress[i] = prefs.GetInt(keys.Of("Questp", i));
        int slots = StoredSize(world, keys.Of("QuestSlotSize"));
        q.questSlot = new int[slots];
        for (int i = 0; i < slots; i++) q.questSlot[i] = prefs.GetInt(keys.Of("Questslot", i));
        q.FitArrays();
    }

    public static void ReadSkills(GameWorld world, SaveKeys keys, SkillWindowC sk)
    {
        var prefs = world.Prefs;
        for (int i = 0; i < sk.skill.Length; i++) sk.skill[i] = prefs.GetInt(keys.Of("Skill", i));
        for (int i = 0; i < sk.skillListSlot.Length; i++) sk.skillListSlot[i] = prefs.GetInt(keys.Of("SkillList", i));
        sk.SanitizeIds();
        sk.AssignAllSkill();
    }

    /// <summary>
    /// Counters and event integers are set; a stored flag above 0 sets its flag, and any other
    /// value leaves the flag as it is (a flag already set in this run stays set).
    /// </summary>
    public static void ReadEvents(GameWorld world, SaveKeys keys, GlobalConditions g, EventVariables ev)
    {
        var prefs = world.Prefs;
        for (int i = 0; i < g.eventVar.Length; i++) g.eventVar[i] = prefs.GetInt(keys.Of("GlobalVar", i));
        for (int i = 0; i < ev.globalInt.Length; i++) ev.globalInt[i] = prefs.GetInt(keys.Of("GlobalInt", i));
        for (int i = 0; i < ev.globalBoolean.Length; i++)
            if (prefs.GetInt(keys.Of("GlobalBool", i)) > 0) ev.globalBoolean[i] = true;
    }

    /// <summary>A stored position raised by <paramref name="lift"/>, or null (with a warning) when it is not a number.</summary>
    public static Vector3? StoredPosition(GameWorld world, SaveKeys? keys, float lift)
    {
        var prefs = world.Prefs;
        string kx = keys?.Of(SpawnPlayerC.PlayerXKey) ?? SpawnPlayerC.PlayerXKey;
        var p = new Vector3(prefs.GetFloat(kx), prefs.GetFloat(keys?.Of(SpawnPlayerC.PlayerYKey) ?? SpawnPlayerC.PlayerYKey) + lift,
            prefs.GetFloat(keys?.Of(SpawnPlayerC.PlayerZKey) ?? SpawnPlayerC.PlayerZKey));
        if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && p.LengthSquared() < 1e12f) return p;
        world.Log.Warning($"The stored position {kx}.. ({p}) is not a place in the world; the player stays where it is");
        return null;
    }

    /// <summary>A stored array length; a negative or huge one reads as 0 with a warning.</summary>
    public static int StoredSize(GameWorld world, string key)
    {
        int n = world.Prefs.GetInt(key);
        if (n >= 0 && n <= SaveKeys.MaxStoredArray) return n;
        world.Log.Warning($"{key} holds {n}, not a length 0 to {SaveKeys.MaxStoredArray}; read as empty");
        return 0;
    }

    public static void LockCursor(GameWorld world, bool locked)
    {
        world.Input.CursorLock = locked ? CursorLockMode.Locked : CursorLockMode.None;
        world.Input.CursorVisible = !locked;
    }

    /// <summary>The follow camera, the player's own aim camera and the minimap camera all follow <paramref name="player"/>.</summary>
    public static Transform? TieCameras(GameWorld world, GameObject player)
    {
        var cam = world.FindWithTag(Camera.MainCameraTag)?.Transform;
        if (cam?.GameObject.GetComponent<ARPGcameraC>() is { } follow) follow.target = player.Transform;
        if (cam is not null && player.GetComponent<AttackTriggerC>() is { } atk) atk.Maincam = cam;
        if (world.FindWithTag("Minimap")?.GetComponent<MinimapOnOffC>()?.minimapCam is { } mini
            && mini.GetComponent<MinimapCameraC>() is { } mc) mc.target = player.Transform;
        return cam;
    }
}
