/*
 * Checks that an enemy swaps its attack settings and visible weapon as its target crosses the
 * switch range of 5.5. Archer builds an enemy with two deliberately different mode sets, and the
 * tests place or move a target, run a few frames and read the mode number, the values copied onto
 * the AI and which weapon is active. Mode 0 is close range and mode 1 long range.
 */
using System.Numerics;
using Brimvale.Engine.Animation;
using Brimvale.Game;

namespace Brimvale.Game.Tests.Enemies;

/// <summary>The range-based switch between close and long attack modes.</summary>
public sealed class SwitchModeTests : IDisposable
{
    private readonly EnemyRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Both sets keep the speed at zero, so a switch cannot start the enemy walking and change the
    /// distance under test.
    /// </summary>
    private (AIsetAdvanceC ai, AiAdvanceSwitchModeC sw, GameObject bow, GameObject club) Archer()
    {
        var ai = rig.Enemy<AIsetAdvanceC>(Vector3.Zero, a => a.speed = 0f);
        var club = rig.World.CreateObject("Club", ai.Transform);
        var bow = rig.World.CreateObject("Bow", ai.Transform);
        var sw = ai.GameObject.AddComponent<AiAdvanceSwitchModeC>();
        sw.closeRangeSet = new AiModeSet { approachDistance = 2f, speed = 0f, bulletPrefab = rig.Probe, attackPoint = club };
        // The long-range mode leaves its attack point and clips unset: the AI keeps its own.
        sw.longRangeSet = new AiModeSet { approachDistance = 12f, speed = 0f, attackCast = 0.6f, attackDelay = 1.2f };
        sw.closeRangeweaponMesh = club;
        sw.longRangeweaponMesh = bow;
        return (ai, sw, bow, club);
    }

    [Theory]
    [InlineData(5.5f, 1)]
    [InlineData(5.45f, 0)]
    public void The_mode_switches_to_long_range_from_exactly_the_switch_range(float range, int mode)
    {
        rig.Target(new Vector3(0, 0.7f, range)); // height does not count
        var (ai, sw, bow, club) = Archer();
        rig.Frames(3);
        Assert.Equal(mode, sw.m);
        // The row at 5.45 checks the mode number alone; the close-range values are checked in the
        // test below.
        if (mode == 1)
        {
            Assert.Equal(12f, ai.approachDistance);
            Assert.Equal(0.6f, ai.attackCast);
            // The rig gave the AI this template and the long-range set names none, so an unset
            // entry must not overwrite it.
            Assert.Same(rig.Probe, ai.bulletPrefab);
            Assert.Same(ai.GameObject, ai.attackPoint); // its own, set up at start
            Assert.True(bow.ActiveSelf);
            Assert.False(club.ActiveSelf);
        }
    }

    [Fact]
    public void Coming_back_inside_the_range_switches_to_close_range()
    {
        var target = rig.Target(new Vector3(0, 0, 8));
        var (ai, sw, bow, club) = Archer();
        rig.Frames(3);
        Assert.Equal(1, sw.m);
        // Raised by hand so that the reset to 0 on switching can be seen.
        ai.c = 1;
        // 5.4 is just inside the switch range but beyond the close reach of 2, so the mode follows
        // the switch range, not the reach.
        target.Transform.Position = new Vector3(0, 0, 5.4f);
        rig.Frames(2);
        Assert.Equal(0, sw.m);
        Assert.Equal(0, ai.c);
        Assert.Equal(2f, ai.approachDistance);
        Assert.Same(club, ai.attackPoint);
        Assert.True(club.ActiveSelf);
        Assert.False(bow.ActiveSelf);
    }
}
