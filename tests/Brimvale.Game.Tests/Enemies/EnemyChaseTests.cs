/*
 * Checks whom an enemy follows, when it runs, stands or gives up, and how it wanders without a
 * target. Tests place targets in the rig's arena, advance a few frames and read followTarget and
 * followState, which are separate: an enemy can hold a target and still be idle. Most set the
 * enemy's speed to zero, so distances change only when the test moves a target; the navigation and
 * wander tests let it walk.
 */
using System.Numerics;
using Brimvale.Game;

namespace Brimvale.Game.Tests.Enemies;

/// <summary>Target choice, the chase rule and the idle wander of the enemy AIs.</summary>
public sealed class EnemyChaseTests : IDisposable
{
    /// <summary>
    /// Built anew for each test and theory row, since xUnit creates a separate instance of the
    /// class for each.
    /// </summary>
    private readonly EnemyRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(4f, AIState.Moving)]
    [InlineData(5f, AIState.Idle)]
    public void An_unwounded_enemy_chases_a_target_10_away_only_up_to_4_higher(float height, AIState expected)
    {
        var target = rig.Target(new Vector3(0, height, 10));
        var ai = rig.Enemy<AIsetAdvanceC>(Vector3.Zero, a => a.speed = 0f);
        rig.Frames(3);
        // The target is taken in both rows; height only decides whether the enemy goes after it.
        Assert.Same(target, ai.followTarget);
        Assert.Equal(expected, ai.followState);
    }

    [Fact]
    public void A_wounded_enemy_chases_from_afar_and_gives_up_healed_at_lost_sight()
    {
        var target = rig.Target(new Vector3(0, 0, 80));
        // Health 60 of the rig's maximum of 100 makes it wounded, which is why it chases at 80.
        var ai = rig.Enemy<AIsetAdvanceC>(Vector3.Zero, a => a.speed = 0f, health: 60);
        rig.Frames(3);
        Assert.Same(target, ai.followTarget);
        Assert.Equal(AIState.Moving, ai.followState);

        // The limit lies between 80 and 100; crossing it restores full health and ends the chase.
        target.Transform.Position = new Vector3(0, 0, 100);
        rig.Frames(2);
        var status = ai.GetComponent<StatusC>()!;
        Assert.Equal(status.maxHealth, status.health);
        Assert.Equal(AIState.Idle, ai.followState);
        Assert.Same(target, ai.followTarget); // kept: it comes back when the target does
        rig.Frames(5);
        Assert.Equal(AIState.Idle, ai.followState);
    }

    [Fact]
    public void The_navigation_enemy_runs_to_its_target_and_attacks_from_any_side()
    {
        // An agent braking exactly at the attack range can stand a hair outside it and run on the spot.
        var stalled = new List<string>();
        // Turns the target by 0.37 rad a run, a little over one full circle in all, at varying
        // distances: run 0 puts it at (5, 0, 0), run 10 at about (-6.8, 0, -2.6).
        for (int i = 0; i < 24; i++)
        {
            using var arena = new EnemyRig();
            float a = i * 0.37f;
            var target = arena.Target(new Vector3(MathF.Cos(a) * (5 + i % 7), 0, MathF.Sin(a) * (5 + i % 5)));
            var ai = arena.Enemy<AiNavMesh>(Vector3.Zero);
            // Stalls are gathered rather than asserted at once, so one failure lists every start
            // that got stuck.
            if (!arena.RunUntil(() => ai.attacking, 6f)) { stalled.Add($"{i}: {ai.followState} at {ai.distance}"); continue; }
            Assert.True(EnemyRig.Flat(ai.Transform.Position, target.Transform.Position) <= ai.approachDistance);
            var to = (target.Transform.Position - ai.Transform.Position) with { Y = 0 };
            var facing = ai.Transform.Forward with { Y = 0 };
            // A dot product above 0.9 allows about 26 degrees off the line to the target, with
            // height left out.
            Assert.True(Vector3.Dot(Vector3.Normalize(facing), Vector3.Normalize(to)) > 0.9f, $"{i}: it strikes without facing the target");
        }
        Assert.Empty(stalled);
    }

    [Fact]
    public void The_nearest_player_or_ally_in_range_is_chosen_and_kept_when_it_walks_off()
    {
        var far = rig.Target(new Vector3(0, 0, 9), "Ally");
        var near = rig.Target(new Vector3(0, 0, -6));
        var ai = rig.Enemy<AIsetAdvanceC>(Vector3.Zero, a => a.speed = 0f);
        rig.Frames(2);
        Assert.Same(near, ai.followTarget);
        // The nearer one leaves while the ally at 9 is still in range, so the choice moves to the
        // ally.
        near.Transform.Position = new Vector3(0, 0, -60);
        rig.Frames(2);
        Assert.Same(far, ai.followTarget);
        // Now nobody is in range, and the last choice stays instead of becoming null.
        far.Transform.Position = new Vector3(0, 0, 60);
        rig.Frames(2);
        Assert.Same(far, ai.followTarget);
    }

    [Fact]
    public void An_idle_wanderer_stands_and_walks_by_turns()
    {
        // With no target in the arena, only the patrol can move the enemy.
        var ai = rig.Enemy<AiNavMesh>(Vector3.Zero, a => a.patrolSetting.enable = true);
        rig.Run(1.0f);
        Assert.Equal(0, ai.patrolState);
        var standing = ai.Transform.Position;
        // The samples fall at 1.0, 1.7, 2.7 and 3.3 s: it stands at first, walks by 1.7 and stands
        // again by 3.3.
        rig.Run(0.7f);
        Assert.Equal(1, ai.patrolState);
        rig.Run(1.0f);
        Assert.True(EnemyRig.Flat(standing, ai.Transform.Position) > 2f);
        rig.Run(0.6f);
        Assert.Equal(0, ai.patrolState);
    }

    [Fact]
    public void The_global_freeze_stops_the_chase()
    {
        rig.Target(new Vector3(0, 0, 6));
        var ai = rig.Enemy<AiNavMesh>(Vector3.Zero);
        rig.Frames(3);
        Assert.Equal(AIState.Moving, ai.followState);
        // The switch is shared by the whole world, not held by the enemy, and takes effect within
        // one frame.
        rig.World.Shared<GlobalConditions>().freezeAll = true;
        rig.Frames(1);
        Assert.Equal(AIState.Idle, ai.followState);
        rig.World.Shared<GlobalConditions>().freezeAll = false;
    }
}
