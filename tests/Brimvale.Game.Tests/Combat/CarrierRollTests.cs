/*
 * Checks how BulletStatusC.Setting turns attack stats, damage bounds and variance into
 * totalDamage, without any contact or shipped content. Both tests configure a carrier through
 * Carrier and repeat the roll many times, so that a rare value outside the range would show.
 */
namespace Brimvale.Game.Tests.Combat;

public class CarrierRollTests
{
    /// <summary>
    /// The object is inactive while the component is added, so setup fills the fields before the
    /// carrier wakes.
    /// </summary>
    private static BulletStatusC Carrier(CombatWorld cw, Action<BulletStatusC> setup)
    {
        var go = cw.World.CreateObject("Attack");
        go.SetActive(false);
        var c = go.AddComponent<BulletStatusC>();
        setup(c);
        go.SetActive(true);
        return c;
    }

    [Theory]
    [InlineData(10, 10, 0, 5, 0, AtkType.Physic, 15)]     // equal bounds, no spread: exactly attack + roll
    [InlineData(10, 20, 15, 5, 0, AtkType.Physic, -1)]    // in range, checked below
    [InlineData(10, 10, 0, 99, 7, AtkType.Magic, 17)]     // magic takes the magic stat
    [InlineData(10, 10, -30, 5, 0, AtkType.Physic, 15)]   // a negative spread counts as none
    [InlineData(4, 2, 0, 1, 0, AtkType.Physic, 5)]        // crossed bounds roll the lower one
    public void Setting_rolls_the_damage(int min, int max, int variance, int str, int mag, AtkType type, int exact)
    {
        using var cw = new CombatWorld();
        for (int i = 0; i < 200; i++)
        {
            var c = Carrier(cw, c => { c.damage = min; c.damageMax = max; c.variance = variance; c.AttackType = type; });
            var owner = cw.World.CreateObject("Owner");
            c.Setting(str, mag, "Enemy", owner);
            Assert.Equal("Enemy", c.shooterTag);
            Assert.Same(owner, c.shooter);
            if (exact >= 0) Assert.Equal(exact, c.totalDamage);
            else Assert.InRange(c.totalDamage, (str + min) * 85 / 100, (str + max - 1) * 114 / 100);
        }
    }

    [Fact]
    public void The_spread_percent_never_reaches_100_plus_variance()
    {
        using var cw = new CombatWorld();
        var c = Carrier(cw, c => { c.damage = 0; c.damageMax = 1; c.variance = 15; });
        var seen = new HashSet<int>();
        for (int i = 0; i < 3000; i++) { c.Setting(100, 0, "Player", null); seen.Add(c.totalDamage); }
        // The bounds 0 and 1 roll 0, so with an attack of 100 the total equals the percentage. It
        // runs from 85 to 114, which is 30 values; 115 is excluded.
        Assert.Equal(85, seen.Min());
        Assert.Equal(114, seen.Max());
        Assert.Equal(30, seen.Count);
    }
}
