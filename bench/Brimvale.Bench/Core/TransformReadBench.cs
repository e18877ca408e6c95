/*
 * Times repeated reads of one leaf's world transform while the scene stands still. Setup fills the
 * scenery, hangs a chain of parents and children beside it, and keeps its last link as the leaf.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimvale.Engine;

namespace Brimvale.Bench.Core;

/// <summary>Reading the world position (and the renderer's matrix) of an object at depth 2, 8 and 16 when nothing moved.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class TransformReadBench
{
    private GameWorld world = null!;
    private Transform leaf = null!;

    [Params(1_000, 4_000, 16_000)]
    public int Objects;

    [Params(2, 8, 16)]
    public int Depth;

    [GlobalSetup]
    public void Setup()
    {
        world = new GameWorld();
        // Leaves room for the chain, but Fill rounds down to tens: 1,000 at depth 16 gives 980 +
        // 16 objects.
        FlatLevel.Fill(world, Objects - Depth);
        var t = world.CreateObject("chain0").Transform;
        // Starts at 1 because chain0 already counts as the first level.
        for (int d = 1; d < Depth; d++)
        {
            t = world.CreateObject("chain" + d, t).Transform;
            t.LocalPosition = new Vector3(0.5f, 0.25f, 0);
            t.LocalEulerAngles = new Vector3(0, 10, 5);
        }
        leaf = t;
        world.Frame(1f / 60f);
        // A first read here keeps one-time work out of the timings.
        _ = leaf.Position;
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public Vector3 WorldPosition() => leaf.Position;

    [Benchmark]
    public Matrix4x4 LocalToWorld() => leaf.LocalToWorld;
}
