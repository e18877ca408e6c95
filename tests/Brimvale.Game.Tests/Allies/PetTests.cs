/*
 * Exercises pet summoning in a PlayerWorld: the stats a pet gets from its summoner's level, the
 * summon skill, and the replacement of one pet by the next. The first test calls CalculateStatLv
 * directly on a hand-made pet, while the others go through the "CallWolf" template and read the
 * result from the player's attack component. The summon takes effect over the following frames, so
 * time must run before pet is read.
 */
using System.Numerics;
using Brimvale.Engine.Content;
using Brimvale.Game.Tests.Player;

namespace Brimvale.Game.Tests.Allies;

public class PetTests
{
    /// <summary>
    /// The weights are (100 - level)/99 for the minimum and (level - 1)/99 for the maximum, and
    /// each product is truncated before the sum. At level 10, atk is 10 × 90 / 99 = 9 plus 208 × 9
    /// / 99 = 18, so 27, although the untruncated sum is exactly 28.
    /// </summary>
    [Theory]
    [InlineData(10, 189, 27, 10)]   // 100 × 90 / 99 + 1090 × 9 / 99 = 90 + 99
    [InlineData(1, 100, 10, 2)]     // level 1: the level-1 stats
    [InlineData(100, 1090, 208, 101)] // the top level: the top-level stats
    public void Pet_stats_follow_the_summoners_level(int level, int health, int atk, int matk)
    {
        using var pw = new PlayerWorld();
        var spawner = pw.World.CreateObject("Summon").AddComponent<SpawnPetC>();
        spawner.minStatus = new StatusParam { atk = 10, def = 4, matk = 2, mdef = 2, maxHealth = 100, maxMana = 20 };
        spawner.maxStatus = new StatusParam { atk = 208, def = 103, matk = 101, mdef = 101, maxHealth = 1090, maxMana = 218 };
        spawner.currentLv = level;
        var pet = pw.World.CreateObject("Pet");
        var status = pet.AddComponent<StatusC>();
        spawner.CalculateStatLv(pet);
        Assert.Equal(health, status.maxHealth);
        Assert.Equal(health, status.health);
        Assert.Equal(atk, status.atk);
        Assert.Equal(matk, status.matk);
        Assert.Equal(status.maxMana, status.mana);
    }

    [Fact]
    public void The_summon_skill_brings_a_wolf_that_follows_its_master_with_stats_for_its_level()
    {
        using var pw = new PlayerWorld();
        pw.Status.level = 10;
        var attack = pw.Attack;
        // Index 2 is the slot that key "3" triggers below. Cast time and delay add up to 0.9 s,
        // within the 1.5 s that the test waits.
        attack.skill[2] = new SkillSetting
        {
            skillName = "Call Wolf", skillPrefab = pw.World.Content()!.GetTemplate("CallWolf"),
            skillAnimation = pw.World.Content()!.GetAsset<Brimvale.Engine.Animation.AnimationClip>("skill_cast"), manaCost = 20, castTime = 0.6f, skillDelay = 0.3f, coolDown = 30,
        };
        pw.Tap("3");
        pw.Seconds(1.5f);
        var wolf = attack.pet;
        Assert.True(wolf.Exists(), "no pet after the summon");
        Assert.Equal("Ally", wolf!.Tag);
        Assert.Same(pw.Player, wolf.GetComponent<AIfriendC>()!.master);
        var s = wolf.GetComponent<StatusC>()!;
        // The same health as the level 10 row above, so the level set on the player reached the
        // spawner.
        Assert.Equal(189, s.maxHealth);
        Assert.Equal(189, s.totalMaxHealth);
        Assert.Null(pw.World.Find("CallWolf"));

        // It follows: the master walks off 12 m and the wolf comes after it.
        pw.Player.Transform.Position += new Vector3(0, 0, 12);
        pw.Seconds(3f);
        // Height is left out, so uneven ground or a different pivot height can't stretch the gap.
        float apart = Vector2.Distance(new(wolf.Transform.Position.X, wolf.Transform.Position.Z), new(pw.Player.Transform.Position.X, pw.Player.Transform.Position.Z));
        Assert.True(apart <= 3.2f, $"the wolf is {apart:0.0} m from its master");
    }

    [Fact]
    public void A_second_summon_ends_the_first_pet_and_a_dead_pet_is_not_killed_again()
    {
        using var pw = new PlayerWorld();
        var template = pw.World.Content()!.GetTemplate("CallWolf")!;
        // Setting makes the player the owner of the call, and the two frames let it place the pet
        // and register it with the attack component.
        GameObject Summon()
        {
            var obj = pw.World.Spawn(template, pw.Player.Transform.Position)!;
            obj.GetComponent<BulletStatusC>()!.Setting(0, 0, "Player", pw.Player);
            pw.Frames(2);
            return pw.Attack.pet!;
        }
        var first = Summon();
        var second = Summon();
        Assert.False(first.Exists());
        Assert.True(second.Exists());
        // The line is logged when a pet without a death body dies, so its count serves as the
        // number of deaths: one here, for the first wolf.
        Assert.Equal(1, pw.Log.Count("This Object didn't assign the Death Body"));

        // The pet died in a fight; the next summon finds it dead and only replaces it.
        second.GetComponent<StatusC>()!.Death();
        pw.Frames(1);
        var third = Summon();
        Assert.True(third.Exists());
        // The two deaths are the first wolf's and the explicit Death() above. A third line would
        // mean that the summon had killed the dead pet again.
        Assert.Equal(2, pw.Log.Count("This Object didn't assign the Death Body"));
    }
}
