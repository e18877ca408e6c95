/*
 * Checks what spawning makes of the templates in the Good fixture: references, overrides, hook
 * timing, pose, active state and lookup by name. xUnit constructs the class anew for each test, so
 * each one has its own library and its own world. The constructor gives the library to the world
 * before anything is spawned, and Dispose releases the world afterwards. A test fetches a template
 * through T or passes a name, spawns it, and then inspects the components of the copy.
 */
using System.Numerics;
using Brimvale.Engine.Content;
using Brimvale.Engine.Tests.Core;

namespace Brimvale.Engine.Tests.Content;

public sealed class ContentSpawnTests : IDisposable
{
    private readonly ContentLibrary library = Fixtures.Good();
    private readonly TestWorld tw = new();

    public ContentSpawnTests() => tw.World.UseContent(library);

    public void Dispose() => tw.Dispose();

    /// <summary>
    /// The `!` checks nothing at run time, so a name that the fixture lacks shows up only where the
    /// result is used.
    /// </summary>
    private Template T(string name) => library.GetTemplate(name)!;

    [Fact]
    public void A_template_spawned_twice_gives_independent_copies_whose_references_point_into_themselves()
    {
        var a = tw.World.Spawn(T("Goblin"), new Vector3(1, 0, 0));
        var b = tw.World.Spawn(T("Goblin"), new Vector3(2, 0, 0));
        Assert.NotSame(a, b);
        foreach (var copy in new[] { a, b })
        {
            var brain = copy.GetComponent<GoblinBrain>()!;
            // Compared by identity: a reference still aimed at the template or at the other copy
            // would hold an equal-looking object and fail only here.
            Assert.Same(copy.Transform.Find("Eyes"), brain.eyes);
            Assert.Same(copy.GetComponent<GoblinStats>(), brain.stats);
            Assert.Same(copy.Transform.Find("Weapon")!.GameObject.GetComponent<GoblinWeapon>(), brain.weapon);
            Assert.Same(copy, brain.self);
            // Slash is a template of its own and not a part of Goblin, so the copies share the
            // library's one instance where the references above are redirected into each copy.
            Assert.Same(T("Slash"), brain.weapon!.slash);
        }
        var (sa, sb) = (a.GetComponent<GoblinStats>()!, b.GetComponent<GoblinStats>()!);
        Assert.NotSame(sa.loot, sb.loot);
        Assert.NotSame(sa.resist, sb.resist);
        // Writes through one copy's array. Had the two shared it, the 99 would appear in sb, which
        // must still read 1, 2.
        sa.loot[0] = 99;
        Assert.Equal([1, 2], sb.loot);
        Assert.Equal((new Vector3(1, 0, 0), new Vector3(2, 0, 0)), (a.Transform.Position, b.Transform.Position));
    }

    [Fact]
    public void Placed_templates_inside_a_template_are_copied_with_their_own_references_and_overrides()
    {
        var s1 = tw.World.Spawn(T("Squad"), Vector3.Zero);
        var s2 = tw.World.Spawn(T("Squad"), Vector3.Zero);
        foreach (var squad in new[] { s1, s2 })
        {
            var left = squad.Transform.Find("Left")!.GameObject;
            var right = squad.Transform.Find("Right")!.GameObject;
            var leader = squad.GetComponent<SquadLeader>()!;
            // The order counts as well as the identity: the list must hold Left's stats first,
            // then Right's, both from this squad.
            Assert.Equal([left.GetComponent<GoblinStats>()!, right.GetComponent<GoblinStats>()!], leader.members);
            Assert.Same(squad.Transform.Find("Left/Eyes"), leader.leftEyes);
            Assert.Same(left.Transform.Find("Eyes"), left.GetComponent<GoblinBrain>()!.eyes);
            // Left keeps Goblin's own 30, while Right's placement overrides it with 5, so an
            // override on one placed template must not leak to its sibling.
            Assert.Equal((30, 5), (left.GetComponent<GoblinStats>()!.maxHealth, right.GetComponent<GoblinStats>()!.maxHealth));
        }
        Assert.NotSame(s1.GetComponent<SquadLeader>()!.members[0], s2.GetComponent<SquadLeader>()!.members[0]);
    }

