/*
 * Checks HealingSkillC in its two forms: a radius heal that reaches friends around it and a self
 * heal that reaches only its caster. Field supplies a fresh world, characters at 10 of 100 HP and
 * a heal object at the origin. Each test places the characters, runs frames, creates the heal with
 * its settings and runs frames again, since the heal acts while the world runs and not when it is
 * created. Health and buffs are then read from each StatusC.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Hosting;
using Brimvale.Engine.Logging;
using Brimvale.Engine.Physics;

namespace Brimvale.Game.Tests.Items;

public class HealingTests
{
    private sealed class Field : IDisposable
    {
        public Field()
        {
            // Log can be used here because property initialisers run before the constructor body.
            World = new GameWorld(new GameWorldOptions { Seed = 1, LogSinks = [Log] });
            Host = new HeadlessHost(World);
        }

        public GameWorld World { get; }
        public HeadlessHost Host { get; }
        public MemoryLogSink Log { get; } = new();

        /// <summary>A character at x with a status at 10 of 100 HP, tagged, with two colliders (body and a child hit box).</summary>
        public StatusC Character(string name, string tag, float x)
        {
            var go = World.CreateObject(name);
            go.Tag = tag;
            go.Transform.Position = new Vector3(x, 0, 0);
            go.AddComponent<CapsuleCollider>();
            // The second collider carries the same tag, so a search by collider can meet one
            // character twice; a heal that counted both would give 30 HP two times.
            var box = World.CreateObject(name + " hitbox", go.Transform);
            box.Tag = tag;
            box.AddComponent<BoxCollider>().isTrigger = true;
            var s = go.AddComponent<StatusC>();
            s.health = 10;
            return s;
        }

        public HealingSkillC Heal(float radius, Action<HealingSkillC> setup)
        {
            var go = World.CreateObject("Heal");
            var h = go.AddComponent<HealingSkillC>();
            h.effectRadius = radius;
            // A fixed draw of 100 means 100 percent, so the restored amount equals hpRestore
            // unless setup replaces the draw.
            h.RangeDraw = (a, b) => 100;
            // Setup comes last so that it can override the defaults above, and still before any
            // frame runs the skill.
            setup(h);
            return h;
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_radius_heal_heals_and_buffs_each_friend_in_range_once()
    {
        using var f = new Field();
        var player = f.Character("Hero", "Player", 1);
        var ally = f.Character("Pet", "Ally", -2);
        var far = f.Character("Far", "Ally", 9);
        var enemy = f.Character("Goblin", "Enemy", 0.5f);
        f.Host.Run(2);
        // The heal sits at x = 0 with radius 4: the hero at 1 and the pet at -2 are inside, the
        // ally at 9 is outside, and the goblin at 0.5 is near enough but has the wrong tag.
        var heal = f.Heal(4, h => { h.hpRestore = 30; h.buffs = BuffType.Brave; h.statusAmount = 7; h.statusDuration = 3; });
        f.Host.Run(2);

        // 10 + 30 = 40 for the two friends; a double hit would show 70.
        Assert.Equal([40, 40, 10, 10], new[] { player, ally, far, enemy }.Select(s => s.health));
        Assert.True(player.brave && ally.brave && !far.brave && !enemy.brave);
        Assert.Equal(7, player.addAtk);
        Assert.False(heal.GameObject.Exists());
        // The buff lasts 3 seconds, so 3.2 is just past its end.
        f.Host.RunSeconds(3.2f);
        Assert.False(player.brave);
        Assert.Equal(0, player.addAtk);
    }

    [Fact]
    public void Every_target_rolls_from_the_skill_amount_within_the_variance()
    {
        using var f = new Field();
        var targets = Enumerable.Range(0, 6).Select(i => f.Character("Friend" + i, "Ally", i * 0.3f)).ToArray();
        // Starting from 1 keeps the healed value of 50 well under the cap of 100, which would
        // otherwise hide a wrong amount.
        foreach (var t in targets) t.health = 1;
        f.Host.Run(2);
        var draws = new List<(int, int)>();
        // Returning the lower bound makes each roll differ from the base amount: if one target's
        // result fed the next, 49 would become 48 for the second.
        f.Heal(5, h => { h.hpRestore = 50; h.variance = 0; h.RangeDraw = (a, b) => { draws.Add((a, b)); return a; }; });
        f.Host.Run(2);
        Assert.All(draws, d => Assert.Equal((99, 101), d));        // variance 0 counts as 1
        Assert.All(targets, t => Assert.Equal(1 + 49, t.health));  // 50 × 99 / 100, never compounded
    }

    [Fact]
    public void A_self_heal_heals_only_the_caster_named_by_the_damage_carrier()
    {
        using var f = new Field();
        var caster = f.Character("Hero", "Player", 0);
        var friend = f.Character("Pet", "Ally", 0.5f);
        f.Host.Run(2);
        var heal = f.Heal(0, h => { h.hpRestore = 20; h.buffs = BuffType.Barrier; h.statusAmount = 4; });
        // The caster is known only through the shooter on this component, so it has to be set
        // before the next frame runs the heal.
        heal.GameObject.AddComponent<BulletStatusC>().shooter = caster.GameObject;
        f.Host.Run(2);
        Assert.Equal(30, caster.health);
        Assert.Equal(10, friend.health);
        Assert.True(caster.barrier);
        Assert.Equal(4, caster.buffDef);
    }
}
