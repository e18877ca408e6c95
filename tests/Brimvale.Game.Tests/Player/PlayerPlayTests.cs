/*
 * Drives the shipped game from the outside: one test hands an input script to PlayScript, the
 * others boot the GamePlay scene through GameRun and work its on-screen controls. Each HUD test
 * takes its own run from Started and disposes it through using. It then clicks a control by its
 * path or holds a key, lets frames pass, and reads the result from the hero's components or from
 * the HUD objects. The paths are plain strings, so renaming an object in the scene breaks the
 * tests that look it up.
 */
using Brimvale.Desktop;
using Brimvale.Engine.Hosting;

namespace Brimvale.Game.Tests.Player;

/// <summary>The hero in the shipped game, driven by a play-test script of clicks and keys only.</summary>
public class PlayerPlayTests : DataFolderTest
{
    [Fact]
    public void From_a_fresh_start_the_hero_walks_to_the_goblins_and_cuts_one_down() =>
        PlayScript.Passes(DataDir, "player-walk-and-swing.txt", null, 12);
}

/// <summary>The hero's on-screen controls in the shipped gameplay scene, through real clicks.</summary>
public class PlayerHudTests : DataFolderTest
{
    /// <summary>
    /// Returns a run that is already past the briefing: it waits for the scene, then clicks the
    /// panel's Start button as a user would. The caller owns the run and must dispose it.
    /// </summary>
    private GameRun Started()
    {
        var run = new GameRun(DataDir, "GamePlay", w => w.Prefs.SetInt("ClearLevels", 1));
        run.UntilScene("GamePlay");
        run.Click("Canvas/BriefingPanel/Frame/Start");
        run.Frames(5);
        return run;
    }

    [Fact]
    public void The_skill_attack_and_jump_buttons_press_the_same_inputs_as_the_keys()
    {
        using var run = Started();
        var player = run.Object("Player");
        var attack = player.GetComponent<AttackTriggerC>()!;
        var status = player.GetComponent<StatusC>()!;

        run.Click("Canvas/TouchControls/Skill1");
        run.Frames(2);
        Assert.True(attack.isCasting, "the fire bolt is being cast");
        // The cost of 12 is gone two frames after the click, while the cast is still on. The check
        // counts down from the maximum, so it needs a hero who starts with full mana.
        Assert.Equal(status.totalMaxMana - 12, status.mana);
        run.Frames(60);
        Assert.False(attack.isCasting);

        run.Click("Canvas/TouchControls/Attack");
        run.Frames(2);
        Assert.True(attack.onAttacking, "a swing");
        run.Frames(60);

        // The height is read just before the click, so the test measures the rise and doesn't
        // depend on how high the ground is.
        float y = player.Transform.Position.Y;
        run.Click("Canvas/TouchControls/Jump");
        run.Frames(12);
        Assert.True(player.Transform.Position.Y > y + 0.5f, "the hero is in the air");
    }

    [Fact]
    public void A_click_on_a_hud_button_is_not_also_a_swing()
    {
        using var run = Started();
        var attack = run.Object("Player").GetComponent<AttackTriggerC>()!;
        run.Click("Canvas/TouchControls/StickBase/Knob");
        run.Frames(2);
        Assert.False(attack.onAttacking);
        Assert.Equal(0, attack.c);
    }

    [Fact]
    public void The_stamina_bar_shows_while_sprinting_and_hides_once_full_again()
    {
        using var run = Started();
        var bar = run.Object("PlayerHud/Stamina");
        Assert.False(bar.ActiveSelf);
        run.World.Input.SetKey("LeftShift", true);
        run.World.Input.SetKey("W", true);
        run.Frames(60);
        Assert.True(bar.ActiveSelf);
        float fill = run.Object("PlayerHud/Stamina/Fill").GetComponent<Brimvale.Engine.UI.Image>()!.fillAmount;
        // Between 15 and 30 percent of the stamina may be spent after 60 frames of sprinting; a
        // range keeps small tuning changes from failing the test.
        Assert.InRange(fill, 0.7f, 0.85f);
        run.World.Input.SetKey("LeftShift", false);
        run.World.Input.SetKey("W", false);
        run.Frames(60 * 3);
        Assert.False(bar.ActiveSelf);
    }

    [Fact]
    public void A_registered_action_shows_the_action_button_and_the_button_sends_it()
    {
        using var run = Started();
        var attack = run.Object("Player").GetComponent<AttackTriggerC>()!;
        var action = run.Object("PlayerHud/Action");
        Assert.False(action.ActiveSelf);
        var sign = run.Object("Level1/Sign");
        var listener = sign.AddComponent<ReadListener>();
        // The sign is registered together with the name of the method to call, so renaming
        // ReadListener.Read means changing this string too.
        attack.GetActivator(sign, "Read", "Read");
        run.Frames(1);
        Assert.True(action.ActiveSelf);
        Assert.Equal("[E] Read", run.Object("PlayerHud/Action/Caption").GetComponent<Brimvale.Engine.UI.Text>()!.text);
        run.Click("PlayerHud/Action");
        Assert.Equal(1, listener.reads);
        attack.RemoveActivator(sign);
        run.Frames(1);
        Assert.False(action.ActiveSelf);
    }

    [Fact]
    public void Skill_buttons_show_the_cool_down_and_grey_out_without_the_mana()
    {
        using var run = Started();
        var player = run.Object("Player");
        var seconds = run.Object("Canvas/TouchControls/Skill1/Cooldown/Seconds").GetComponent<Brimvale.Engine.UI.Text>()!;
        var cover = run.Object("Canvas/TouchControls/Skill1/Cooldown").GetComponent<Brimvale.Engine.UI.Image>()!;
        var icon = run.Object("Canvas/TouchControls/Skill2").GetComponent<Brimvale.Engine.UI.Image>()!;
        var white = icon.color;
        run.Click("Canvas/TouchControls/Skill1");
        run.Frames(50); // the cast and its delay
        // The countdown still reads 1 here and the cover is more than half full; 65 frames later
        // both must be cleared.
        Assert.Equal("1", seconds.text);
        Assert.True(cover.fillAmount > 0.5f);
        run.Frames(65);
        Assert.Equal("", seconds.text);
        Assert.Equal(0f, cover.fillAmount);

        // 29 is one short of the cost and 30 meets it exactly, so the pair pins the limit as
        // inclusive.
        player.GetComponent<StatusC>()!.mana = 29; // the quake costs 30
        run.Frames(1);
        Assert.NotEqual(white, icon.color);
        player.GetComponent<StatusC>()!.mana = 30;
        run.Frames(1);
        Assert.Equal(white, icon.color);
    }

    /// <summary>
    /// Counts the calls to Read. The test never calls it directly, so a count of 1 shows that the
    /// HUD button reached the sign's component.
    /// </summary>
    private sealed class ReadListener : Component
    {
        public int reads;
        public void Read() => reads++;
    }
}
