/*
 * Checks what equipping, swapping and unequipping through InventoryC pass on to the components
 * around it: combo, timing and attack object on AttackTriggerC, clip layers on Animation, the
 * ammunition label and the weapon holder objects. Each test builds its own ItemsWorld through
 * Armed, so the attack components are on the player and the inventory is filled before the first
 * frame. The tests then call the inventory directly and read the outcome off the other components.
 * Item ids and expected numbers come from the ItemsWorld database.
 */
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Tests.Items;

/// <summary>What equipping hands to the attack component, the clip player, the weapon holders and the ammunition readout.</summary>
public class AttackDataTests
{
    /// <summary>
    /// ItemsWorld runs addToPlayer before it adds InventoryC, so these components are already on
    /// the player when the inventory arrives and when its first frame runs.
    /// </summary>
    private static ItemsWorld Armed(Action<InventoryC> setup) => new(setup, addToPlayer: p =>
    {
        p.AddComponent<Animation>();
        p.AddComponent<AttackTriggerC>();
        p.AddComponent<PlayerAnimationC>();
    });

    /// <summary>
    /// A null clip prints as "-", so an empty combo entry shows up in the compared text instead of
    /// throwing.
    /// </summary>
    private static string Combo(AttackTriggerC atk) => string.Join(",", atk.attackCombo.Select(c => c?.Name ?? "-"));

    [Fact]
    public void Equipping_the_axe_hands_over_its_combo_timing_and_movement_mode_and_armour_keeps_them()
    {
        using var w = Armed(inv => { inv.weaponEquip = ItemsWorld.Sword; inv.autoSetToAtkTrigger = true; inv.equipment[0] = ItemsWorld.Axe; inv.equipment[1] = ItemsWorld.Plate; });
        var atk = w.Inventory.GetComponent<AttackTriggerC>()!;
        // No equip call has been made yet: with autoSetToAtkTrigger on, the worn sword's data
        // arrives during the frame that the ItemsWorld constructor runs.
        Assert.Equal("slash1,slash2", Combo(atk));
        Assert.Equal(1, atk.weaponType);

        w.Inventory.EquipItem(ItemsWorld.Axe, 0);
        Assert.Equal("chop", Combo(atk));
        Assert.Equal(2, atk.weaponType);
        Assert.Equal(0.3f, atk.attackSpeed);
        Assert.Equal(0.25f, atk.atkDelay1);
        Assert.Equal(whileAtk.Immobile, atk.whileAttack);
        Assert.Equal(AttackTriggerC.AttackLayer, w.Inventory.GetComponent<Animation>()!.GetState("chop")!.layer);
        Assert.Equal(15, w.Status.addAtk);

        w.Inventory.EquipItem(ItemsWorld.Plate, w.Inventory.FindEquipmentSlot(ItemsWorld.Plate));
        Assert.Equal("chop", Combo(atk));   // armour brings no attack data
        Assert.Equal(2, atk.weaponType);
    }

    [Fact]
    public void A_swap_with_no_sub_weapon_and_a_full_list_ends_bare_handed()
    {
        using var w = Armed(inv =>
        {
            inv.weaponEquip = ItemsWorld.Sword;
            inv.autoSetToAtkTrigger = true;
            // With every slot taken the list cannot receive the sword, so the swap has to work
            // without a free slot.
            for (int i = 0; i < inv.equipment.Length; i++) inv.equipment[i] = ItemsWorld.Plate;
        });
        // The Fists entry in the test database names no attack prefab, so the one found on the
        // attack component after the swap comes from fistPrefab, which must be set before
        // swapping.
        var fist = w.Templates(("Fist", "{}"))["Fist"];
        w.Inventory.fistPrefab = fist;
        var atk = w.Inventory.GetComponent<AttackTriggerC>()!;
        w.Inventory.SwapWeapon();
        Assert.Equal("jab", Combo(atk));
        Assert.Equal(0, atk.weaponType);
        Assert.Same(fist, atk.attackPrefab);
        Assert.Equal(0, w.Status.weaponAtk);
        Assert.Equal(ItemsWorld.Sword, w.Inventory.subWeaponEquip);

        // The sword waits in the sub-weapon slot, so a second swap brings it back and leaves that
        // slot at 0, since bare hands are stored as no item.
        w.Inventory.SwapWeapon();
        Assert.Equal("slash1,slash2", Combo(atk));
        Assert.Equal(10, w.Status.weaponAtk);
        Assert.Equal(0, w.Inventory.subWeaponEquip);
    }

