/*
 * Checks what the physics queries find: rays, lines, sphere casts and sphere overlaps, run against
 * small scenes of boxes and capsules. Each test builds its own PhysicsFixture, so no colliders
 * carry over from one to the next. Expected distances are worked out from box centres and sizes,
 * where the near face lies half a depth before the centre. The order of results is tested as
 * strictly as their content: ray hits come by distance, and ties and overlaps follow creation
 * order.
 */
using System.Numerics;
using Brimvale.Engine.Physics;

namespace Brimvale.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Chooses which kind of capsule encloses the start point; both kinds must pass the same
    /// assertions.
    /// </summary>
    public enum Caster { Controller, CapsuleCollider }

    [Theory]
    [InlineData(Caster.Controller)]
    [InlineData(Caster.CapsuleCollider)]
    public void Cast_starting_inside_a_capsule_finds_the_wall_behind(Caster kind)
    {
        using var f = new PhysicsFixture();
        var wall = f.Box("Wall", new Vector3(0, 1, -6), new Vector3(10, 4, 1)); // face at z = -5.5
        wall.Tag = "Wall";
        Collider player;
        if (kind == Caster.Controller) player = f.Controller("Player", Vector3.Zero);
        else
        {
            var go = f.World.CreateObject("Player");
            var cap = go.AddComponent<CapsuleCollider>();
            // Lifts the middle of the capsule to y = 1, so that it surrounds the head point at y =
            // 1.5.
            cap.center = new Vector3(0, 1, 0);
            cap.Refresh();
            player = cap;
        }
        f.Steps(1);
        var head = new Vector3(0, 1.5f, 0);
        var camera = new Vector3(0, 2.5f, -10);

        // The line climbs from y = 1.5 to 2.5 over 10 units. At the wall face it is at 1.5 + 0.55
        // = 2.05, below the wall top at y = 3, so it must hit.
        Assert.True(f.Physics.Linecast(head, camera, out var line));
        Assert.Same(wall, line.collider);
        Assert.Equal("Wall", line.collider.Tag);
        Assert.InRange(line.point.Z, -5.51f, -5.49f);

        Assert.True(f.Physics.Raycast(head, -Vector3.UnitZ, out var ray));
        Assert.Same(wall, ray.collider);
        Assert.InRange(ray.distance, 5.49f, 5.51f);
        // The face hit looks back toward the start of the ray. Rounding removes small float errors
        // before the exact comparison.
        Assert.Equal(Vector3.UnitZ, Vector3.Round(ray.normal));

        var all = f.Physics.RaycastAll(head, -Vector3.UnitZ);
        // The enclosing capsule must be missing from the full list as well, not merely lose to the
        // wall as nearest hit.
        Assert.Equal([wall], all.Select(h => h.collider));
        // From outside, the capsule is found like any collider.
        Assert.True(f.Physics.Raycast(new Vector3(0, 1, 5), -Vector3.UnitZ, out var outside));
        Assert.Same(player, outside.collider);
    }

    [Theory]
    [InlineData(QueryTriggers.Ignore, "Wall")]
    [InlineData(QueryTriggers.Collide, "Zone")]
    public void Triggers_count_only_when_asked(QueryTriggers triggers, string first)
    {
        using var f = new PhysicsFixture();
        f.Box("Zone", new Vector3(0, 0, 3), new Vector3(2, 2, 2), trigger: true);
        f.Box("Wall", new Vector3(0, 0, 8), new Vector3(2, 2, 2));
        // The zone fills z = 2 to 4 and the wall z = 7 to 9, so the trigger comes first on the ray
        // whenever triggers count. The mask ~0 lets every layer through.
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, ~0, triggers));
        Assert.Equal(first, hit.collider.Name);
        Assert.True(f.Physics.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, out var sweep, 100f, ~0, triggers));
        Assert.Equal(first, sweep.collider.Name);
        // The sphere reaches from z = 3.5 to 7.5, overlapping the back of the zone and the front
        // of the wall by 0.5 each. Only the trigger setting decides whether the zone is listed.
        var near = f.Physics.OverlapSphere(new Vector3(0, 0, 5.5f), 2f, ~0, triggers).Select(c => c.Name);
        Assert.Equal(triggers == QueryTriggers.Collide ? ["Zone", "Wall"] : ["Wall"], near);
        // This sphere covers z = 2.5 to 3.5 and touches nothing but the zone, so the answer is
        // true only when triggers count.
        Assert.Equal(triggers == QueryTriggers.Collide, f.Physics.CheckSphere(new Vector3(0, 0, 3), 0.5f, ~0, triggers));
    }

    [Fact]
    public void Layer_mask_distance_and_all_hits_in_order()
    {
        using var f = new PhysicsFixture();
        f.Box("Near", new Vector3(0, 0, 3), Vector3.One, layer: 2);
        f.Box("Mid", new Vector3(0, 0, 6), Vector3.One, layer: 4);
        f.Box("Far", new Vector3(0, 0, 9), Vector3.One, layer: 2);

        // The direction has length 7, yet the distance must be 5.5, the near face of Mid (6 -
        // 0.5). Distances are therefore in world units, not multiples of the direction given. The
        // mask 1 << 4 passes over Near, which is on layer 2.
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ * 7f, out var hit, 100f, 1 << 4));
        Assert.Equal("Mid", hit.collider.Name);
        Assert.InRange(hit.distance, 5.49f, 5.51f);
        // The limit of 5 ends the ray half a unit before the face of Mid.
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 5f, 1 << 4));

        Assert.Equal(["Near", "Mid", "Far"], f.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ).Select(h => h.collider.Name));
        // The near faces are at 2.5, 5.5 and 8.5, so a limit of 6 keeps the first two.
        Assert.Equal(["Near", "Mid"], f.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 6f).Select(h => h.collider.Name));
        Assert.Equal(["Near", "Far"], f.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 2).Select(h => h.collider.Name));

        // A thin ray at y = 0.9 would pass over the boxes, whose tops are at 0.5. The sphere hangs
        // down to 0.4 and catches the top front edge of Near when its centre is sqrt(0.5² - 0.4²)
        // = 0.3 before it, at a distance of about 2.2.
        Assert.True(f.Physics.SphereCast(new Vector3(0, 0.9f, 0), 0.5f, Vector3.UnitZ, out var sweep));
        Assert.Equal("Near", sweep.collider.Name);
        Assert.InRange(sweep.distance, 2.0f, 2.5f);
    }

    [Fact]
    public void Equal_distances_go_to_the_collider_created_first()
    {
        using var f = new PhysicsFixture();
        var first = f.Box("First", new Vector3(0, 0, 5), Vector3.One);
        f.Box("Second", new Vector3(0, 0, 5), Vector3.One);
        f.Box("Third", new Vector3(0, 0, 5), Vector3.One);
        // Shifting the ray by 0, 0.1 and 0.2 stays within the half width of 0.5, so all three
        // boxes tie at distance 4.5 each time.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(f.Physics.Raycast(new Vector3(0.1f * i, 0, 0), Vector3.UnitZ, out var hit));
            Assert.Same(first, hit.collider);
        }
        Assert.Equal(["First", "Second", "Third"], f.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ).Select(h => h.collider.Name));
        Assert.True(f.Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out var sweep));
        Assert.Same(first, sweep.collider);
    }

    /// <summary>
    /// Builds a scattered layout from the seed in a fresh fixture and returns the names in the
    /// order the query gives them. Boxes land on whole coordinates from -5 to 5, and the
    /// controllers, created after them, stand at x = -2 to 2.
    /// </summary>
    private static string[] OverlapNames(int seed)
    {
        using var f = new PhysicsFixture();
        var rnd = new Random(seed);
        for (int i = 0; i < 40; i++)
            f.Box("B" + i, new Vector3(rnd.Next(-5, 6), 0, rnd.Next(-5, 6)), Vector3.One * 0.8f);
        for (int i = 0; i < 5; i++) f.Controller("C" + i, new Vector3(i - 2, 0, 0));
        f.Steps(2);
        return f.Physics.OverlapSphere(Vector3.Zero, 3f).Select(c => c.Name).ToArray();
    }

    [Fact]
    public void Sphere_overlap_order_is_the_same_every_run()
    {
        var first = OverlapNames(7);
        // A very short list could be in order by luck, so the layout must give more than five
        // hits.
        Assert.True(first.Length > 5);
        Assert.Equal(first, OverlapNames(7));
        // Creation order, whatever the layout.
        var ids = first.Select(n => n[0] == 'B' ? int.Parse(n[1..]) : 100 + int.Parse(n[1..])).ToArray();
        // Box names give their own number and controllers 100 plus theirs, so B12 becomes 12 and
        // C3 becomes 103. Ascending ids therefore mean creation order.
        Assert.Equal(ids.Order(), ids);
        var list = new List<Collider>();
        using var f = new PhysicsFixture();
        f.Box("Only", Vector3.Zero, Vector3.One);
        // This overload takes the caller's list and returns the number of colliders found.
        Assert.Equal(1, f.Physics.OverlapSphere(Vector3.Zero, 1f, list));
    }

    [Fact]
    public void Non_finite_queries_are_refused_with_a_log_line()
    {
        using var f = new PhysicsFixture();
        f.Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        var nan = new Vector3(float.NaN, 0, 0);
        Assert.False(f.Physics.Raycast(nan, Vector3.UnitZ, out _));
        Assert.False(f.Physics.Raycast(Vector3.Zero, new Vector3(0, float.PositiveInfinity, 0), out _));
        // A zero vector is finite but points nowhere, so it is refused like the others.
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(f.Physics.Linecast(Vector3.Zero, nan, out _));
        Assert.False(f.Physics.SphereCast(Vector3.Zero, float.NaN, Vector3.UnitZ, out _));
        Assert.Empty(f.Physics.OverlapSphere(nan, 1f));
        // Six bad calls must give exactly six lines, one for each refusal.
        Assert.Equal(6, f.Log.Lines.Count(l => l.Message.Contains("refused")));
        // A valid query still succeeds after the refusals.
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }
}
