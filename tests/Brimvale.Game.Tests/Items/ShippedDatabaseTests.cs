/*
 * Loads the gameplay scene and checks the rules that the item and skill code relies on in the
 * shipped data. Entry 0 must add nothing, since it stands for no item, and the later entries must
 * carry the clips, icons and prefabs that equipping and casting use. Some features must also occur
 * in at least one entry.
 */
namespace Brimvale.Game.Tests.Items;

/// <summary>The shipped item and skill databases, as the gameplay scene loads them.</summary>
public class ShippedDatabaseTests : DataFolderTest
{
    [Fact]
    public void Entry_0_is_nothing_every_weapon_has_a_combo_and_ammunition_is_an_unusable_item()
    {
        using var run = new GameRun(DataDir, "GamePlay");
        run.UntilScene("GamePlay");
        var items = run.World.FindObjectOfType<ItemDataC>()!;
        var skills = run.World.FindObjectOfType<SkillDataC>()!;

        var bare = items.equipment[0];
        Assert.Equal(0, bare.attack + bare.defense + bare.magicAttack + bare.magicDefense + bare.hpBonus + bare.mpBonus);
        Assert.NotNull(bare.attackCombo[0]);           // the fists have their own swings
        Assert.True(items.usableItem[0].unusable);
        Assert.Equal(0, skills.skill[0].manaCost);

        // Entry 0 is skipped because it is the empty choice and was checked above.
        foreach (var e in items.equipment.Skip(1))
        {
            Assert.False(string.IsNullOrEmpty(e.itemName));
            Assert.NotNull(e.icon);
            // Armour and the other worn pieces need only a name and an icon; the checks below
            // concern weapons.
            if (e.EquipmentType != EqType.Weapon) continue;
            Assert.NotNull(e.attackCombo[0]);
            Assert.NotNull(e.model);
            Assert.NotNull(e.attackPrefab);       // else the last weapon's attack object would stay
            // An id of 0 means the weapon needs no ammunition.
            if (e.requireItemId == 0) continue;
            // The id is checked before it is used as an index on the next line.
            Assert.True(items.IsUsableId(e.requireItemId));
            Assert.True(items.usableItem[e.requireItemId].unusable);   // arrows are shot, never drunk
        }
        Assert.Contains(items.equipment, e => e.canBlock && e.blockingAnimation is not null);
        Assert.Contains(items.equipment, e => e.canDoubleJump);
        foreach (var s in skills.skill.Skip(1))
        {
            Assert.NotNull(s.skillAnimation);
            Assert.NotNull(s.icon);
        }
    }
}
