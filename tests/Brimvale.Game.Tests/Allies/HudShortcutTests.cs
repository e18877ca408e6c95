/*
 * Loads the gameplay scene from the data folder and checks that the HUD mirrors the player's
 * AttackTriggerC. Slot names count from 1 and the skill arrays from 0, so Slot1 shows skill[0].
 */
namespace Brimvale.Game.Tests.Allies;

/// <summary>The gameplay scene's HUD shows the player's skill bar: icons in step with the shortcuts, cool-downs over them.</summary>
public class HudShortcutTests : DataFolderTest
{
    [Fact]
    public void The_hud_shortcuts_show_the_skill_bar_icons_and_cool_downs()
    {
        using var run = new GameRun(DataDir, "GamePlay", w => w.Prefs.SetInt("level", 0));
        run.UntilScene("GamePlay");
        var attack = run.Object("Player").GetComponent<AttackTriggerC>()!;
        var icon = run.Object("PlayerHud/Skills/Slot1/Icon").GetComponent<Brimvale.Engine.UI.Image>()!;
        Assert.Equal("150/150", run.Object("PlayerHud/Status/Health/Value").GetComponent<Brimvale.Engine.UI.Text>()!.text);
        Assert.NotNull(attack.skill[0].iconSprite);
        Assert.Same(attack.skill[0].iconSprite, icon.sprite);
        // Slot5 shows nothing: its Image component is disabled, while the object itself can still
        // be found by its path.
        Assert.False(run.Object("PlayerHud/Skills/Slot5/Icon").GetComponent<Brimvale.Engine.UI.Image>()!.Enabled);
        // Written directly, without using a skill; one frame later the shade and the number must
        // already show it.
        attack.skillCoolDown[0] = 3;
        run.Frames(1);
        Assert.True(run.Object("PlayerHud/Skills/Slot1/Shade").ActiveSelf);
        Assert.Equal("3", run.Object("PlayerHud/Skills/Slot1/Seconds").GetComponent<Brimvale.Engine.UI.Text>()!.text);
    }
}
