/*
 * Checks two components that work beside StatusC on one game object: AutoCalculateStatus, which
 * fills its stats from a level, and HpMpRegenC, which restores health and mana over time. The
 * tests set public fields, let a CombatWorld run frames or seconds, then read the StatusC fields
 * back.
 */
namespace Brimvale.Game.Tests.Combat;

public class StatusCompanionTests
{
    [Theory]
    [InlineData(50, 100, 252)]   // 10 × 50 / 99 + 500 × 49 / 99 = 5 + 247
    [InlineData(1, 100, 10)]
    [InlineData(100, 100, 500)]
    [InlineData(7, 1, 10)]       // one level only: the level-1 stats, no division by 0
    public void Stats_are_interpolated_for_the_level(int level, int maxLevel, int atk)
    {
        using var cw = new CombatWorld();
        var go = cw.World.CreateObject("Goblin");
        var s = go.AddComponent<StatusC>();
        s.level = level;
        var auto = go.AddComponent<AutoCalculateStatus>();
        auto.maxLevel = maxLevel;
        auto.minStatus.atk = 10;
        auto.maxStatus.atk = 500;
        auto.maxStatus.maxHealth = 1090;
        // The stats are read only after a frame has run, by which time current health is full and
        // the totals agree with the new base values.
        cw.Frames();
        Assert.Equal(atk, s.atk);
        Assert.Equal(level, auto.currentLv);
        Assert.Equal(s.maxHealth, s.health);
        Assert.Equal(s.maxHealth, s.totalMaxHealth);
        Assert.Equal(atk, s.addAtk);
    }

    /// <summary>
    /// The share is 3 percent in whole numbers: 3 × 150 / 100 gives 4, not 4.5.
    /// </summary>
    [Theory]
    [InlineData(150, 4)]
    [InlineData(20, 1)]   // 3 × 20 / 100 is 0, raised to the minimum of 1
    public void Mana_regenerates_a_share_every_three_seconds(int maxMana, int tick)
    {
        using var cw = new CombatWorld();
        var s = cw.Character(setup: s => { s.maxMana = maxMana; s.mana = 0; s.health = 10; });
        var regen = s.GameObject.AddComponent<HpMpRegenC>();
        cw.Seconds(2.9f);
        Assert.Equal(0, s.mana);
        cw.Seconds(0.2f);
        Assert.Equal(tick, s.mana);
        Assert.Equal(10, s.health); // no hit point regeneration unless set
        // With the time scale at 0, ten more seconds must add nothing, so the timer follows scaled
        // time.
        cw.World.Time.TimeScale = 0f;
        cw.Seconds(10f);
        Assert.Equal(tick, s.mana);
        Assert.True(regen.mpTime < 3f);
    }

    [Fact]
    public void A_full_value_keeps_its_timer()
    {
        using var cw = new CombatWorld();
        var s = cw.Character(setup: s => { s.health = 50; s.mana = 100; });
        var regen = s.GameObject.AddComponent<HpMpRegenC>();
        regen.hpRegen = 10;
        // One second gathered here plus the 2.1 below passes the three-second mark; a timer
        // cleared at full health would reach only 2.1.
        cw.Seconds(1f);
        float gathered = regen.hpTime;
        s.health = 100;
        cw.Seconds(5f);
        Assert.Equal(gathered, regen.hpTime);
        s.health = 50;
        cw.Seconds(2.1f);
        Assert.Equal(60, s.health);
    }
}
