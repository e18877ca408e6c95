/*
 * Builds the small world that the item tests share: a database object, a player with a status and
 * an inventory, and a headless host to run frames. The constructor wires everything, lets the
 * caller adjust the player and the inventory, and then runs one frame, so a test starts with an
 * inventory that has already taken in its starting state. SetBag and Bag translate between the
 * item arrays and a short text form, which lets tests state bags as strings. Templates loads
 * prefabs through the real content loader for the tests that need them. Dispose the instance to
 * release the world.
 */
using Brimvale.Engine;
using Brimvale.Engine.Hosting;
using Brimvale.Engine.Logging;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Content;

namespace Brimvale.Game.Tests.Items;

/// <summary>
/// A bare world with a small item database and a player carrying a status and an inventory.
/// Usable ids 1..20: 1 potion (+50 HP), 2 mana potion (+30 MP), 3 quest item (unusable),
/// 4 tonic (+2 atk), 5 arrows, 6 scroll (sends "ReadScroll"), the rest plain. Equipment:
/// 0 bare hands, 1 sword (atk 10), 2 axe (atk 15), 3 plate armour (def 5, HP +20),
/// 4 leather armour (def 2), 5 bow (atk 8, needs arrows), 6 boots (double jump, stun resist 10),
/// 7 ring (drain 3, mp reduce 20, auto-guard 5), 8 helm (mdef 4, stun resist 5).
/// </summary>
internal sealed class ItemsWorld : IDisposable
{
    /// <summary>
    /// The order matters: the database is filled first, addToPlayer adds components ahead of the
    /// inventory, and setup edits the inventory before its first frame. Values set by setup
    /// therefore count as content or saved state, and bad ids among them are cleaned during that
    /// frame.
    /// </summary>
    public ItemsWorld(Action<InventoryC>? setup = null, int seed = 1, Action<GameObject>? addToPlayer = null)
    {
        World = new GameWorld(new GameWorldOptions { Seed = seed, LogSinks = [Log] });
        Host = new HeadlessHost(World);
        var dbObject = World.CreateObject("Database");
        Data = dbObject.AddComponent<ItemDataC>();
        Data.usableItem = MakeUsables();
        Data.equipment = MakeEquipment();
        var player = World.CreateObject("Player");
        player.Tag = "Player";
        Status = player.AddComponent<StatusC>();
        addToPlayer?.Invoke(player);
        Inventory = player.AddComponent<InventoryC>();
        Inventory.database = dbObject;
        setup?.Invoke(Inventory);
        Frames();
    }

    public GameWorld World { get; }
    public HeadlessHost Host { get; }
    public MemoryLogSink Log { get; } = new();
    public ItemDataC Data { get; }
    public StatusC Status { get; }
    public InventoryC Inventory { get; }

    public void Frames(int n = 1) => Host.Run(n);

    /// <summary>
    /// These numbers are indexes into the array from MakeUsables, so the two must change together.
    /// </summary>
    public const int Potion = 1, ManaPotion = 2, QuestItem = 3, Tonic = 4, Arrows = 5, Scroll = 6;
    /// <summary>
    /// Here the number is the position of the entry in MakeEquipment; inserting an entry in the
    /// middle would shift the ids after it.
    /// </summary>
    public const int Sword = 1, Axe = 2, Plate = 3, Leather = 4, Bow = 5, Boots = 6, Ring = 7, Helm = 8;

    private static Usable[] MakeUsables()
    {
        // One more than the highest id, because entry 0 stands for an empty slot and ids 1 to 20
        // index the array directly.
        var list = new Usable[21];
        list[0] = new Usable { unusable = true };
        // Every id gets a plain entry first, so those not replaced below are still valid items
        // that fill a bag without any effect.
        for (int i = 1; i < list.Length; i++) list[i] = new Usable { itemName = "Item " + i };
        list[Potion] = new Usable { itemName = "Potion", hpRecover = 50 };
        list[ManaPotion] = new Usable { itemName = "Mana Potion", mpRecover = 30 };
        list[QuestItem] = new Usable { itemName = "Old Key", unusable = true };
        list[Tonic] = new Usable { itemName = "Tonic", atkPlus = 2 };
        list[Arrows] = new Usable { itemName = "Arrow", unusable = true };
        list[Scroll] = new Usable { itemName = "Scroll", sendMsg = "ReadScroll" };
        return list;
    }

    /// <summary>
    /// The clips are static, so all worlds in the test run share the same instances.
    /// </summary>
    public static readonly AnimationClip Jab = Clip("jab"), Slash1 = Clip("slash1"), Slash2 = Clip("slash2"), Chop = Clip("chop"), Shot = Clip("shot");

    private static AnimationClip Clip(string name) => new(name, [], 0.5f);

