/*
 * Pins down the rules of StatusC: damage, death, healing, totals, experience, abnormal states,
 * buffs, falls, guarding and status points. Each test builds its own CombatWorld and adds a
 * character whose setup callback sets the starting fields. It then calls StatusC directly, and
 * where an effect needs time it steps the world with Frames or Seconds. Results are read from the
 * public fields, from the text a hit returns and from the world's log. Chance is made repeatable
 * by queuing numbers with CombatWorld.Draws before the call that uses them.
 */
using Brimvale.Engine;

namespace Brimvale.Game.Tests.Combat;

public class StatusTests
{
    /// <summary>
    /// Defences come off before the element percentage applies: 120 - 10 - 5 = 105, then 105 × 150
    /// / 100 = 157 with the half dropped. Scaling first would give 180 - 15 = 165. The floor of 1
    /// holds after both steps, so an element at 0 percent still costs a point.
    /// </summary>
    [Theory]
    [InlineData(10, 50, 0, 0, 100, 1)]     // defence above the hit still deals 1
    [InlineData(120, 10, 5, 0, 150, 157)]  // 105 × 150 = 15750
    [InlineData(120, 10, 0, 5, 150, 157)]  // a barrier counts like equipment
    [InlineData(80, 0, 0, 0, 0, 1)]        // an immune element deals 1
    [InlineData(250, 0, 0, 0, 50, 125)]
    [InlineData(5, 10, 0, 0, 100, 1)]      // negative through-damage is not healing
    public void Physical_damage_follows_the_table(int amount, int def, int addDef, int buffDef, int effective, int expected)
    {
        using var cw = new CombatWorld();
        var s = cw.Character(setup: s =>
        {
            s.maxHealth = s.health = 1000;
            s.def = def; s.addDef = addDef; s.buffDef = buffDef;
            s.elementEffective[1].effective = effective;
        });
        Assert.Equal(expected.ToString(), s.OnDamage(amount, 1));
        Assert.Equal(1000 - expected, s.health);
        Assert.NotNull(s.GetComponent<HitFlash>()); // a hit that lands flashes the character
    }