    [Fact]
    public void A_template_that_is_a_variant_of_another_spawns_with_its_overrides()
    {
        var brute = tw.World.Spawn(T("Brute"), Vector3.Zero);
        Assert.Equal(("Brute", "Enemy"), (brute.Name, brute.Tag));
        // Both numbers are 60, so the starting health follows the overridden maximum and not
        // Goblin's 30.
        Assert.Equal((60, 60), (brute.GetComponent<GoblinStats>()!.maxHealth, brute.GetComponent<GoblinStats>()!.health));
        Assert.Same(brute.Transform.Find("Eyes"), brute.GetComponent<GoblinBrain>()!.eyes);
        // Spawned after the variant on purpose: Goblin must still give 30, which shows that
        // Brute's override was not written into the template it is based on.
        Assert.Equal(30, tw.World.Spawn(T("Goblin"), Vector3.Zero).GetComponent<GoblinStats>()!.maxHealth);
    }

    [Fact]
    public void Creation_hooks_run_during_the_spawn_and_start_on_the_next_frame()
    {
        var go = tw.World.Spawn(T("Goblin"), Vector3.Zero);
        var stats = go.GetComponent<GoblinStats>()!;
        Assert.Equal((1, 30, 0), (stats.awakeCount, stats.health, stats.startCount)); // Awake saw the content values
        Assert.True(go.ActiveInHierarchy);
        Assert.Same(tw.World.Scenes.Active, go.Scene);
        tw.Step();
        Assert.Equal(1, stats.startCount);
    }

    [Fact]
    public void Spawn_places_the_copy_at_a_world_pose_under_an_optional_parent()
    {
        // The parent is moved by 10 and turned by 90 degrees so that local and world pose differ.
        // A pose wrongly taken as local would land far from (1, 2, 3).
        var parent = tw.World.CreateObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Quat.Euler(0, 90, 0);
        var rot = Quat.Euler(0, 45, 0);
        var go = tw.World.Spawn(T("Goblin"), new Vector3(1, 2, 3), rot, parent.Transform);
        Assert.Same(parent.Transform, go.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), go.Transform.Position) < 1e-4f);
        // A quaternion and its negation are the same rotation, so the absolute value of the dot
        // product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(rot, go.Transform.Rotation)) > 0.9999f);

        // With only a parent given, the copy sits at the parent's origin, local position zero,
        // instead of at a world position.
        var own = tw.World.Spawn(T("Goblin"), parent.Transform);
        Assert.Equal(Vector3.Zero, own.Transform.LocalPosition);
    }

    [Fact]
    public void An_inactive_template_root_spawns_inactive()
    {
        var chest = tw.World.Spawn(T("Chest"), Vector3.Zero);
        var stats = chest.GetComponent<GoblinStats>()!;
        Assert.False(chest.ActiveSelf);
        // Awake waits for the first activation: the count is 0 while the chest is inactive and
        // becomes 1 inside SetActive, without a step in between.
        Assert.Equal(0, stats.awakeCount);
        chest.SetActive(true);
        Assert.Equal(1, stats.awakeCount);
    }

    [Fact]
    public void Spawning_by_name_finds_the_template_and_a_missing_one_is_logged_and_skipped()
    {
        Assert.Equal("Goblin", tw.World.Spawn("Goblin", Vector3.One)!.Name);
        Assert.Null(tw.World.Spawn("Nope", Vector3.One));
        Assert.True(tw.Log.Any("no template named 'Nope'"));
        // The cast selects the Template overload, because a bare null would fit the string
        // overload too.
        Assert.Null(tw.World.Spawn((Template?)null, Vector3.One));
        Assert.True(tw.Log.Any("no template given"));

        // A second world that never receives a library: even a name that exists in the fixture
        // must give null there, with a message of its own.
        using var bare = new TestWorld();
        Assert.Null(bare.World.Spawn("Goblin", Vector3.One));
        Assert.True(bare.Log.Any("no content is loaded"));
    }
}
