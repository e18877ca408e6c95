using Brimvale.Engine.Animation;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Content;

namespace Brimvale.Game;

/// <summary>Slot an equipment record is worn in.</summary>
public enum EqType { Weapon = 0, Armor = 1, Accessory = 2, Headgear = 3, Gloves = 4, Boots = 5 }

/// <summary>Kind of id in shop, crafting and pickup records.</summary>
public enum ItType { Usable = 0, Equipment = 1 }

/// <summary>A usable item (potions, stat gains, items that send a message).</summary>
public sealed class Usable
{
    public string itemName = "";
    public Sprite? icon;
    public Sprite? iconSprite;
    public Color spriteColor = Color.White;
    public Template? model;
    public string description = "";
    public string description2 = "";
    public string description3 = "";
    public int price = 10;
    public int hpRecover;
    public int mpRecover;
    public int atkPlus;
    public int defPlus;
    public int matkPlus;
    public int mdefPlus;
    public bool unusable;
    public string sendMsg = "";
}

/// <summary>An equipment record: its bonuses and, for weapons, the attack data and models it brings.</summary>
public sealed class Equip
{
    public string itemName = "";
    public Sprite? icon;
    public Sprite? iconSprite;
    public Color spriteColor = Color.White;
    public Template? model;
    public bool assignAllWeapon = true;
    public bool canBlock;
    public string description = "";
    public string description2 = "";
    public string description3 = "";
    public int price = 10;
    public int weaponType;
    public int attack = 5;
    public int defense;
    public int magicAttack;
    public int magicDefense;
    public int hpBonus;
    public int mpBonus;
    public EqType EquipmentType = EqType.Weapon;
    public Template? attackPrefab;
    public AnimationClip?[] attackCombo = new AnimationClip?[3];
    public AnimationClip? idleAnimation;
    public AnimationClip? runAnimation;
    public AnimationClip? rightAnimation;
    public AnimationClip? leftAnimation;
    public AnimationClip? backAnimation;
    public AnimationClip? jumpAnimation;
    public AnimationClip? jumpUpAnimation;
    public AnimationClip? blockingAnimation;
    public whileAtk whileAttack = whileAtk.MeleeFwd;
    public float attackSpeed = 0.18f;
    public float attackDelay = 0.12f;
    public AudioClip? soundEffect;
    public Resist statusResist = new();
    public bool canDoubleJump;
    public int autoGuard;
    public int drainTouch;
    public int mpReduce;
    public int requireItemId;
}

/// <summary>
/// The item database on the database object. Ids are indices into the two arrays; entry 0 of each
/// is "nothing" (for equipment: bare hands). A bad id from a save or from content reads as entry 0
/// with one warning, so a damaged record never crashes a window or an equip.
/// </summary>
public sealed class ItemDataC : Component
{
    public Usable[] usableItem = [new(), new(), new()];
    public Equip[] equipment = [new() { attack = 0 }, new(), new()];

    // Stand-ins for a database with no entry 0 at all.
    private readonly Usable noUsable = new() { unusable = true };
    private readonly Equip bareHands = new() { attack = 0 };

    /// <summary>True when <paramref name="id"/> names a usable item (0 included).</summary>
    public bool IsUsableId(int id) => (uint)id < (uint)usableItem.Length;

    public bool IsEquipmentId(int id) => (uint)id < (uint)equipment.Length;

    /// <summary>The usable item of that id; entry 0 (or a blank, unusable record when the database is empty) for a bad id.</summary>
    public Usable Usable(int id)
    {
        if (IsUsableId(id) && usableItem[id] is { } u) return u;
        if (id != 0) Log.Warning($"{this}: usable item id {id} is outside 0 to {usableItem.Length - 1}; treated as no item");
        return usableItem.Length > 0 && usableItem[0] is { } none ? none : noUsable;
    }

    /// <summary>The equipment of that id; entry 0 (bare hands) for a bad id.</summary>
    public Equip Equipment(int id)
    {
        if (IsEquipmentId(id) && equipment[id] is { } e) return e;
        if (id != 0) Log.Warning($"{this}: equipment id {id} is outside 0 to {equipment.Length - 1}; treated as bare hands");
        return equipment.Length > 0 && equipment[0] is { } none ? none : bareHands;
    }

    /// <summary>An id that is safe to store: itself when valid, else 0 with a warning.</summary>
    public int CheckedUsableId(int id)
    {
        if (IsUsableId(id)) return id;
        Log.Warning($"{this}: usable item id {id} is outside 0 to {usableItem.Length - 1}; treated as no item");
        return 0;
    }

    public int CheckedEquipmentId(int id)
    {
        if (IsEquipmentId(id)) return id;
        Log.Warning($"{this}: equipment id {id} is outside 0 to {equipment.Length - 1}; treated as bare hands");
        return 0;
    }
}
