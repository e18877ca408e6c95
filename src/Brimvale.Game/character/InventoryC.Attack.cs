namespace Brimvale.Game;

/// <summary>What the inventory hands to the attack component and the animation drivers.</summary>
public sealed partial class InventoryC
{
    /// <summary>Bare hands: entry 0's type, sound and attack data, the fist attack object, no weapon models, no ammunition.</summary>
    private void ApplyBareHands()
    {
        UpdateAmmoUI();
        RemoveWeaponMesh();
        AssignWeaponAnimation(0);
    }

    private void HandWeaponData(Equip e)
    {
        var display = ShowAmmoC.Current(World);
        if (display is null) return;
        if (e.requireItemId >= 1)
        {
            display.OnOffShowing(true);
            display.UpdateSprite(Data?.Usable(e.requireItemId).iconSprite);
            display.UpdateAmmo(QuantityHeld(e.requireItemId));
        }
        else display.OnOffShowing(false);
    }

    private void RebindModel() { }

    /// <summary>Hands the attack data of equipment <paramref name="id"/> to the attack component (clip-player characters).</summary>
    public void AssignWeaponAnimation(int id) { }

    /// <summary>Hands the attack data of equipment <paramref name="id"/> to the attack component and its weapon type to the animator driver.</summary>
    public void AssignMecanimAnimation(int id) { }

    /// <summary>The worn weapon's ammunition id.</summary>
    private int RequiredAmmo() => Data is { } db ? db.Equipment(weaponEquip).requireItemId : 0;

    /// <summary>Shows the count of the worn weapon's ammunition, or hides the readout for weapons that need none.</summary>
    public void UpdateAmmoUI()
    {
        var display = ShowAmmoC.Current(World);
        if (display is null) return;
        int ammo = RequiredAmmo();
        if (ammo >= 1)
        {
            display.OnOffShowing(true);
            display.UpdateAmmo(QuantityHeld(ammo));
        }
        else display.OnOffShowing(false);
    }
}
