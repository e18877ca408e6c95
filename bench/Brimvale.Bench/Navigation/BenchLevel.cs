using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Navigation;

namespace Brimvale.Bench.Navigation;

/// <summary>A 200 × 200 m level: a floor, 300 boxes of all sizes at random turns, a few platforms with ramps.</summary>
internal static class BenchLevel
{
    public const float Half = 100f;

    public static NavBuildInput Build(int obstacles = 300, int seed = 7)
    {
        var rnd = new Random(seed);
        var input = new NavBuildInput().AddBox(new Vector3(0, -0.5f, 0), new Vector3(2 * Half, 1, 2 * Half));
        for (int i = 0; i < obstacles; i++)
        {
            var size = new Vector3(1 + (float)rnd.NextDouble() * 7, 1 + (float)rnd.NextDouble() * 4, 1 + (float)rnd.NextDouble() * 7);
            var at = new Vector3((float)(rnd.NextDouble() * 2 - 1) * (Half - 8), size.Y / 2, (float)(rnd.NextDouble() * 2 - 1) * (Half - 8));
            if (i % 30 == 0)
            {
                // A platform with a ramp up to it.
                input.AddBox(at with { Y = 0.75f }, new Vector3(8, 1.5f, 8));
                input.AddBox(at + new Vector3(-6.9f, -0.05f, 0), new Vector3(6.5f, 0.3f, 3), Quat.Euler(0, 0, -13f));
                continue;
            }
            input.AddBox(at, size, Quat.Euler(0, (float)rnd.NextDouble() * 90f, 0));
        }
        return input;
    }

    /// <summary>Random points on the ground of the level, kept off the obstacles by the mesh.</summary>
    public static Vector3[] Points(NavMesh mesh, int count, int seed)
    {
        var rnd = new Random(seed);
        var list = new List<Vector3>();
        while (list.Count < count)
        {
            var p = new Vector3((float)(rnd.NextDouble() * 2 - 1) * (Half - 2), 0, (float)(rnd.NextDouble() * 2 - 1) * (Half - 2));
            if (mesh.SamplePosition(p, 1f, out var hit)) list.Add(hit.Position);
        }
        return list.ToArray();
    }
}
