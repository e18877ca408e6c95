/*
 * Casts one fixed set of rays at a field of static boxes in two ways: directly through Jitter's
 * tree and through PhysicsWorld.Raycast. Setup creates the boxes, prepares the rays and steps the
 * world once before it takes the tree from the physics system. Both benchmarks then loop over the
 * same origin and direction arrays, so their times can be compared ray for ray.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimvale.Engine;
using Brimvale.Engine.Physics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Brimvale.Bench.Physics;

/// <summary>
/// Our Raycast against Jitter2's own DynamicTree.RayCast on the same world of 2,000 static boxes
/// (the same tree, the same rays). Ours adds the layer, trigger and inside filters and the
/// first-created tie rule; the target is at most 1.3 × the raw cast.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(iterationCount: 15, warmupCount: 3)]
public class PhysicsRaycastBench
{
    /// <summary>
    /// Sizes the arrays and also serves as OperationsPerInvoke, so the reported times are per ray,
    /// not per loop of 512.
    /// </summary>
    private const int Rays = 512;
    private GameWorld world = null!;
    private PhysicsWorld physics = null!;
    private DynamicTree tree = null!;
    private readonly Vector3[] origins = new Vector3[Rays];
    private readonly Vector3[] directions = new Vector3[Rays];

    [GlobalSetup]
    public void Setup()
    {
        world = new GameWorld();
        physics = world.GetSystem<PhysicsWorld>();
        // The fixed seed repeats the same boxes and rays in every run. They share one sequence, so
        // an extra draw in the box loop would change all the rays too.
        var rnd = new Random(1234);
        for (int i = 0; i < 2000; i++)
        {
            var go = world.CreateObject("Box" + i);
            go.Transform.Position = new Vector3(rnd.NextSingle() * 200f - 100f, rnd.NextSingle() * 6f, rnd.NextSingle() * 200f - 100f);
            go.Transform.Rotation = Quat.Euler(0, rnd.NextSingle() * 360f, 0);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(0.5f + rnd.NextSingle() * 3f, 0.5f + rnd.NextSingle() * 3f, 0.5f + rnd.NextSingle() * 3f);
            box.Refresh();
        }
        for (int i = 0; i < Rays; i++)
        {
            origins[i] = new Vector3(rnd.NextSingle() * 200f - 100f, 0.5f + rnd.NextSingle() * 4f, rnd.NextSingle() * 200f - 100f);
            float a = rnd.NextSingle() * MathF.Tau;
            // Before normalising, the vertical part lies between -0.1 and 0.1 against a horizontal
            // length of 1, so rays tilt less than 6 degrees and run along the field.
            directions[i] = Vector3.Normalize(new Vector3(MathF.Cos(a), rnd.NextSingle() * 0.2f - 0.1f, MathF.Sin(a)));
        }
        world.Frame(world.Time.FixedDeltaTime);
        tree = physics.jitter.DynamicTree;
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Rays)]
    public int RawJitterTreeRayCast()
    {
        int hits = 0;
        // The two nulls pass no filter callbacks, and the vector conversion is part of the
        // measured time.
        for (int i = 0; i < Rays; i++)
            if (tree.RayCast(origins[i].ToJ(), directions[i].ToJ(), null, null, out _, out _, out float _)) hits++;
        // Returning the count keeps the casts from being optimised away as unused work.
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int OurRaycast()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
            if (physics.Raycast(origins[i], directions[i], out _)) hits++;
        return hits;
    }
}

internal static class BenchMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
}
