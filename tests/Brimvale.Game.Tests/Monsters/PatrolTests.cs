using System.Numerics;
using Brimvale.Game;
using Brimvale.Game.Tests.Enemies;

namespace Brimvale.Game.Tests.Monsters;

/// <summary>The wander and the waypoint walks of monsters and villagers.</summary>
public sealed class PatrolTests : IDisposable
{
    private readonly EnemyRig rig = new();

    public void Dispose() => rig.Dispose();

    private GameObject Point(string name, float x, float z)
    {
        var go = rig.World.CreateObject(name);
        go.Transform.Position = new Vector3(x, 0, z);
        return go;
    }

    /// <summary>A guard with the AI (nothing in sight) and the waypoint patrol over the given slots.</summary>
    private PatrollingAiWaypointC Guard(float speed, params GameObject?[] slots)
    {
        var ai = rig.Enemy<AIsetC>(Vector3.Zero);
        return AddPatrol<PatrollingAiWaypointC>(ai.GameObject, speed, slots);
    }

    /// <summary>Adds a patrol the way content does: its fields set before it wakes (the object is switched on after).</summary>
    private static T AddPatrol<T>(GameObject go, float speed, params GameObject?[] slots) where T : WaypointPatrol, new()
    {
        go.SetActive(false);
        var patrol = go.AddComponent<T>();
        patrol.randomWaypoints = false;
        patrol.speed = speed;
        patrol.waypoints = slots;
        go.SetActive(true);
        return patrol;
    }

    /// <summary>Runs the patrol, noting each waypoint it arrives at and each time it turns back on the way to one.</summary>
    private (List<GameObject> Arrivals, int Reversals, float WorstArrival) Walk(WaypointPatrol patrol, float seconds)
    {
        var arrivals = new List<GameObject>();
        int reversals = 0;
        float worst = 0f;
        Vector3? lastStep = null;
        var before = patrol.Transform.Position;
        for (float t = 0; t < seconds; t += EnemyRig.Dt)
        {
            int state = patrol.state;
            var head = patrol.headToPoint;
            rig.Frames(1);
            var now = patrol.Transform.Position;
            var step = now - before;
            step.Y = 0;
            if (state == 2 && step.LengthSquared() > 1e-10f)
            {
                if (lastStep is { } prev && Vector3.Dot(prev, step) < 0f) reversals++;
                lastStep = step;
            }
            if (state == 2 && patrol.state == 0 && head is not null)
            {
                arrivals.Add(head);
                worst = MathF.Max(worst, EnemyRig.Flat(now, head.Transform.Position));
                lastStep = null;
            }
            before = now;
        }
        return (arrivals, reversals, worst);
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(30f)]  // half a unit a frame: more than the 0.2 arrival distance
    public void A_waypoint_patrol_visits_its_waypoints_in_order_and_lands_on_each(float speed)
    {
        // 5.25 is no whole number of half-unit strides: a stride past the point would end 0.25 beyond it.
        var a = Point("A", 5.25f, 0);
        var b = Point("B", 5.25f, 5.5f);
        var c = Point("C", 0, 5.5f);
        var patrol = Guard(speed, a, b, c);
        var (arrivals, reversals, worst) = Walk(patrol, 16f);

        Assert.True(arrivals.Count >= 4, $"only {arrivals.Count} arrivals");
        for (int i = 0; i < arrivals.Count; i++) Assert.Same(new[] { a, b, c }[i % 3], arrivals[i]);
        Assert.Equal(0, reversals);
        Assert.True(worst <= 0.2f, $"stood {worst} from a waypoint");
    }

    [Fact]
    public void Empty_slots_are_not_waypoints()
    {
        var a = Point("A", 5, 0);
        var b = Point("B", 0, 5);
        var patrol = Guard(6f, a, b, null);  // the third default slot left empty
        Assert.Equal(2, patrol.Route.Count);
        var (arrivals, _, _) = Walk(patrol, 12f);
        Assert.True(arrivals.Count >= 3);
        Assert.All(arrivals, p => Assert.True(p == a || p == b));
        Assert.Equal(new[] { a, b, a }, arrivals.Take(3));
    }

    [Fact]
    public void One_set_waypoint_wanders_on_random_headings_instead()
    {
        var patrol = Guard(4f, Point("A", 5, 0), null, null);
        Assert.True(rig.RunUntil(() => patrol.state != 0, 3f));
        Assert.Equal(1, patrol.state);
        Assert.Null(patrol.headToPoint);
    }

    [Fact]
    public void A_chase_holds_the_patrol_where_it_is()
    {
        var patrol = Guard(4f, Point("A", 8, 0), Point("B", 0, 8));
        Assert.True(rig.RunUntil(() => patrol.state == 2, 3f));
        var ai = patrol.GetComponent<AIsetC>()!;
        ai.speed = 0f;
        rig.Target(new Vector3(-3, 0, -3));  // in sight: the chase takes over
        rig.Frames(2);
        Assert.NotEqual(AIState.Idle, ai.followState);
        float wait = patrol.wait;
        var at = patrol.Transform.Position;
        rig.Run(1f);
        Assert.Equal(2, patrol.state);
        Assert.Equal(wait, patrol.wait);
        Assert.True(Vector3.Distance(at, patrol.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_villager_held_by_its_freeze_stands_a_full_idle_after_release()
    {
        var go = rig.World.CreateObject("Villager");
        go.AddComponent<Brimvale.Engine.Physics.CharacterController>().center = new Vector3(0, 1, 0);
        var walker = AddPatrol<NPCPatrollingC>(go, 4f, Point("A", 4, 0), Point("B", 0, 4));

        Assert.True(rig.RunUntil(() => walker.state == 2, 3f));
        walker.freeze = true;
        rig.Run(1f);
        Assert.Equal(0, walker.state);
        walker.freeze = false;
        double released = rig.Now;
        Assert.True(rig.RunUntil(() => walker.state != 0, 4f));
        Assert.InRange(rig.Now - released, 1.95, 2.1);
    }
}
