/*
 * Compares meshes patched by NavMeshRebake with full bakes of the same level, then checks through
 * a live world what sets off a rebake. The first two tests move a crate in a level built by Level,
 * rebake the box of space it touched and hand both meshes to SameMesh. The last one builds its
 * scene from colliders with StaticBox, lets NavigationSystem bake it, and watches the bake and
 * rebake counters while objects are destroyed and moved.
 */
using System.Numerics;
using Brimvale.Engine.Navigation;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Tests.Animation;

namespace Brimvale.Engine.Tests.Navigation;

/// <summary>Rebaking the tiles a change touches gives the mesh a full bake would, and characters never feed the bake.</summary>
public sealed class NavTileRebakeTests
{
    /// <summary>
    /// Only the crate varies between calls. The floor, wall, block and tilted plank stay put, so
    /// any difference between two meshes comes from the crate.
    /// </summary>
    private static NavBuildInput Level(Vector3 crate, float crateYaw = 0f)
    {
        var input = new NavBuildInput().AddBox(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        input.AddBox(new Vector3(-10, 1, 5), new Vector3(8, 2, 1));
        input.AddBox(new Vector3(12, 0.75f, -12), new Vector3(6, 1.5f, 6));
        input.AddBox(new Vector3(7.9f, -0.05f, -12), new Vector3(4, 0.3f, 3), Quat.Euler(0, 0, -13f));
        input.AddBox(crate, new Vector3(4, 1.5f, 4), Quat.Euler(0, crateYaw, 0));
        return input;
    }

    /// <summary>
    /// The raw arrays must match element by element, so a patched mesh needs the same layout as a
    /// full bake and not merely the same walkable ground. Regions are compared only by their island
    /// count.
    /// </summary>
    private static void SameMesh(NavMesh expected, NavMesh actual)
    {
        Assert.Equal(expected.colStart, actual.colStart);
        Assert.Equal(expected.height, actual.height);
        Assert.Equal(expected.area, actual.area);
        Assert.Equal(expected.link, actual.link);
        Assert.Equal(expected.regions.IslandCount, actual.regions.IslandCount);
    }

    public static TheoryData<Vector3, Vector3, float> Moves => new()
    {
        { new Vector3(0, 0.75f, 0), new Vector3(3, 0.75f, 1), 0f },       // a short push
        { new Vector3(0, 0.75f, 0), new Vector3(0, 0.75f, 0), 30f },      // turned in place
        { new Vector3(-20, 0.75f, -20), new Vector3(20, 0.75f, 20), 0f }, // across the level
        { new Vector3(-10, 0.75f, 3.5f), new Vector3(-27, 0.75f, 27), 0f }, // from against the wall to a corner
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Rebaking_the_touched_tiles_matches_a_full_bake(Vector3 was, Vector3 now, float yaw)
    {
        var before = NavMeshBaker.Bake(Level(was))!;
        var after = Level(now, yaw);
        // The box must cover the crate at both its old and new place. Turned by 30°, the 4 m crate
        // reaches 2 × (0.87 + 0.5) ≈ 2.73 m from its centre; with about 0.5 for the agent radius
        // that is 3.23, inside the 3.5 margin.
        var min = Vector3.Min(was, now) - new Vector3(3.5f, 1, 3.5f);
        var max = Vector3.Max(was, now) + new Vector3(3.5f, 1, 3.5f);
        var rebaked = NavMeshRebake.Rebake(before, after, min, max)!;
        SameMesh(NavMeshBaker.Bake(after)!, rebaked);

        // Paths over the spliced mesh go round the crate at its new place.
        Assert.True(rebaked.SamplePosition(was with { Y = 0 }, 0.1f, out _) || was == now);
        // A hit is accepted if it lies at another height; what must be gone is the floor at y = 0
        // under the crate.
        Assert.False(rebaked.SamplePosition(now with { Y = 0 }, 0.1f, out var hit) && MathF.Abs(hit.Position.Y) < 0.05f);
        var path = new NavPath();
        Assert.True(rebaked.CalculatePath(new Vector3(-25, 0, -25), new Vector3(25, 0, 25), path));
        Assert.Equal(PathStatus.Complete, path.Status);
    }

    [Fact]
    public void Repeated_rebakes_stay_equal_to_a_full_bake()
    {
        var at = new Vector3(-5, 0.75f, -5);
        var mesh = NavMeshBaker.Bake(Level(at))!;
        for (int i = 0; i < 6; i++)
        {
            var next = at + new Vector3(2.5f, 0, 1.5f);
            var min = Vector3.Min(at, next) - new Vector3(3, 1, 3);
            var max = Vector3.Max(at, next) + new Vector3(3, 1, 3);
            // Each round patches the result of the round before, so a small error in one splice
            // would carry on into the final comparison. The crate goes from (-5, -5) to (10, 4) in
            // six steps.
            mesh = NavMeshRebake.Rebake(mesh, Level(next), min, max)!;
            at = next;
        }
        SameMesh(NavMeshBaker.Bake(Level(at))!, mesh);
    }

    /// <summary>
    /// The object gets a collider and no Rigidbody, which makes it static level geometry unless the
    /// caller adds more to it or parents it under a character.
    /// </summary>
    private static GameObject StaticBox(GameWorld w, string name, Vector3 at, Vector3 size)
    {
        var go = w.CreateObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    [Fact]
    public void Characters_never_bake_and_a_moved_static_box_rebakes_its_tiles()
    {
        var log = new LogLines();
        using var world = new GameWorld(new GameWorldOptions { LogSinks = [log] });
        world.GetSystem<PhysicsWorld>();
        var nav = world.GetSystem<NavigationSystem>();
        StaticBox(world, "Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        var door = StaticBox(world, "Door", new Vector3(5, 1, 5), new Vector3(4, 2, 4));

        // A goblin: a controller on the root, an agent, a body box on a child and a weapon on a grandchild.
        var goblin = world.CreateObject("Goblin");
        goblin.Transform.Position = new Vector3(-10, 1, -10);
        goblin.AddComponent<CharacterController>();
        goblin.AddComponent<NavMeshAgent>().baseOffset = 1f;
        var body = StaticBox(world, "Body", Vector3.Zero, new Vector3(1, 2, 1));
        // With keepWorldPose false the position set earlier becomes an offset from the parent, so
        // the body lands on the goblin at (-10, 1, -10).
        body.Transform.SetParent(goblin.Transform, keepWorldPose: false);
        var weapon = StaticBox(world, "Weapon", new Vector3(0.5f, 0, 0), new Vector3(0.2f, 0.2f, 1.5f));
        weapon.Transform.SetParent(body.Transform, keepWorldPose: false);
        var crate = StaticBox(world, "Crate", new Vector3(-15, 0.5f, 10), new Vector3(1, 1, 1));
        // The Rigidbody makes the crate a moving object, so destroying it later must not touch the
        // mesh.
        crate.AddComponent<Rigidbody>();

        world.Frame(1f / 60f);
        nav.Bake();
        Assert.True(nav.Mesh!.SamplePosition(new Vector3(-10, 0, -10), 0.1f, out _)); // the goblin's body leaves no hole
        // The count is read after the explicit bake, so the checks below see only what the later
        // changes set off.
        int bakes = nav.BakeCount;

        world.Destroy(goblin);
        world.Destroy(crate);
        // Half a second of frames gives a rebake time to happen, so the unchanged counters mean
        // that none was asked for.
        for (int i = 0; i < 30; i++) world.Frame(1f / 60f);
        // Assert.True is used for its message: on failure it prints the log, which helps to show
        // what caused the extra bake.
        Assert.True(bakes == nav.BakeCount, string.Join("\n", log.Lines.Select(l => l.text)));
        Assert.Equal(0, nav.RebakeCount);

        door.Transform.Position = new Vector3(-5, 1, 5);
        for (int i = 0; i < 30; i++) world.Frame(1f / 60f);
        Assert.Equal(bakes, nav.BakeCount);
        // A single rebake has to deal with both the place the door left and the one it moved to;
        // the two samples below check each.
        Assert.Equal(1, nav.RebakeCount);
        Assert.Contains(log.Lines, l => l.text.StartsWith("Navigation: rebaked"));
        Assert.True(nav.Mesh!.SamplePosition(new Vector3(5, 0, 5), 0.1f, out var open) && MathF.Abs(open.Position.Y) < 0.05f);
        Assert.False(nav.Mesh!.SamplePosition(new Vector3(-5, 0, 5), 0.1f, out var shut) && MathF.Abs(shut.Position.Y) < 0.05f);
    }
}
