using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimvale.Engine;
using Brimvale.Engine.Navigation;
using Brimvale.Engine.Physics;

namespace Brimvale.Bench.Navigation;

/// <summary>
/// Moving one 4 × 4 m static box (a door, a crate pushed into place) on the 200 × 200 m level with
/// 300 obstacles: the touched tiles are rebaked and spliced into the mesh. The full bake of the
/// same level is the comparison.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class NavRebakeBench
{
    private NavBuildInput level = null!, moved = null!;
    private NavMesh mesh = null!;
    private Vector3 min, max;
    private bool back;

    [GlobalSetup]
    public void Setup()
    {
        level = BenchLevel.Build();
        moved = BenchLevel.Build();
        var door = new Vector3(30, 1, -20);
        level.AddBox(door, new Vector3(4, 2, 4));
        moved.AddBox(door + new Vector3(3, 0, 0), new Vector3(4, 2, 4));
        min = door - new Vector3(2, 1, 2);
        max = door + new Vector3(5, 1, 2);
        mesh = NavMeshBaker.Bake(level)!;
    }

    [Benchmark]
    public NavMesh? MoveOneBox()
    {
        back = !back;
        mesh = NavMeshRebake.Rebake(mesh, back ? moved : level, min, max)!;
        return mesh;
    }

    [Benchmark(Baseline = true)]
    public NavMesh? FullBake() => NavMeshBaker.Bake(level);
}

/// <summary>
/// A frame of the 200 × 200 m level built from physics colliders with a baked mesh, in which a
/// goblin (controller, agent, body and weapon colliders) is spawned and the one from the frame
/// before is destroyed, with the navigation's geometry check run every frame. No bake may happen.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class NavCharacterDestroyBench
{
    private GameWorld world = null!;
    private NavigationSystem nav = null!;
    private GameObject? goblin;
    private int bakes, frame;

    [GlobalSetup]
    public void Setup()
    {
        world = new GameWorld();
        world.GetSystem<PhysicsWorld>();
        nav = world.GetSystem<NavigationSystem>();
        var input = BenchLevel.Build();
        foreach (var b in input.Boxes)
        {
            var go = world.CreateObject("Block");
            go.Transform.Position = b.Center;
            go.Transform.Rotation = b.Rotation;
            go.AddComponent<BoxCollider>().size = b.HalfExtents * 2f;
        }
        world.Frame(1f / 60f);
        nav.Bake();
        bakes = nav.BakeCount;
        for (int i = 0; i < 20; i++) SpawnAndDestroyGoblin();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        int extra = nav.BakeCount - bakes + nav.RebakeCount;
        world.Dispose();
        if (extra != 0) throw new InvalidOperationException($"destroying characters baked {extra} times");
    }

    [Benchmark]
    public void SpawnAndDestroyGoblin()
    {
        if (goblin is not null) world.Destroy(goblin);
        frame++;
        goblin = world.CreateObject("Goblin");
        goblin.Transform.Position = new Vector3(frame % 40 - 20, 1, 10);
        goblin.AddComponent<CharacterController>();
        goblin.AddComponent<NavMeshAgent>().baseOffset = 1f;
        var body = world.CreateObject("Body", goblin.Transform);
        body.AddComponent<BoxCollider>().size = new Vector3(0.8f, 1.6f, 0.8f);
        var weapon = world.CreateObject("Weapon", body.Transform);
        weapon.AddComponent<BoxCollider>().size = new Vector3(0.1f, 0.1f, 1.2f);
        world.Frame(1f / 60f);
        nav.CheckGeometry();
    }
}
