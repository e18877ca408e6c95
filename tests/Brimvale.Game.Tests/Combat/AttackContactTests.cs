/*
 * Checks what happens when an attack touches something: who may be hit, the damage and critical
 * rules, life drain, blasts, walls, flinching, hazard zones and status effects. The tests place
 * bodies and attacks so that they overlap in a CombatWorld with the shipped templates, usually pin
 * the damage with CombatWorld.Fixed, and step a few frames for the contacts to be handled. Still
 * supplies attacks that stay where they were put, while the two probes of chance and direction are
 * set up inside their tests.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Content;
using Brimvale.Engine.Physics;

namespace Brimvale.Game.Tests.Combat;

public class AttackContactTests
{
    /// <summary>
    /// Spawns through CombatWorld.Attack, which has already called Setting, then stops the shot so
    /// that it keeps overlapping its target. Attacks without a BulletShotC are returned as they
    /// are.
    /// </summary>
    private static BulletStatusC Still(CombatWorld cw, string template, Vector3 at, string side, GameObject? owner = null)
    {
        var c = cw.Attack(template, at, side, owner);
        if (c.GetComponent<BulletShotC>() is { } shot) shot.Speed = 0f;
        return c;
    }

    /// <summary>
    /// Player attacks spare allies and players, enemy attacks spare enemies, and a side that is
    /// neither hits nothing.
    /// </summary>
    [Theory]
    [InlineData("Player", "Enemy", true)]
    [InlineData("Player", "Ally", false)]
    [InlineData("Player", "Player", false)]
    [InlineData("Enemy", "Player", true)]
    [InlineData("Enemy", "Ally", true)]
    [InlineData("Enemy", "Enemy", false)]
    [InlineData("Neutral", "Enemy", false)]
    public void A_shot_hits_only_the_other_side(string side, string targetTag, bool hits)
    {
        using var cw = new CombatWorld(content: true);
        var target = cw.Body("Target", targetTag, Vector3.Zero);
        var arrow = Still(cw, "Arrow", Vector3.Zero, side);
        CombatWorld.Fixed(arrow, 30);
        cw.Frames(4);
        Assert.Equal(hits ? 70 : 100, target.health);
        // A hit uses up the arrow, while a body of the wrong side leaves it in the world.
        Assert.Equal(!hits, arrow.GameObject.Exists());
        if (hits)
        {
            var popup = cw.World.FindObjectOfType<DamagePopupC>()!;
            Assert.Equal("30", popup.damage);
            // Compares two booleans, so it also fails if a player's hit shows the enemy side's
            // red.
            Assert.Equal(side == "Enemy", popup.fontStyle.textColor == BulletStatusC.Red);
        }
    }

    [Fact]
    public void Variance_0_deals_exactly_the_rolled_total_on_a_hit()
    {
        using var cw = new CombatWorld(content: true);
        var goblin = cw.Body("Goblin", "Enemy", Vector3.Zero, 200, s => s.def = 5);
        // Spawned by hand because CombatWorld.Attack would call Setting, and so roll the damage,
        // before these bounds were in place.
        var c = cw.World.Spawn(CombatWorld.Template("Arrow"), Vector3.Zero, Quaternion.Identity).GetComponent<BulletStatusC>()!;
        c.GetComponent<BulletShotC>()!.Speed = 0f;
        c.damage = c.damageMax = 12;
        c.variance = 0;
        c.Setting(20, 0, "Player", null);
        // Equal bounds roll 12, and the attack stat of 20 makes 32. The target's defence of 5 then
        // leaves 27.
        Assert.Equal(32, c.totalDamage);
        cw.Frames(4);
        Assert.Equal(200 - 27, goblin.health);
    }

    [Fact]
    public void A_critical_on_a_penetrating_shot_doubles_for_every_later_hit_and_saturates()
    {
        using var cw = new CombatWorld(content: true);
        var camera = cw.World.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        var rig = camera.AddComponent<ARPGcameraC>();
        var a = cw.Body("A", "Enemy", Vector3.Zero, 1000);
        var b = cw.Body("B", "Enemy", new Vector3(0, 0, 0.3f), 1000);
        var bolt = Still(cw, "Piercer", Vector3.Zero, "Player");
        // Above the valid range on purpose: after the hits it must read 100.
        bolt.criticalChance = 150;
        // The two zeros are the first draws and make the critical rolls succeed.
        CombatWorld.Fixed(bolt, 10, 0, 0);
        cw.Frames(4);
        Assert.Equal(100, bolt.criticalChance);
        Assert.Equal(40, bolt.totalDamage);
        // The doubling stays on the bolt: 10 becomes 20 for the first body and 40 for the second,
        // leaving 980 and 960. The values are sorted because the order of the two contacts isn't
        // fixed.
        Assert.Equal(new[] { 960, 980 }, new[] { a.health, b.health }.Order().ToArray());
        Assert.True(rig.onShaking);
        Assert.True(bolt.GameObject.Exists());
        Assert.All(cw.World.FindObjectsOfType<DamagePopupC>(), p => Assert.True(p.critical));

        // Half the maximum plus 5 is 1,073,741,828. Doubled, it passes int.MaxValue by 9, so plain
        // int arithmetic would wrap to a negative number.
        bolt.totalDamage = int.MaxValue / 2 + 5;
        var c = cw.Body("C", "Enemy", new Vector3(0, 0, -0.3f), 1000);
        cw.Frames(4);
        Assert.Equal(int.MaxValue, bolt.totalDamage);
        // Health stops at zero however large the damage is.
        Assert.Equal(0, c.health);
    }

    /// <summary>
    /// The share is truncated but is at least 1 when there is a drain: 10% of 57 is 5.7 and heals
    /// 5, while 10% of 9 is 0.9 and heals 1.
    /// </summary>
    [Theory]
    [InlineData(10, 57, false, 5)]
    [InlineData(10, 9, false, 1)]
    [InlineData(10, 57, true, 0)]   // "Guard" drains nothing
    [InlineData(0, 57, false, 0)]
    public void Life_drain_heals_the_shooter_a_share_of_the_damage_dealt(int drain, int damage, bool guarded, int heal)
    {
        using var cw = new CombatWorld(content: true);
        // The shooter stands 10 m away, out of contact, and starts at 20 of 100 health so that
        // there is room for the heal to show.
        var shooter = cw.Body("Hero", "Player", new Vector3(10, 0, 0), 100, s => s.health = 20);
        var target = cw.Body("Goblin", "Enemy", Vector3.Zero, 100, s => s.block = guarded);
        var leech = Still(cw, "Leech", Vector3.Zero, "Player", shooter.GameObject);
        leech.drainHp = drain;
        CombatWorld.Fixed(leech, damage);
        cw.Frames(4);
        Assert.Equal(20 + heal, shooter.health);
        var green = cw.World.FindObjectsOfType<DamagePopupC>().Where(p => p.fontStyle.textColor == BulletStatusC.Green).ToList();
        Assert.Equal(heal > 0 ? 1 : 0, green.Count);
        if (heal > 0) Assert.Equal(heal.ToString(), green[0].damage);
    }

    [Fact]
    public void A_drain_from_a_gone_shooter_or_a_carrier_without_popup_still_hits()
    {
        using var cw = new CombatWorld(content: true);
        var target = cw.Body("Goblin", "Enemy", Vector3.Zero);
        var shooter = cw.World.CreateObject("Gone");
        var leech = Still(cw, "Leech", Vector3.Zero, "Player", shooter);
        leech.Popup = null;
        CombatWorld.Fixed(leech, 10);
        // Destroyed after Setting has stored it but before the contact, so the drain finds an
        // owner that no longer exists.
        cw.World.Destroy(shooter);
        cw.Frames(4);
        Assert.Equal(90, target.health);
        Assert.Empty(cw.World.FindObjectsOfType<DamagePopupC>());
    }

    [Fact]
    public void A_bomb_explodes_once_over_its_area()
    {
        using var cw = new CombatWorld(content: true);
        var touched = cw.Body("Touched", "Enemy", Vector3.Zero);
        var near = cw.Body("Near", "Enemy", new Vector3(2.5f, 0, 0));
        var far = cw.Body("Far", "Enemy", new Vector3(8, 0, 0));
        var friend = cw.Body("Friend", "Player", new Vector3(-2, 0, 0));
        var bomb = Still(cw, "Bomb", Vector3.Zero, "Player");
        CombatWorld.Fixed(bomb, 10);
        cw.Frames(4);
        // The touched body takes 10 twice, whereas the one 2.5 m away takes the blast's 10 alone.
        Assert.Equal(80, touched.health);   // the contact, then the blast
        Assert.Equal(90, near.health);
        Assert.Equal(100, far.health);
        Assert.Equal(100, friend.health);
        // The blast switches its own setting off, which keeps a later contact from setting it off
        // again.
        Assert.False(bomb.bombHitSetting.enable);
        Assert.False(bomb.GameObject.Exists());
        Assert.NotNull(cw.World.Find("Explosion(Clone)") ?? cw.World.FindObjectsOfType<ParticleBurst>().FirstOrDefault()?.GameObject);
    }

    [Fact]
    public void A_penetrating_bomb_explodes_at_its_first_hit_and_a_wall_then_only_stops_it()
    {
        using var cw = new CombatWorld(content: true);
        var first = cw.Body("First", "Enemy", Vector3.Zero);
        var near = cw.Body("Near", "Enemy", new Vector3(2.5f, 0, 0));
        var wall = cw.World.CreateObject("Wall");
        wall.Tag = "Wall";
        wall.Transform.Position = new Vector3(0, 0, 6);
        wall.AddComponent<BoxCollider>().size = new Vector3(10, 4, 0.5f);
        // Not made with Still: this bomb must keep its speed to reach the wall at z = 6
        // afterwards.
        var bomb = cw.Attack("Bomb", Vector3.Zero, "Player", null);
        bomb.penetrate = true;
        CombatWorld.Fixed(bomb, 10);
        cw.Frames(4);
        Assert.Equal(80, first.health);
        Assert.Equal(90, near.health);
        Assert.True(bomb.GameObject.Exists());
        cw.Seconds(1f); // flies on into the wall
        Assert.False(bomb.GameObject.Exists());
        // Still 90, so the wall ended the flight without a second blast.
        Assert.Equal(90, near.health);
    }

    [Fact]
    public void A_wall_stops_a_penetrating_straight_shot_but_not_a_penetrating_attached_attack()
    {
        using var cw = new CombatWorld(content: true);
        var wall = cw.World.CreateObject("Wall");
        wall.Tag = "Wall";
        wall.AddComponent<BoxCollider>().size = new Vector3(4, 4, 4);
        var bolt = Still(cw, "Piercer", Vector3.Zero, "Player");
        var owner = cw.World.CreateObject("Hero");
        // With an owner given, the slash becomes a child of that owner and ignores the wall that
        // surrounds it. It goes away by itself within the next quarter of a second.
        var slash = cw.Attack("Slash", new Vector3(0, 0, 0.5f), "Player", owner);
        cw.Frames(4);
        Assert.False(bolt.GameObject.Exists());
        Assert.True(slash.GameObject.Exists());
        Assert.Same(owner.Transform, slash.Transform.Parent);
        cw.Seconds(0.25f);
        Assert.False(slash.GameObject.Exists());
    }

    [Fact]
    public void Flinch_carries_the_direction_from_the_attack_to_the_target()
    {
        using var cw = new CombatWorld(content: true);
        var target = cw.Body("Goblin", "Enemy", new Vector3(0.4f, 0, 0));
        var probe = target.GameObject.AddComponent<FlinchProbe>();
        var arrow = Still(cw, "Arrow", Vector3.Zero, "Player");
        CombatWorld.Fixed(arrow, 5);
        cw.Frames(4);
        Assert.Single(probe.directions);
        // The offset of 0.4 comes back as length 1, so the direction is normalised and points away
        // from the attack.
        Assert.Equal(Vector3.UnitX, probe.directions[0]);
    }

    private sealed class FlinchProbe : Component
    {
        /// <summary>
        /// A list, so that a repeated call for one hit would show up as a second entry.
        /// </summary>
        public readonly List<Vector3> directions = new();
        public void Flinch(Vector3 direction) => directions.Add(direction);
    }

    [Fact]
    public void A_hazard_zone_hurts_the_player_once_per_entry()
    {
        using var cw = new CombatWorld(content: true);
        var spikes = cw.World.Spawn(CombatWorld.Template("Spikes"), Vector3.Zero);
        var player = Walker(cw, "Hero", "Player", new Vector3(0, 0.2f, 0));
        var ally = Walker(cw, "Pet", "Ally", new Vector3(0.5f, 0.2f, 0));
        // A full second inside the zone costs 20 health once; staying there adds no more.
        cw.Seconds(1f);
        Assert.Equal(80, player.health);
        Assert.Equal(100, ally.health);
        player.Transform.Position = new Vector3(10, 0, 0);
        // These frames let the exit register, without which the return wouldn't count as a new
        // entry.
        cw.Frames(4);
        player.Transform.Position = new Vector3(0, 0.2f, 0);
        cw.Frames(4);
        Assert.Equal(60, player.health);
        Assert.True(spikes.Exists());
    }

    /// <summary>A character that moves by a controller, as players and allies do.</summary>
    private static StatusC Walker(CombatWorld cw, string name, string tag, Vector3 at)
    {
        // No health is set, so the expected 80, 60 and 100 rest on StatusC starting at 100.
        var go = cw.World.CreateObject(name);
        go.Tag = tag;
        go.Transform.Position = at;
        go.AddComponent<CharacterController>();
        return go.AddComponent<StatusC>();
    }

    /// <summary>
    /// Side and chance must both allow the effect. A draw of 31 fails against 30, and a draw of 0
    /// fails against a chance of 0, so comparing with draw &lt;= chance would be wrong.
    /// </summary>
    [Theory]
    [InlineData("Player", "Enemy", 100, 0, true)]
    [InlineData("Player", "Ally", 100, 0, false)]
    [InlineData("Enemy", "Ally", 100, 0, true)]
    [InlineData("Player", "Enemy", 30, 31, false)]
    [InlineData("Player", "Enemy", 0, 0, false)]
    public void A_status_attack_takes_its_side_from_the_carrier_and_rolls_its_chance(string side, string tag, int chance, int draw, bool lands)
    {
        using var cw = new CombatWorld(content: true);
        var target = cw.Body("Target", tag, Vector3.Zero);
        var go = cw.World.Spawn(CombatWorld.Template("Arrow"), Vector3.Zero, Quaternion.Identity);
        go.GetComponent<BulletShotC>()!.Speed = 0f;
        var stun = go.AddComponent<AbnormalStatAttackC>();
        stun.inflictStatus = AbStat.Stun;
        stun.chance = chance;
        stun.PercentDraw = () => draw;
        go.GetComponent<BulletStatusC>()!.Setting(0, 0, side, null);
        // The target makes a draw of its own; pinning it to 0 leaves the outcome to the side and
        // the attack's chance.
        target.PercentDraw = () => 0;
        cw.Frames(4);
        Assert.Equal(side, stun.shooterTag);
        Assert.Equal(lands, target.stun);
    }
}