    private static Equip[] MakeEquipment() =>
    [
        new Equip { itemName = "Fists", attack = 0, attackCombo = [Jab], attackSpeed = 0.1f },
        new Equip { itemName = "Sword", attack = 10, weaponType = 1, attackCombo = [Slash1, Slash2], attackSpeed = 0.18f, whileAttack = whileAtk.MeleeFwd },
        new Equip { itemName = "Axe", attack = 15, weaponType = 2, attackCombo = [Chop], attackSpeed = 0.3f, attackDelay = 0.25f, whileAttack = whileAtk.Immobile },
        new Equip { itemName = "Plate", attack = 0, defense = 5, hpBonus = 20, EquipmentType = EqType.Armor },
        new Equip { itemName = "Leather", attack = 0, defense = 2, EquipmentType = EqType.Armor },
        new Equip { itemName = "Bow", attack = 8, weaponType = 3, requireItemId = Arrows, attackCombo = [Shot], whileAttack = whileAtk.WalkFree },
        new Equip { itemName = "Boots", attack = 0, canDoubleJump = true, statusResist = new Resist(0, 0, 0, 10), EquipmentType = EqType.Boots },
        new Equip { itemName = "Ring", attack = 0, drainTouch = 3, mpReduce = 20, autoGuard = 5, EquipmentType = EqType.Accessory },
        new Equip { itemName = "Helm", attack = 0, magicDefense = 4, statusResist = new Resist(0, 0, 0, 5), EquipmentType = EqType.Headgear },
    ];

    /// <summary>Fills the bag from "1x3,0,5x2" (id x quantity, 0 for an empty slot); the rest empty.</summary>
    public void SetBag(string bag)
    {
        // Both arrays are cleared first, so slots beyond the given text end up empty and nothing
        // is left from an earlier bag.
        Array.Clear(Inventory.itemSlot);
        Array.Clear(Inventory.itemQuantity);
        // Splitting an empty string still yields one empty part, which int.Parse would reject.
        if (bag.Length == 0) return;
        var parts = bag.Split(',');
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i].Split('x');
            Inventory.itemSlot[i] = int.Parse(p[0]);
            // A part without "x", such as "0", gets quantity 0. For "1x3,0,5x2" the ids become
            // 1,0,5 and the quantities 3,0,2.
            Inventory.itemQuantity[i] = p.Length > 1 ? int.Parse(p[1]) : 0;
        }
    }

    /// <summary>The bag as "1x3,5x2", trailing empty slots left out.</summary>
    public string Bag()
    {
        var inv = Inventory;
        // Walks back to the last slot in use and ends at -1 for an empty bag, which then gives an
        // empty string. A slot with id 0 but a leftover quantity is not skipped, so it shows as a
        // trailing "0" and fails the comparison.
        int last = inv.itemSlot.Length - 1;
        while (last >= 0 && inv.itemSlot[last] == 0 && inv.itemQuantity[last] == 0) last--;
        return string.Join(",", Enumerable.Range(0, last + 1).Select(i => inv.itemSlot[i] == 0 ? "0" : $"{inv.itemSlot[i]}x{inv.itemQuantity[i]}"));
    }

    /// <summary>16 different items (ids 5..20), the bag full.</summary>
    public const string FullBag = "5x1,6x1,7x1,8x1,9x1,10x1,11x1,12x1,13x1,14x1,15x1,16x1,17x1,18x1,19x1,20x1";

    /// <summary>Loads a few templates (name, JSON) from a scratch content folder into this world.</summary>
    public IReadOnlyDictionary<string, Template> Templates(params (string Name, string Json)[] templates)
    {
        // A new GUID in the name keeps tests that run at the same time out of each other's folder.
        var dir = Path.Combine(Path.GetTempPath(), "brimvale-items-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "templates"));
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "scenes"));
            // The content folder also gets a build list and one empty scene, so the loader has a
            // complete project to read around the templates.
            File.WriteAllText(Path.Combine(dir, "build.json"), """{"scenes": ["Empty"]}""");
            File.WriteAllText(Path.Combine(dir, "scenes", "Empty.json"), """{"objects": []}""");
            foreach (var (name, json) in templates) File.WriteAllText(Path.Combine(dir, "templates", name + ".json"), json);
            // The assembly holding InventoryC is passed in so that templates can name the game's
            // own component types.
            var library = new ContentLoader(dir, [typeof(InventoryC).Assembly]).Load(out var errors);
            // Loader errors are joined into the failure message, so a mistake in a test's JSON is
            // reported here and not as a missing template later.
            Assert.True(errors.Count == 0, string.Join("\n", errors));
            World.UseContent(library);
            return templates.ToDictionary(t => t.Name, t => library.GetTemplate(t.Name)!);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    public void Dispose() => World.Dispose();
}
