namespace Brimvale.Game.Tests.Items;

public class EquipTests
{
    /// <summary>
    /// Worn state as "w=WEAPON a=ARMOUR s=SUB list=IDS" (the carried list, trailing zeros left out),
    /// an operation "equip ID SLOT", "unequip ID" or "swap", the state after it and the weapon
    /// attack and equipment defence the status then holds.
    /// </summary>
    [Theory]
    [InlineData("w=2 a=0 s=0 list=3,4,6,7,1", "equip 1 4", "w=1 a=0 s=0 list=3,4,6,7,2", 10, 0)]   // the axe goes to the first free slot
    [InlineData("w=0 a=0 s=0 list=1,3", "equip 3 1", "w=0 a=3 s=0 list=1", 0, 5)]
    [InlineData("w=1 a=4 s=0 list=3", "equip 3 0", "w=1 a=3 s=0 list=4", 10, 5)]
    [InlineData("w=1 a=0 s=0 list=3,4,6,7,8,5,2,3", "equip 2 13", "w=1 a=0 s=0 list=3,4,6,7,8,5,2,3", 10, 0)] // from elsewhere, list full: refused
    [InlineData("w=1 a=0 s=0 list=3", "equip 2 13", "w=2 a=0 s=0 list=3,1", 15, 0)]               // from elsewhere: the old one is kept
    [InlineData("w=0 a=0 s=0 list=3,4,6,7,8,5,2,3", "equip 1 9999", "w=1 a=0 s=0 list=3,4,6,7,8,5,2,3", 10, 0)] // nothing worn before: no slot needed
    [InlineData("w=1 a=0 s=0 list=3,4", "equip 2 1", "w=2 a=0 s=0 list=3,4,1", 15, 0)]           // slot 1 holds armour, not the axe: nothing lost
    [InlineData("w=1 a=0 s=0 list=3", "equip 0 0", "w=1 a=0 s=0 list=3", 10, 0)]
    [InlineData("w=1 a=0 s=0 list=3", "equip 99 0", "w=1 a=0 s=0 list=3", 10, 0)]
    [InlineData("w=1 a=3 s=0 list=2", "unequip 4", "w=1 a=0 s=0 list=2,3", 10, 0)]               // any armour id takes off the worn armour
    [InlineData("w=1 a=3 s=0 list=1,2,4,5,6,7,8,4", "unequip 3", "w=1 a=3 s=0 list=1,2,4,5,6,7,8,4", 10, 5)] // full list: nothing changes
    [InlineData("w=1 a=0 s=0 list=", "unequip 0", "w=1 a=0 s=0 list=", 10, 0)]                  // id 0 never takes off the weapon
    [InlineData("w=0 a=0 s=0 list=1,2,3,4,5,6,7,8", "unequip 1", "w=0 a=0 s=0 list=1,2,3,4,5,6,7,8", 0, 0)] // already empty: no slot needed
    [InlineData("w=1 a=0 s=2 list=3", "swap", "w=2 a=0 s=1 list=3", 15, 0)]
    [InlineData("w=1 a=0 s=0 list=1,2,3,4,5,6,7,8", "swap", "w=0 a=0 s=1 list=1,2,3,4,5,6,7,8", 0, 0)] // no sub-weapon, full list: bare hands
    [InlineData("w=0 a=0 s=2 list=1,2,3,4,5,6,7,8", "swap", "w=2 a=0 s=0 list=1,2,3,4,5,6,7,8", 15, 0)]
    [InlineData("w=1 a=0 s=3 list=", "swap", "w=0 a=0 s=1 list=", 0, 0)]                      // a sub-weapon that is not a weapon
    public void Equip_unequip_and_swap(string before, string op, string after, int weaponAtk, int addDef)
    {
        using var w = new ItemsWorld(inv => Set(inv, before));
        var inv = w.Inventory;
        var a = op.Split(' ');
        switch (a[0])
        {
            case "equip": inv.EquipItem(int.Parse(a[1]), int.Parse(a[2])); break;
            case "unequip": inv.UnEquip(int.Parse(a[1])); break;
            case "swap": inv.SwapWeapon(); break;
        }
        Assert.Equal(after, State(inv));
        Assert.Equal(weaponAtk, w.Status.weaponAtk);
        Assert.Equal(addDef, w.Status.addDef);
    }

    private static void Set(InventoryC inv, string state)
    {
        foreach (var part in state.Split(' '))
        {
            var kv = part.Split('=');
            switch (kv[0])
            {
                case "w": inv.weaponEquip = int.Parse(kv[1]); break;
                case "a": inv.armorEquip = int.Parse(kv[1]); break;
                case "s": inv.subWeaponEquip = int.Parse(kv[1]); break;
                case "list":
                    var ids = kv[1].Length == 0 ? [] : kv[1].Split(',').Select(int.Parse).ToArray();
                    Array.Clear(inv.equipment);
                    ids.CopyTo(inv.equipment, 0);
                    break;
            }
        }
    }

    private static string State(InventoryC inv)
    {
        var list = inv.equipment.Reverse().SkipWhile(id => id == 0).Reverse();
        return $"w={inv.weaponEquip} a={inv.armorEquip} s={inv.subWeaponEquip} list={string.Join(",", list)}";
    }

    [Fact]
    public void Worn_items_sum_into_bonuses_resistances_and_hidden_stats()
    {
        using var w = new ItemsWorld(inv =>
        {
            inv.weaponEquip = ItemsWorld.Axe;
            inv.armorEquip = ItemsWorld.Plate;
            inv.bootsEquip = ItemsWorld.Boots;
            inv.accessoryEquip = ItemsWorld.Ring;
            inv.hatEquip = ItemsWorld.Helm;
            inv.subWeaponEquip = ItemsWorld.Sword;   // the sub-weapon counts for nothing
        });
        var s = w.Status;
        Assert.Equal(15, s.weaponAtk);
        Assert.Equal(15, s.addAtk);
        Assert.Equal(5, s.addDef);
        Assert.Equal(4, s.addMdef);
        Assert.Equal(20, s.addHP);
        Assert.Equal(120, s.totalMaxHealth);
        Assert.Equal(15, s.eqResist.stunResist);
        Assert.Equal(15, s.totalResist.stunResist);
        Assert.True(s.hiddenStatus.doubleJump);
        Assert.Equal(3, s.hiddenStatus.drainTouch);
        Assert.Equal(20, s.hiddenStatus.mpReduce);
        Assert.Equal(5, s.hiddenStatus.autoGuard);

        w.Inventory.UnEquip(ItemsWorld.Boots);
        Assert.False(s.hiddenStatus.doubleJump);
        Assert.Equal(5, s.eqResist.stunResist);
    }

    [Fact]
    public void Bare_hands_add_nothing_even_when_entry_0_carries_stats()
    {
        using var w = new ItemsWorld();
        w.Data.equipment[0].attack = 7;
        w.Data.equipment[0].defense = 3;
        w.Inventory.SettingEquipmentStatus();
        Assert.Equal(0, w.Status.weaponAtk);
        Assert.Equal(0, w.Status.addDef);
    }
}