    /// <summary>
    /// The two defence sets are far apart so that a mix-up shows: magic gives 100 - 10 - 5 - 5 =
    /// 80, while the physical hit meets def 100 and falls to the minimum of 1.
    /// </summary>
    [Fact]
    public void Magic_damage_uses_the_magic_defences()
    {
        using var cw = new CombatWorld();
        var s = cw.Character(setup: s => { s.maxHealth = s.health = 500; s.def = 100; s.mdef = 10; s.addMdef = 5; s.buffMdef = 5; });
        Assert.Equal("80", s.OnMagicDamage(100, 0));
        Assert.Equal("1", s.OnDamage(100, 0));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void An_element_outside_the_table_or_an_empty_entry_counts_as_100_percent(int element)
    {
        using var cw = new CombatWorld();
        var s = cw.Character(setup: s => s.elementEffective[3] = null!);
        // The three hits add up to 90, which keeps the character alive at its starting health of
        // 100.
        Assert.Equal("40", s.OnDamage(40, element));
        Assert.Equal("40", s.OnDamage(40, 3));
        s.elementEffective = [];
        Assert.Equal("10", s.OnDamage(10, 0));
    }

    [Fact]
    public void Checks_run_dodge_then_invulnerable_then_guard_then_the_automatic_guard()
    {
        using var cw = new CombatWorld();
        var s = cw.Character(setup: s => { s.dodge = s.immortal = s.block = true; s.hiddenStatus.autoGuard = 1; });
        // The queue must still be whole when the automatic guard is first reached. Had one of the
        // three earlier hits used up a draw, the 2 would come too soon and the second automatic
        // guard would fail.
        CombatWorld.Draws(s, 0, 1, 2);
        Assert.Equal("Evaded", s.OnDamage(10, 0));
        s.dodge = false;
        Assert.Equal("Invulnerable", s.OnMagicDamage(10, 0));
        s.immortal = false;
        Assert.Equal("Guard", s.OnDamage(10, 0));
        s.block = false;
        Assert.Equal(100, s.health);
        Assert.Null(s.GetComponent<HitFlash>()); // no flash for a hit that did not land
        // autoGuard 1 guards on a draw of 0 or 1 only; the draws are used only once they matter.
        Assert.Equal("Guard", s.OnDamage(10, 0));
        Assert.Equal("Guard", s.OnDamage(10, 0));
        Assert.Equal("10", s.OnDamage(10, 0));
        Assert.Equal(90, s.health);
    }

    /// <summary>
    /// The answer is the damage dealt, not the health lost: 50 against 30 health returns "50".
    /// Death marks and disables the component at once, but the game object goes only when the next
    /// frame runs, so further calls can still reach it in between.
    /// </summary>
    [Fact]
    public void Overkill_answers_the_full_damage_dies_once_and_leaves_the_body()
    {
        using var cw = new CombatWorld();
        var h = cw.LevelController(target: 5);
        var s = cw.Character(setup: s => s.health = 30);
        Assert.Equal("50", s.OnDamage(50, 0));
        Assert.Equal(0, s.health);
        Assert.True(s.dead);
        Assert.False(s.Enabled);
        // A fall and a second hit in the same frame must not count the kill again.
        s.FallingDamage(100);
        Assert.Equal("12", s.OnDamage(12, 0));
        s.Death();
        Assert.Equal(1, h.CurrentGameScore);
        Assert.Equal(1, cw.Log.Count("Current score1"));
        Assert.True(cw.Log.Contains("This Object didn't assign the Death Body"));
        cw.Frames();
        Assert.False(s.GameObject.Exists());
    }

    /// <summary>
    /// The target of 3 is passed by a fourth kill, so the score goes on to 4 while the panel must
    /// not open again. One victim is tagged as an ally and counts like the others.
    /// </summary>
    [Fact]
    public void Kills_of_enemies_and_allies_open_the_goal_panel_exactly_once()
    {
        using var cw = new CombatWorld();
        var h = cw.LevelController(target: 3);
        var foes = new[] { cw.Character("A"), cw.Character("B", "Ally"), cw.Character("C"), cw.Character("D") };
        foreach (var f in foes) { f.OnDamage(1000, 0); cw.Frames(); }
        Assert.Equal(4, h.CurrentGameScore);
        Assert.Equal(1, cw.Log.Count("LevelComplete"));
    }

    /// <summary>
    /// One kill already exceeds a target of 0, so a bare comparison of score and target would
    /// complete the level here.
    /// </summary>
    [Fact]
    public void A_score_target_of_0_never_completes()
    {
        using var cw = new CombatWorld();
        cw.LevelController(target: 0);
        cw.Character().OnDamage(1000, 0);
        Assert.Equal(0, cw.Log.Count("LevelComplete"));
    }

    [Fact]
    public void Without_a_level_controller_a_death_counts_nothing_but_still_removes_the_character()
    {
        using var cw = new CombatWorld();
        var s = cw.Character();
        s.OnDamage(1000, 0);
        cw.Frames();
        Assert.False(s.GameObject.Exists());
        Assert.False(cw.Log.Any("Current score"));
    }

    [Fact]
    public void A_stale_level_controller_is_replaced_by_the_current_one()
    {
        using var cw = new CombatWorld();
        var old = cw.LevelController(target: 9);
        var s = cw.Character();
        // Reading GPHandler first ties the character to the old controller; the kill must then be
        // credited to the one that exists at the time of death.
        Assert.Same(old, s.GPHandler);
        cw.World.Destroy(old.GameObject);
        var current = cw.LevelController(target: 1);
        s.OnDamage(1000, 0);
        Assert.Equal(1, current.CurrentGameScore);
        Assert.Equal(0, old.CurrentGameScore);
        Assert.Equal(1, cw.Log.Count("LevelComplete"));
    }

    [Fact]
    public void The_players_death_opens_the_failure_panel_and_counts_no_kill()
    {
        using var cw = new CombatWorld();
        var failure = cw.World.CreateObject("FailurePanel");
        // The panel starts switched off, so finding it active proves that the death opened it. The
        // target of 1 means that a wrongly counted kill would also reach the goal.
        failure.SetActive(false);
        var h = cw.LevelController(target: 1);
        h.GamePanels = [failure];
        var p = cw.Character("Hero", "Player");
        p.OnDamage(1000, 0);
        Assert.True(failure.ActiveSelf);
        Assert.Equal(0, h.CurrentGameScore);
    }

    /// <summary>
    /// The health cap includes the bonus: 100 + 20 = 120, and 90 + 50 stops there. Mana has no
    /// bonus and stops at 100.
    /// </summary>
    [Fact]
    public void Healing_is_capped_at_the_totals()
    {
        using var cw = new CombatWorld();
        var s = cw.Character(setup: s => { s.health = 90; s.mana = 10; s.addHP = 20; });
        Assert.Equal(120, s.totalMaxHealth);
        s.Heal(50, 500);
        Assert.Equal(120, s.health);
        Assert.Equal(100, s.mana);
    }

    /// <summary>
    /// In 32-bit arithmetic 50 + int.MaxValue turns negative, and so can the damage when multiplied
    /// by its percentage. Health must stay within 0 and the maximum, while the answer still gives
    /// the whole hit.
    /// </summary>
    [Fact]
    public void Huge_heals_and_hits_stop_at_the_ends_instead_of_wrapping()
    {
        using var cw = new CombatWorld();
        var s = cw.Character(setup: s => { s.health = 50; s.maxHealth = 100; });
        s.Heal(int.MaxValue, int.MaxValue);
        Assert.Equal(100, s.health);
        Assert.Equal(100, s.mana);
        Assert.Equal(int.MaxValue.ToString(), s.OnDamage(int.MaxValue, 0));
        Assert.Equal(0, s.health);
        Assert.True(s.dead);
    }

    /// <summary>
    /// Health set above its maximum is brought down to 50 with no hit or heal involved.
    /// </summary>
    [Fact]
    public void Totals_sum_base_buff_and_equipment_and_cap_current_values()
    {
        using var cw = new CombatWorld();
        var s = cw.Character(setup: s =>
        {
            s.atk = 10; s.weaponAtk = 4; s.matk = 3; s.weaponMatk = 2; s.maxHealth = 50; s.health = 100;
            // Resist takes poison, silence, web, stun in that order, whereas ApplyAbnormalStat
            // numbers stun 2 and web 3. The last two are easily swapped.
            s.statusResist = new Resist(10, 20, 30, 40);
            s.eqResist = new Resist(1, 2, 3, 4);
        });
        Assert.Equal(14, s.addAtk);
        Assert.Equal(5, s.addMatk);
        Assert.Equal(50, s.health);
        Assert.Equal(11, s.totalResist.poisonResist);
        Assert.Equal(22, s.totalResist.silenceResist);
        Assert.Equal(33, s.totalResist.webResist);
        Assert.Equal(44, s.totalResist.stunResist);
    }

    /// <summary>
    /// Records the levels announced to a skill component. The type is private to this class, so the
    /// game can reach LearnSkillByLevel only by its name; renaming the method would break the link
    /// without a compile error.
    /// </summary>
    private sealed class SkillProbe : Component
    {
        public List<int> learned = new();
        public void LearnSkillByLevel(int level) => learned.Add(level);
    }

    /// <summary>
    /// The figures fit a first threshold of 100 that grows by a quarter: 300 - 100 = 200, 200 - 125
    /// = 75 left over, and 125 × 1.25 drops to 156 for the next level. Both level-ups raise the
    /// maxima, by 20 health and 10 mana each, and current values are refilled.
    /// </summary>
    [Fact]
    public void Gaining_300_experience_at_level_1_reaches_level_3()
    {
        using var cw = new CombatWorld();
        var s = cw.Character("Hero", "Player", s => { s.health = 40; s.mana = 5; });
        var skills = s.GameObject.AddComponent<SkillProbe>();
        s.gainEXP(300);
        Assert.Equal(3, s.level);
        Assert.Equal(75, s.exp);
        Assert.Equal(156, s.maxExp);
        Assert.Equal(10, s.statusPoint);
        Assert.Equal(2, s.skillPoint);
        Assert.Equal(140, s.maxHealth);
        Assert.Equal(120, s.maxMana);
        Assert.Equal(140, s.health);
        Assert.Equal(120, s.mana);
        // Skills are told once, with the level finally reached; level 2 is not announced on the
        // way.
        Assert.Equal([3], skills.learned);
    }

    /// <summary>
    /// A threshold of 0 or less would never use up experience, so the level-up loop needs another
    /// way to end. The huge threshold tries the other side, where growing it or adding the second
    /// gain to what is left could overflow.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(int.MaxValue - 10)]
    public void Level_ups_end_at_the_cap_and_never_wrap(int maxExp)
    {
        using var cw = new CombatWorld();
        var s = cw.Character(setup: s => s.maxExp = maxExp);
        s.gainEXP(int.MaxValue);
        s.gainEXP(int.MaxValue);
        Assert.InRange(s.level, 2, StatusC.LevelCap);
        Assert.True(s.maxExp >= 1);
        Assert.True(s.exp >= 0);
    }

    /// <summary>
    /// A tick takes 2 percent of the maximum: 300 × 2 / 100 = 6, hence 294 down to 270. The loop
    /// notes the world time whenever health changes, and the 0.02 tolerance allows for ticks
    /// landing on whole frames.
    /// </summary>
    [Fact]
    public void Poison_of_5_5_seconds_ticks_five_times_and_never_kills()
    {
        using var cw = new CombatWorld();
        var s = cw.Character(setup: s => { s.maxHealth = 300; s.health = 300; });
        s.ApplyAbnormalStat(0, 5.5f);
        Assert.True(s.poison);
        var seen = new List<(int Health, float Time)>();
        int last = s.health;
        for (int i = 0; i < 60 * 5; i++)
        {
            cw.Frames();
            if (s.health != last) { seen.Add((s.health, cw.World.Time.TimeSeconds)); last = s.health; }
        }
        Assert.Equal([294, 288, 282, 276, 270], seen.Select(x => x.Health));
        for (int i = 1; i < seen.Count; i++) Assert.Equal(0.7f, seen[i].Time - seen[i - 1].Time, 0.02f);
        Assert.False(s.poison);

        // A tick of 6 would take 4 health to -2; poison stops at 1 instead.
        s.health = 4;
        s.ApplyAbnormalStat(0, 1f);
        cw.Seconds(1f);
        Assert.Equal(1, s.health);
        Assert.False(s.poison);
    }

    /// <summary>
    /// The rows fit a roll that lands up to and including 100 minus the resistance: at 50, a draw
    /// of 50 lands and 51 does not. Full resistance is an exception, since even a draw of 0 must
    /// fail, and values above 100 act the same.
    /// </summary>
    [Theory]
    [InlineData(100, 0, false)]
    [InlineData(150, 0, false)]
    [InlineData(0, 99, true)]
    [InlineData(50, 50, true)]
    [InlineData(50, 51, false)]
    public void Resistance_sets_the_land_roll(int resist, int draw, bool lands)
    {
        using var cw = new CombatWorld();
        var s = cw.Character(setup: s => s.statusResist = new Resist(resist, resist, resist, resist));
        // One draw is queued for each of the four states applied below.
        CombatWorld.Draws(s, draw, draw, draw, draw);
        s.ApplyAbnormalStat(0, 3f);
        s.ApplyAbnormalStat(1, 3f);
        s.ApplyAbnormalStat(2, 3f);
        s.ApplyAbnormalStat(3, 3f);
        Assert.Equal(lands, s.poison);
        Assert.Equal(lands, s.silence);
        Assert.Equal(lands, s.stun);
        Assert.Equal(lands, s.web);
    }

    /// <summary>
    /// There is one freeze flag, not a count of its holders. When stun ends after one second it
    /// clears freeze, although web runs for another second.
    /// </summary>
    [Fact]
    public void Stun_and_web_share_freeze_and_the_shorter_one_clears_it()
    {
        using var cw = new CombatWorld();
        var s = cw.Character();
        s.ApplyAbnormalStat(2, 1f);
        s.ApplyAbnormalStat(3, 2f);
        Assert.True(s.freeze && s.stun && s.web);
        cw.Seconds(1.1f);
        Assert.False(s.stun);
        Assert.True(s.web);
        Assert.False(s.freeze);
        cw.Seconds(1f);
        Assert.False(s.web);
    }

    [Fact]
    public void A_state_that_runs_neither_stacks_nor_refreshes()
    {
        using var cw = new CombatWorld();
        var s = cw.Character();
        s.ApplyAbnormalStat(1, 1f);
        cw.Seconds(0.5f);
        // Ignored because silence is still running: it ends at 1 second, where a refresh would
        // have kept it until 5.5.
        s.ApplyAbnormalStat(1, 5f);
        cw.Seconds(0.6f);
        Assert.False(s.silence);
    }

    /// <summary>
    /// Buff 3 raises attack and buff 1 defence, both at once, without waiting for a frame. The
    /// second pair arrives halfway through and is dropped whole, neither its amount of 99 nor its 5
    /// seconds being taken, so both are gone at 1.1 seconds.
    /// </summary>
    [Fact]
    public void Buffs_neither_stack_nor_extend_and_wear_off()
    {
        using var cw = new CombatWorld();
        var s = cw.Character(setup: s => s.atk = 10);
        s.ApplyBuff(3, 1f, 15);
        Assert.Equal(25, s.addAtk);
        s.ApplyBuff(1, 1f, 7);
        cw.Seconds(0.5f);
        s.ApplyBuff(1, 5f, 99);
        s.ApplyBuff(3, 5f, 99);
        Assert.Equal(7, s.buffDef);
        Assert.Equal(25, s.addAtk);
        cw.Seconds(0.6f);
        Assert.False(s.barrier || s.brave);
        Assert.Equal(0, s.buffDef);
        Assert.Equal(10, s.addAtk);
    }

    /// <summary>
    /// The argument is a percentage of maxHealth: 25 of 200 is 50. Dodge, block and immortal do not
    /// help, but freezeAll does.
    /// </summary>
    [Fact]
    public void Falling_damage_takes_a_share_of_the_base_maximum_past_every_guard()
    {
        using var cw = new CombatWorld();
        var s = cw.Character(setup: s => { s.maxHealth = 200; s.health = 200; s.dodge = s.block = s.immortal = true; });
        s.FallingDamage(25);
        Assert.Equal(150, s.health);
        Assert.True(cw.Log.Contains("Falling 50"));
        // A new frame is needed before the next fall, because a repeat within one frame is ignored
        // and would hide what freezeAll does.
        cw.Frames();
        cw.World.Shared<GlobalConditions>().freezeAll = true;
        s.FallingDamage(25);
        Assert.Equal(150, s.health);
        cw.World.Shared<GlobalConditions>().freezeAll = false;
        // This comes in the same frame as the refused fall, so a refusal must not use up the
        // frame's one landing. 80 percent of 200 is 160, more than the 150 left.
        s.FallingDamage(80);
        Assert.Equal(0, s.health);
        cw.Frames();
        Assert.False(s.GameObject.Exists());
    }

    [Fact]
    public void A_second_fall_in_the_same_frame_is_one_landing()
    {
        using var cw = new CombatWorld();
        var s = cw.Character(setup: s => { s.maxHealth = 100; s.health = 100; });
        s.FallingDamage(30);
        s.FallingDamage(30);
        Assert.Equal(70, s.health);
    }

    /// <summary>
    /// An empty name and an unknown one both fall back to the fixed length, caught between 0.7 and
    /// 0.8 seconds. The second pass also shows that a guard can start again once the first has
    /// ended.
    /// </summary>
    [Fact]
    public void Guard_without_a_known_clip_lasts_0_75_seconds()
    {
        using var cw = new CombatWorld();
        var s = cw.Character(setup: s => s.mainModel = s.GameObject);
        foreach (var clip in new[] { "", "no_such_clip" })
        {
            s.StartRoutine("GuardUp", clip);
            // No frame has run yet, so the routine must raise block in its first step, inside
            // StartRoutine.
            Assert.True(s.block);
            Assert.Equal("Guard", s.OnDamage(10, 0));
            cw.Seconds(0.7f);
            Assert.True(s.block);
            cw.Seconds(0.1f);
            Assert.False(s.block);
        }
    }

    /// <summary>
    /// Deactivation must undo the effects itself, since routines that would have cleared them later
    /// are cut short. Attack returns from 13 to 3 immediately, and guarding works again after
    /// reactivation.
    /// </summary>
    [Fact]
    public void Switching_the_character_off_ends_its_guard_states_and_buffs()
    {
        using var cw = new CombatWorld();
        var s = cw.Character(setup: s => s.atk = 3);
        s.StartRoutine("GuardUp", "");
        s.ApplyAbnormalStat(2, 5f);
        s.ApplyBuff(3, 5f, 10);
        s.GameObject.SetActive(false);
        Assert.False(s.block || s.stun || s.freeze || s.brave);
        Assert.Equal(3, s.addAtk);
        s.GameObject.SetActive(true);
        s.StartRoutine("GuardUp", "");
        Assert.True(s.block);
    }

    /// <summary>
    /// The shield is the shared freezePlayer flag, read when the state is applied.
    /// </summary>
    [Fact]
    public void Riding_shields_from_abnormal_states()
    {
        using var cw = new CombatWorld();
        var s = cw.Character();
        cw.World.Shared<GlobalConditions>().freezePlayer = true;
        s.ApplyAbnormalStat(2, 1f);
        Assert.False(s.stun);
    }

    /// <summary>
    /// Choice 0 adds 1 attack, choice 1 adds 1 defence and 5 health, choice 2 adds 3 mana. The
    /// totals follow at once, and the second call returns false because the only point is spent.
    /// </summary>
    [Theory]
    [InlineData(0, 11, 0, 100, 100)]
    [InlineData(1, 10, 1, 105, 100)]
    [InlineData(2, 10, 0, 100, 103)]
    public void A_status_point_raises_the_chosen_stat(int choice, int atk, int def, int maxHp, int maxMp)
    {
        using var cw = new CombatWorld();
        var s = cw.Character(setup: s => { s.atk = 10; s.statusPoint = 1; });
        Assert.True(s.SpendStatusPoint(choice));
        Assert.False(s.SpendStatusPoint(choice));
        Assert.Equal(atk, s.atk);
        Assert.Equal(def, s.def);
        Assert.Equal(maxHp, s.totalMaxHealth);
        Assert.Equal(maxMp, s.totalMaxMana);
        Assert.Equal(0, s.statusPoint);
    }
}