    [Fact]
    public void A_bow_shows_its_ammunition_count_and_a_sword_hides_it()
    {
        using var w = Armed(inv => { inv.equipment[0] = ItemsWorld.Bow; inv.equipment[1] = ItemsWorld.Sword; });
        var hud = w.World.CreateObject("Ammo");
        var label = w.World.CreateObject("Count", hud.Transform).AddComponent<Text>();
        var icon = w.World.CreateObject("Icon", hud.Transform).AddComponent<Image>();
        var ammo = hud.AddComponent<ShowAmmoC>();
        ammo.ammoQuantity = label;
        ammo.ammoSprite = icon;
        w.Inventory.AddItem(ItemsWorld.Arrows, 12);
        w.Frames();

        w.Inventory.EquipItem(ItemsWorld.Bow, 0);
        var atk = w.Inventory.GetComponent<AttackTriggerC>()!;
        Assert.Equal(ItemsWorld.Arrows, atk.requireItemId);
        Assert.Equal("Arrow", atk.requireItemName);
        Assert.True(label.GameObject.ActiveSelf);
        Assert.Equal("12", label.text);
        // No frame runs between the removal and the check, so the label has to be refreshed by the
        // removal itself: 12 - 1 = 11.
        w.Inventory.RemoveItem(ItemsWorld.Arrows, 1);
        Assert.Equal("11", label.text);

        // The bow left slot 0 empty and the sword is in slot 1, so id and slot do not match here;
        // the equip still goes through because the list has room for the bow.
        w.Inventory.EquipItem(ItemsWorld.Sword, 0);
        Assert.Equal(0, atk.requireItemId);
        Assert.False(label.GameObject.ActiveSelf);
        Assert.False(icon.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, "Blade,Blade", true)]
    [InlineData(false, "Blade,WeaponL", false)]
    public void A_weapon_model_replaces_every_holder_or_only_the_first(bool all, string parts, bool secondShown)
    {
        using var w = Armed(_ => { });
        var model = w.Templates(("Blade", """{"children": [{"name": "Edge"}]}"""))["Blade"];
        w.Data.equipment[ItemsWorld.Sword].model = model;
        w.Data.equipment[ItemsWorld.Sword].assignAllWeapon = all;
        var arm = w.World.CreateObject("ArmR", w.Inventory.Transform);
        var holder1 = w.World.CreateObject("Weapon", arm.Transform);
        var holder2 = w.World.CreateObject("WeaponL", arm.Transform);
        w.Inventory.weapon = [holder1, holder2];

        // Slot 99 lies outside the list, which is accepted because no weapon is worn and so
        // nothing needs a slot.
        w.Inventory.EquipItem(ItemsWorld.Sword, 99);
        w.Frames();
        Assert.False(holder1.Exists());
        var now = w.Inventory.weapon;
        // Only the template has an "Edge" child, so finding it marks a holder as replaced; one
        // without it shows its own name, as "WeaponL" does when assignAllWeapon is false.
        Assert.Equal(parts, string.Join(",", now.Select(h => h!.Transform.Find("Edge") is null ? h.Name : "Blade")));
        Assert.All(now, h => Assert.Same(arm.Transform, h!.Transform.Parent));
        Assert.Equal("Weapon", now[0]!.Name);       // the clip player still finds it by its path
        Assert.Equal(secondShown, now[1]!.ActiveSelf);

        // Taking the weapon off hides the holders but keeps the objects, so the array read earlier
        // can still be checked.
        w.Inventory.UnEquip(ItemsWorld.Sword);
        Assert.All(now, h => Assert.False(h!.ActiveSelf));
    }
}
