/*
 * Times CalculatePath on one baked mesh, writing each result into the same NavPath object. One
 * benchmark repeats a fixed corner-to-corner route, the other walks through a table of random
 * points that Setup has already placed on the mesh.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimvale.Engine.Navigation;

namespace Brimvale.Bench.Navigation;

/// <summary>Planning paths across the 200 × 200 m level: corner to corner, and between random points.</summary>
[MemoryDiagnoser]
[SimpleJob(iterationCount: 5, warmupCount: 2)]
public class NavPathBench
{
    private NavMesh mesh = null!;
    private readonly NavPath path = new();
    private Vector3[] points = [];
    private Vector3 from, to;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        mesh = NavMeshBaker.Bake(BenchLevel.Build())!;
        // Starts 5 m inside the level's edge and takes the nearby mesh position, so the route's
        // ends lie on the mesh.
        mesh.SamplePosition(new Vector3(-95, 0, -95), 5, out var a);
        mesh.SamplePosition(new Vector3(95, 0, 95), 5, out var b);
        from = a.Position;
        to = b.Position;
        points = BenchLevel.Points(mesh, 256, 3);
    }

    [Benchmark]
    public int AcrossTheLevel()
    {
        mesh.CalculatePath(from, to, path);
        return path.Corners.Count;
    }

    [Benchmark]
    public int BetweenRandomPoints()
    {
        var a = points[next++ & 255];
        // Uses next after its increment: the first call pairs points[0] with points[10], from 1 *
        // 7 + 3. The mask 255 relies on exactly 256 points.
        var b = points[(next * 7 + 3) & 255];
        mesh.CalculatePath(a, b, path);
        return path.Corners.Count;
    }
}
