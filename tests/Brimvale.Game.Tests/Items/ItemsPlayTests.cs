/*
 * Plays the inventory and skill features on the real gameplay scene and data folder. The theory
 * hands each script to PlayScript together with the count it expects, while the fact drives a
 * GameRun by hand, equipping the axe and then pressing the attack key.
 */
using Brimvale.Desktop;
using Brimvale.Engine.Hosting;

namespace Brimvale.Game.Tests.Items;

/// <summary>The inventory and skill play tests in Scripts/, run headless on the gameplay scene.</summary>
public class ItemsPlayTests : DataFolderTest
{
    [Theory]
    [InlineData("items-potion-and-axe.txt", 19)]
    [InlineData("skills-learn-assign-cast.txt", 17)]
    [InlineData("items-keyboard.txt", 6)]
    [InlineData("items-bow-ammo.txt", 14)]
    [InlineData("skills-rally-insight.txt", 6)]
    public void The_windows_use_equip_learn_assign_and_cast_through_real_clicks_keys_and_arrows(string script, int expects) =>
        PlayScript.Passes(DataDir, script, "GamePlay", expects);

    [Fact]
    public void The_next_swing_after_equipping_the_axe_plays_the_axe_combo()
    {
        using var run = new GameRun(DataDir, "GamePlay");
        run.UntilScene("GamePlay");
        var player = run.Object("Player");
        var inv = player.GetComponent<InventoryC>()!;
        var atk = player.GetComponent<AttackTriggerC>()!;
        Assert.Equal(["hero_swing1", "hero_swing2", "hero_swing3"], atk.attackCombo.Select(c => c!.Name));

        // The slot is looked up because the shipped scene decides where the axe lies in the list.
        inv.EquipItem(2, inv.FindEquipmentSlot(2));
        Assert.Equal(["axe_chop1", "axe_chop2"], atk.attackCombo.Select(c => c!.Name));
        // The key stays down across the three frames so that the attack code can see it while the
        // world runs, and is released after the check.
        run.World.Input.SetKey("Fire1", true);
        run.Frames(3);
        Assert.True(run.Object("Player/Model").GetComponent<Brimvale.Engine.Animation.Animation>()!.IsPlaying("axe_chop1"));
        run.World.Input.SetKey("Fire1", false);
    }
}
