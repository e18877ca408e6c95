using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Content;

namespace Brimvale.Bench.Core;

/// <summary>A piece of scenery: no per-frame hook, like walls, props and markers.</summary>
public sealed class BenchProp : Component
{
    public int kind;
    protected internal override void ResetForReuse() => kind = 0;
}

/// <summary>Moves a spawned thing along: it takes part in Update and LateUpdate.</summary>
public sealed class BenchProjectile : Component
{
    public float speed = 4f;
    protected internal override void Update() => Transform.LocalPosition += new Vector3(0, 0, speed * Time.DeltaTime);
    protected internal override void LateUpdate() => speed *= 0.999f;
    protected internal override void ResetForReuse() => speed = 4f;
}

public sealed class BenchPlayerMarker : Component { }

/// <summary>
/// Levels of a given size for the flat-cost benchmarks: N objects as N / 10 props of ten objects
/// each (a root with nine children, depth up to 3), and a 10-object "Shot" template whose root and
/// one child update every frame ("PooledShot": the same, pooled). Content is written to a temporary folder.
/// </summary>
internal static class FlatLevel
{
    public static string WriteContent()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brimvale-flat-bench-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        Directory.CreateDirectory(Path.Combine(dir, "templates"));
        File.WriteAllText(Path.Combine(dir, "build.json"), "{\"scenes\": [\"Empty\"]}");
        File.WriteAllText(Path.Combine(dir, "scenes", "Empty.json"), "{\"objects\": []}");
        File.WriteAllText(Path.Combine(dir, "templates", "Shot.json"), """
            { "name": "Shot", "tag": "Shot", "components": [ {"type": "BenchProjectile"} ], "children": [
              { "name": "Body", "components": [ {"type": "BenchProjectile", "speed": 1} ], "children": [
                { "name": "Glow" }, { "name": "Trail", "children": [ {"name": "T1"}, {"name": "T2"}, {"name": "T3"} ] } ] },
              { "name": "Shadow" }, { "name": "Sound" }, { "name": "Hit", "components": [ {"type": "BenchProp"} ] } ] }
            """);
        File.WriteAllText(Path.Combine(dir, "templates", "PooledShot.json"),
            File.ReadAllText(Path.Combine(dir, "templates", "Shot.json")).Replace("\"name\": \"Shot\",", "\"name\": \"PooledShot\", \"pooled\": true,"));
        return dir;
    }

    public static ContentLibrary Load(string dir)
    {
        var library = ContentLibrary.Load(dir, [typeof(FlatLevel).Assembly], out var errors);
        if (errors.Count > 0) throw new InvalidOperationException(string.Join("\n", errors));
        return library;
    }

    /// <summary>Fills the active scene with <paramref name="objects"/> scenery objects (a multiple of ten).</summary>
    public static void Fill(GameWorld world, int objects)
    {
        for (int g = 0; g < objects / 10; g++)
        {
            var root = world.CreateObject("Prop" + g);
            root.Transform.LocalPosition = new Vector3(g % 100, 0, g / 100);
            root.AddComponent<BenchProp>().kind = g;
            var a = world.CreateObject("A", root.Transform);
            var b = world.CreateObject("B", a.Transform);
            for (int k = 0; k < 3; k++) world.CreateObject("Leaf", b.Transform).AddComponent<BenchProp>();
            for (int k = 0; k < 4; k++) world.CreateObject("Side", root.Transform);
        }
    }
}
