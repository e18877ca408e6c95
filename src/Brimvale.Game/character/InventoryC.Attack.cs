using Brimvale.Engine.Animation;

namespace Brimvale.Game;

/// <summary>What the inventory hands to the attack component and the animation drivers.</summary>
public sealed partial class InventoryC
{
    private AttackTriggerC? Attack => GetComponent<AttackTriggerC>();

    /// <summary>Bare hands: entry 0's type, sound and attack data, the fist attack object, no weapon models, no ammunition.</summary>
    private void ApplyBareHands()
    {
        var atk = Attack;
        if (atk is not null && Data is { } db)
        {
            var bare = db.Equipment(0);
            atk.weaponType = bare.weaponType;
            atk.requireItemId = 0;
            atk.requireItemName = "";
            atk.attackPrefab = fistPrefab;
            atk.attackSoundEffect = bare.soundEffect;
        }
        UpdateAmmoUI();
        RemoveWeaponMesh();
        AssignWeaponAnimation(0);
        SetDriverWeaponType(Data?.Equipment(0).weaponType ?? 0);
    }

    private void HandWeaponData(Equip e)
    {
        if (Attack is { } atk)
        {
            if (e.attackPrefab is not null) atk.attackPrefab = e.attackPrefab;
            atk.weaponType = e.weaponType;
            atk.requireItemId = e.requireItemId;
            atk.requireItemName = e.requireItemId == 0 || Data is not { } db ? "" : db.Usable(e.requireItemId).itemName;
            atk.attackSoundEffect = e.soundEffect;
        }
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

    /// <summary>The clip player looks its parts up by path; a weapon part was replaced.</summary>
    private void RebindModel() => ClipPlayer()?.Rebind();

    private Animation? ClipPlayer()
    {
        var model = Attack?.mainModel;
        return (model.Exists() ? model.GetComponent<Animation>() : null) ?? GetComponentInChildren<Animation>();
    }

    /// <summary>A weapon whose combo has a first clip: only such a record may replace the attack data.</summary>
    private static bool BringsAttackData(Equip e)
        => e.EquipmentType == EqType.Weapon && e.attackCombo is { Length: > 0 } combo && combo[0] is not null;

    /// <summary>Hands the attack data of equipment <paramref name="id"/> to the attack component (clip-player characters).</summary>
    public void AssignWeaponAnimation(int id)
    {
        var atk = Attack;
        if (Data is not { } db || atk is null) return;
        var e = db.Equipment(id);
        if (!BringsAttackData(e)) return;
        var moves = MovementClips();
        if (moves is null)
        {
            AssignMecanimAnimation(id);
            return;
        }
        HandAttackData(atk, e);
        if (ClipPlayer() is { } player)
            foreach (var clip in atk.attackCombo)
            {
                if (clip is null) continue;
                var state = player.GetState(clip.Name) ?? player.AddClip(clip, clip.Name);
                if (state is not null) state.layer = AttackTriggerC.AttackLayer;
            }
        if (e.idleAnimation is not null) moves.idle = e.idleAnimation;
        if (e.runAnimation is not null) moves.run = e.runAnimation;
        if (e.rightAnimation is not null) moves.right = e.rightAnimation;
        if (e.leftAnimation is not null) moves.left = e.leftAnimation;
        if (e.backAnimation is not null) moves.back = e.backAnimation;
        if (e.jumpAnimation is not null) moves.jump = e.jumpAnimation;
        if (e.jumpUpAnimation is not null) moves.jumpUp = e.jumpUpAnimation;
    }

    /// <summary>Hands the attack data of equipment <paramref name="id"/> to the attack component and its weapon type to the animator driver.</summary>
    public void AssignMecanimAnimation(int id)
    {
        var atk = Attack;
        if (Data is not { } db || atk is null) return;
        var e = db.Equipment(id);
        if (!BringsAttackData(e)) return;
        HandAttackData(atk, e);
        SetDriverWeaponType(e.weaponType);
    }

    private void SetDriverWeaponType(int type)
    {
        var driver = GetComponent<PlayerMecanimAnimationC>() ?? GetComponentInChildren<PlayerMecanimAnimationC>();
        driver?.SetWeaponType(type);
    }

    private PlayerAnimationC? MovementClips()
    {
        var model = Attack?.mainModel;
        return GetComponent<PlayerAnimationC>()
               ?? (model.Exists() ? model.GetComponent<PlayerAnimationC>() : null)
               ?? GetComponentInChildren<PlayerAnimationC>();
    }

    private static void HandAttackData(AttackTriggerC atk, Equip e)
    {
        atk.attackCombo = (AnimationClip?[])e.attackCombo.Clone();
        atk.c = 0;
        atk.WhileAttackSet((int)e.whileAttack);
        atk.attackSpeed = e.attackSpeed;
        atk.atkDelay1 = e.attackDelay;
        atk.blockingAnimation = e.blockingAnimation;
        atk.canBlock = e.canBlock;
    }

    /// <summary>Shows the count of the worn weapon's ammunition, or hides the readout for weapons that need none.</summary>
    public void UpdateAmmoUI()
    {
        var atk = Attack;
        if (atk is null) return;
        var display = ShowAmmoC.Current(World);
        if (display is null) return;
        if (atk.requireItemId >= 1)
        {
            display.OnOffShowing(true);
            display.UpdateAmmo(QuantityHeld(atk.requireItemId));
        }
        else display.OnOffShowing(false);
    }
}
