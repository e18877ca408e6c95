using System.Numerics;
using Brimvale.Engine.Physics;
using Brimvale.Game;
using Brimvale.Game.Tests.Enemies;

namespace Brimvale.Game.Tests.Monsters;

/// <summary>The flying enemy's hover, landing and take-off, and the monster gravity with its bounce.</summary>
public sealed class FlyerGravityTests : IDisposable
{
    private readonly EnemyRig rig = new(level: (w, roots) =>
        roots.Add(EnemyRig.Box(w, "Pillar", new Vector3(-1.02f, 1.5f, 0), new Vector3(1, 3, 1), tag: "Wall")));

    public void Dispose() => rig.Dispose();

    private (FlyingEnemyC Flyer, CharacterController Controller) Flyer(Vector3 at)
    {
        var ai = rig.Enemy<AIsetC>(at, a => { a.speed = 2f; a.approachDistance = 1.5f; a.bulletPrefab = null; });
        ai.GameObject.AddComponent<MonGravity>();
        var flyer = ai.GameObject.AddComponent<FlyingEnemyC>();
        flyer.flyingSpeed = 4f;
        flyer.flyUpHeight = 3f;
        return (flyer, ai.GetComponent<CharacterController>()!);
    }

    [Fact]
    public void A_flyer_hovers_lands_within_range_of_its_target_and_takes_off_when_left_behind()
    {
        // It hovers against the pillar, so its way down brushes a wall: only the floor lands it.
        var (flyer, controller) = Flyer(new Vector3(0, 3, 0));
        var target = rig.Target(new Vector3(0, 0, 30));
        rig.Run(1.5f);
        Assert.Equal(3f, flyer.Transform.Position.Y, 3);  // gravity stays off while it hovers
        Assert.Equal(0, flyer.flying);

        target.Transform.Position = new Vector3(0, 0, 5);
        int mostRoutines = 0;
        float landedAt = float.NaN;
        Assert.True(rig.RunUntil(() =>
        {
            mostRoutines = Math.Max(mostRoutines, rig.World.Routines.RunningCount);
            if (flyer.Landing && float.IsNaN(landedAt)) landedAt = flyer.Transform.Position.Y;
            // Never landed in mid-air: whenever it believes it stands, it stands on the floor.
            if (flyer.onGround) Assert.True(controller.IsGrounded && flyer.Transform.Position.Y < 0.1f, $"landed at {flyer.Transform.Position.Y}");
            return flyer.onGround;
        }, 4f));
        Assert.True(landedAt < 0.1f, $"the landing started at height {landedAt}");
        Assert.Equal(1, mostRoutines);  // one landing routine, however many contacts the way down made
        Assert.True(EnemyRig.Flat(flyer.Transform.Position, target.Transform.Position) <= flyer.flyDownRange);
        Assert.False(flyer.GetComponent<AIsetC>()!.freeze);

        // Left behind: up by flyUpHeight from where it stood, then the AI has it again.
        target.Transform.Position = new Vector3(0, 0, 25);
        Assert.True(rig.RunUntil(() => flyer.flying == 2, 1f));
        Assert.True(rig.RunUntil(() => flyer.flying == 0, 3f));
        Assert.InRange(flyer.Transform.Position.Y, 3f, 3.1f);
        Assert.False(flyer.onGround);
        rig.Run(1f);
        Assert.InRange(flyer.Transform.Position.Y, 3f, 3.1f);  // and hovers there
    }

    [Fact]
    public void A_target_between_the_two_ranges_keeps_the_flyer_as_it_is()
    {
        var (flyer, _) = Flyer(new Vector3(5, 3, 0));
        flyer.GetComponent<AIsetC>()!.speed = 0f;
        rig.Target(new Vector3(5, 0, 7));   // 7: beyond 5.5 to come down, short of 8.5 to go up
        rig.Run(2f);
        Assert.Equal(0, flyer.flying);
        Assert.Equal(3f, flyer.Transform.Position.Y, 3);
    }

    private MonGravity Monster(Vector3 at)
    {
        var go = rig.World.CreateObject("Imp");
        go.Transform.Position = at;
        go.AddComponent<CharacterController>().center = new Vector3(0, 1, 0);
        return go.AddComponent<MonGravity>();
    }

    [Fact]
    public void A_bounced_monster_flies_up_and_back_then_comes_to_rest_on_the_ground()
    {
        var gravity = Monster(new Vector3(8, 0, 0));
        rig.Frames(5);
        gravity.BounceUp(7f, 0.4f, 4f);
        gravity.BounceUp(20f, 2f, 20f);  // a second one during the bounce changes nothing
        Assert.Equal(7f, gravity.boucingForce);
        float top = 0f;
        rig.RunUntil(() => { top = MathF.Max(top, gravity.Transform.Position.Y); return !gravity.bounce; }, 1f);
        Assert.InRange(top, 2f, 3f);                        // about (7 - drag) x 0.4
        Assert.True(gravity.Transform.Position.Z < -1f);    // thrown back along its own -z
        rig.Run(1.5f);
        var rest = gravity.Transform.Position;
        rig.Run(0.5f);
        Assert.InRange(rest.Y, -0.01f, 0.05f);
        Assert.True(Vector3.Distance(rest, gravity.Transform.Position) < 1e-3f, "it lies still");
    }

    [Fact]
    public void A_bounce_asked_of_a_switched_off_monster_or_cut_short_by_switching_off_never_sticks()
    {
        var gravity = Monster(new Vector3(-8, 0, 0));
        rig.Frames(2);
        gravity.GameObject.SetActive(false);
        gravity.BounceUp(5f, 0.3f, 5f);
        Assert.False(gravity.bounce);

        gravity.GameObject.SetActive(true);
        rig.Frames(1);
        gravity.BounceUp(5f, 0.3f, 5f);
        rig.Frames(3);
        gravity.GameObject.SetActive(false);
        rig.Run(0.5f);
        gravity.GameObject.SetActive(true);
        rig.Frames(2);
        Assert.False(gravity.bounce);
        rig.Run(1.5f);
        Assert.InRange(gravity.Transform.Position.Y, -0.01f, 0.05f);
    }

    [Fact]
    public void A_stable_monster_cannot_be_bounced_and_a_held_one_does_not_fall()
    {
        var stable = Monster(new Vector3(0, 0, 8));
        stable.stability = true;
        var held = Monster(new Vector3(0, 2, -8));
        held.freezeGravity = true;
        rig.Frames(2);
        stable.BounceUp(5f, 0.3f, 5f);
        rig.Run(0.5f);
        Assert.False(stable.bounce);
        Assert.InRange(stable.Transform.Position.Y, -0.01f, 0.05f);
        Assert.Equal(2f, held.Transform.Position.Y, 3);
    }
}
