/*
 * Runs secondary attacks in a simulated combat world and checks what they leave behind: health,
 * ailments, launched bolts and positions. Typically a test places tagged bodies, spawns a template
 * through the world's Attack helper, which returns the damage carrier, adjusts that carrier or its
 * sibling components, then advances frames and asserts. The hook test needs targets that can be
 * dragged, so it builds them with Walker and polls with RunUntil. The last test feeds the content
 * checker a throwaway data folder instead.
 */
using System.Numerics;
using Brimvale.Engine.Content;
using Brimvale.Engine.Physics;
using Brimvale.Game;
using Brimvale.Game.Tests.Combat;

namespace Brimvale.Game.Tests.Monsters;

/// <summary>Area pulses, the volley launcher, the child carrier and the hook, on the shipped templates.</summary>
public sealed class SecondaryAttackTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so bodies and the clock do not carry over
    /// from one test to the next.
    /// </summary>
    private readonly CombatWorld w = new(content: true);

    public void Dispose() => w.Dispose();

    /// <summary>A walking character (a controller, so a hook can drag it).</summary>
    private StatusC Walker(string name, string tag, Vector3 at, int health = 1000)
    {
        var go = w.World.CreateObject(name);
        go.Tag = tag;
        go.Transform.Position = at;
        go.AddComponent<CharacterController>().center = new Vector3(0, 1, 0);
        var s = go.AddComponent<StatusC>();
        s.maxHealth = s.health = health;
        return s;
    }

    [Fact]
    public void An_enemy_area_pulses_at_once_and_every_second_on_the_player_and_allies_only_until_it_ends()
    {
        var caster = w.Body("Hexer", "Enemy", new Vector3(0.5f, 0, 0));
        var player = w.Body("Player", "Player", new Vector3(1, 0, 0), health: 1000);
        var ally = w.Body("Wolf", "Ally", new Vector3(-1, 0, 1), health: 1000);
        var other = w.Body("Goblin", "Enemy", new Vector3(0, 0, -1), health: 1000);
        // The goblin is as close to the centre as the player, 1 m, so its untouched health comes
        // from its side and not from its distance.
        var pool = w.Attack("BlightPool", Vector3.Zero, "Enemy", caster.GameObject);
        pool.totalDamage = 20;
        pool.variance = 0;  // the area takes the carrier's spread: every pulse deals exactly 20
        var area = pool.GetComponent<AreaDamageSkillC>()!;
        w.Frames(1);
        Assert.Equal(980, player.health);
        // The first frame has already delivered one pulse. Stopping slightly past 3 s leaves room
        // for frame rounding at the fourth, giving 1000 - 4 * 20 = 920.
        w.Seconds(3.08f);
        Assert.Equal(4, area.pulses);  // at 0 and about 1, 2 and 3 s
        Assert.Equal(1000 - 4 * 20, player.health);
        Assert.Equal(player.health, ally.health);
        Assert.Equal(1000, other.health);
        Assert.Equal(caster.maxHealth, caster.health);
        w.Seconds(0.2f);
        Assert.False(pool.GameObject.Exists());
    }

    [Fact]
    public void An_evaded_pulse_inflicts_no_ailment()
    {
        var player = w.Body("Player", "Player", new Vector3(1, 0, 0), health: 1000);
        var pool = w.Attack("BlightPool", Vector3.Zero, "Enemy", null);
        var ailment = pool.GameObject.AddComponent<AbnormalStatAttackC>();
        ailment.inflictStatus = AbStat.Poison;
        ailment.chance = 100;
        // A chance of 100 takes luck out of the ailment, so a missing poison here must come from
        // the dodge. The same pool then poisons once dodging is off and the next pulse, a second
        // later, has had time to land.
        player.dodge = true;
        w.Frames(2);
        Assert.Equal(1000, player.health);
        Assert.False(player.poison);
        player.dodge = false;
        w.Seconds(1.1f);
        Assert.True(player.poison);
    }

    [Fact]
    public void A_volley_launches_its_count_at_the_interval_with_the_carriers_side_then_ends()
    {
        var captain = w.Body("Captain", "Enemy", new Vector3(0, 0, -6));
        var launcher = w.Attack("BoltVolley", Vector3.Zero, "Enemy", captain.GameObject, str: 9);
        var volley = launcher.GetComponent<BulletMultipleSpawnC>()!;
        volley.continuous = 3;
        volley.continuousDelay = 0.5f;
        var launched = new List<(double At, BulletStatusC Bolt, float Height)>();
        // At most 120 frames, about 2 s, cover launches at 0, 0.5 and 1 s. Scanning after each
        // frame records a bolt when it is first seen, so the stored time and height are close to
        // those of its launch, and the identity check keeps it from being counted twice.
        for (int i = 0; i < 120 && launcher.GameObject.Exists(); i++)
        {
            w.Frames(1);
            foreach (var bolt in w.World.FindObjectsOfType<BulletStatusC>())
                if (bolt != launcher && launched.All(l => l.Bolt != bolt)) launched.Add((w.World.Time.TimeAsDouble, bolt, bolt.Transform.Position.Y));
        }
        Assert.False(launcher.GameObject.Exists());
        Assert.Equal(3, launched.Count);
        double first = launched[0].At;
        Assert.Equal(0.5, launched[1].At - first, 1);
        Assert.Equal(1.0, launched[2].At - first, 1);
        Assert.All(launched, l =>
        {
            Assert.Equal("Enemy", l.Bolt.shooterTag);
            Assert.Same(captain.GameObject, l.Bolt.shooter);
            Assert.True(l.Height > 5f, "dropped from above");
        });
    }

    [Fact]
    public void A_child_carrier_hits_as_hard_as_its_master_for_the_same_side_and_shooter()
    {
        var owner = w.Body("Hero", "Player", new Vector3(0, 0, -5));
        var parent = w.World.CreateObject("Blast");
        var master = parent.AddComponent<BulletStatusC>();
        master.Setting(30, 0, "Player", owner.GameObject);
        // 37 differs from the 30 given to Setting and lies outside the child's own range of 1 to
        // 2, so finding it on the child shows that the master's total was taken over.
        master.totalDamage = 37;
        var child = w.World.CreateObject("Shard");
        child.Transform.SetParent(parent.Transform);
        var carrier = child.AddComponent<BulletStatusC>();
        carrier.damage = 1;
        carrier.damageMax = 2;
        child.AddComponent<BulletChildGetDamageC>().master = parent;
        w.Frames(1);
        Assert.Equal(37, carrier.totalDamage);
        Assert.Equal("Player", carrier.shooterTag);
        Assert.Same(owner.GameObject, carrier.shooter);
    }

    [Fact]
    public void A_hook_grabs_the_first_opponent_and_drags_it_to_the_shooter()
    {
        var warden = Walker("Warden", "Enemy", new Vector3(0, 0, 0));
        var player = Walker("Player", "Player", new Vector3(0, 0, 9));
        // The wolf stands almost in line, 3 m behind the player, so a hook that went on after its
        // first grab could reach it; its full health at the end rules that out.
        var second = Walker("Wolf", "Ally", new Vector3(0.3f, 0, 12));
        var hook = w.Attack("ChainHook", new Vector3(0, 1, 1), "Enemy", warden.GameObject, str: 3).GetComponent<Hook>()!;
        hook.duration = 5f;  // read when it starts: long enough for the whole pull
        Assert.True(RunUntil(() => hook.state == 1, 1f));
        Assert.Same(player.GameObject, hook.target);
        Assert.False(hook.GetComponent<Collider>()!.Enabled);  // it grabs one only
        Assert.True(player.health < 1000);                      // the penetrating carrier hit once and the hook lives on
        Assert.True(hook.GameObject.Exists());
        var start = player.Transform.Position;
        RunUntil(() => !hook.GameObject.Exists(), 2f);
        Assert.True(player.Transform.Position.Z < start.Z - 2f, "dragged towards the warden");
        Assert.Equal(1000, second.health);
    }

    private bool RunUntil(Func<bool> done, float seconds)
    {
        // The condition is tested after a frame has run, so a limit of 1 s gives it about 60
        // tries. False means the time ran out; the wait for the pull ignores that result and
        // asserts on the final position.
        for (float t = 0; t < seconds; t += 1f / 60f)
        {
            w.Frames(1);
            if (done()) return true;
        }
        return false;
    }

    [Theory]
    [InlineData("""{"type": "BulletStatusC", "penetrate": false}""", "must have penetrate set")]
    [InlineData("""{"type": "BoxCollider", "isTrigger": true}""", "needs a BulletStatusC")]
    public void The_content_check_refuses_a_hook_whose_carrier_would_end_it_at_the_grab(string companion, string message)
    {
        var dir = Path.Combine(Path.GetTempPath(), "brimvale-hook-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "templates"));
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "build.json"), """{ "scenes": ["Empty"] }""");
        File.WriteAllText(Path.Combine(dir, "scenes", "Empty.json"), """{ "objects": [] }""");
        // With two dollar signs a single brace is literal JSON and the double-braced companion is
        // substituted.
        File.WriteAllText(Path.Combine(dir, "templates", "BadHook.json"), $$"""{ "components": [ {{companion}}, { "type": "Hook" } ] }""");
        try
        {
            var output = new StringWriter();
            int code = ContentCheck.Run(dir, GameBootstrap.ComponentAssemblies, output);
            Assert.Equal(1, code);
            Assert.Contains(message, output.ToString());
            Assert.Contains("BadHook", output.ToString());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
