using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Brimvale.Engine;
using Brimvale.Engine.Content;

namespace Brimvale.Bench.Content;

public sealed class BenchResist
{
    public int fire = 100;
    public int ice = 100;
}

public sealed class BenchMover : Component
{
    public float speed = 1f;
    public Vector3 direction;
    public bool loop;
    protected internal override void Update() => Transform.LocalPosition += direction * (speed * Time.DeltaTime);
}

public sealed class BenchHealth : Component
{
    public int maxHealth = 10;
    public BenchResist resist = new();
    public int health;
    protected internal override void Awake() => health = maxHealth;
}

public sealed class BenchLabel : Component
{
    public string label = "";
    public Color tint = Color.White;
}

public sealed class BenchLink : Component
{
    public Transform? target;
    public BenchHealth? health;
}

public sealed class BenchLoot : Component
{
    public int[] items = [];
    public float chance = 0.5f;
    protected internal override void Start() => chance *= 1f;
}

/// <summary>Generated content: a scene of 2,000 objects × 5 components and a 20-object template.</summary>
internal static class BenchContent
{
    public static string Write()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brimvale-content-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        Directory.CreateDirectory(Path.Combine(dir, "templates"));
        File.WriteAllText(Path.Combine(dir, "build.json"), "{\"scenes\": [\"Big\"]}");

        // 200 roots, each with 9 children: 2,000 objects, each with the five components.
        var sb = new StringBuilder("{\"objects\": [\n");
        for (int r = 0; r < 200; r++)
        {
            if (r > 0) sb.Append(",\n");
            sb.Append($"{{\"name\": \"Root{r}\", \"position\": [{r}, 0, 0], {Components($"Root{r}", r)}, \"children\": [");
            for (int c = 0; c < 9; c++)
            {
                if (c > 0) sb.Append(',');
                sb.Append($"{{\"name\": \"C{c}\", \"position\": [0, {c}, 0], {Components($"Root{r}/C{Math.Max(0, c - 1)}", r * 10 + c)}}}");
            }
            sb.Append("]}");
        }
        sb.Append("\n]}");
        File.WriteAllText(Path.Combine(dir, "scenes", "Big.json"), sb.ToString());

        // The template: a root, 4 limbs with 3 parts each, 3 extras: 20 objects, internal references.
        var t = new StringBuilder($"{{\"name\": \"Unit\", {Components(".", 1, template: true)}, \"children\": [");
        for (int l = 0; l < 4; l++)
        {
            if (l > 0) t.Append(',');
            t.Append($"{{\"name\": \"Limb{l}\", {Components(".", l, template: true)}, \"children\": [");
            for (int p = 0; p < 3; p++)
            {
                if (p > 0) t.Append(',');
                t.Append($"{{\"name\": \"Part{p}\", \"components\": [{{\"type\": \"BenchLink\", \"target\": {{\"ref\": \"Limb{l}\"}}, \"health\": {{\"ref\": \".\"}}}}, {{\"type\": \"BenchLabel\", \"label\": \"p{p}\"}}]}}");
            }
            t.Append("]}");
        }
        for (int e = 0; e < 3; e++) t.Append($",{{\"name\": \"Extra{e}\", \"components\": [{{\"type\": \"BenchMover\", \"speed\": {e}}}]}}");
        t.Append("]}");
        File.WriteAllText(Path.Combine(dir, "templates", "Unit.json"), t.ToString());
        return dir;
    }

    private static string Components(string linkPath, int i, bool template = false) =>
        "\"components\": [" +
        $"{{\"type\": \"BenchMover\", \"speed\": {i % 7 + 0.5}, \"direction\": [1, 0, {i % 3}], \"loop\": true}}," +
        $"{{\"type\": \"BenchHealth\", \"maxHealth\": {i % 50 + 1}, \"resist\": {{\"fire\": {i % 100}}}}}," +
        $"{{\"type\": \"BenchLabel\", \"label\": \"obj{i}\", \"tint\": \"#FF8040\"}}," +
        $"{{\"type\": \"BenchLink\", \"target\": {{\"ref\": \"{linkPath}\"}}, \"health\": {{\"ref\": \"{linkPath}\"}}}}," +
        $"{{\"type\": \"BenchLoot\", \"items\": [{i % 5}, 2, 3], \"chance\": 0.25}}" +
        "]";

    public static ContentLibrary Load(string dir)
    {
        var library = ContentLibrary.Load(dir, [typeof(BenchContent).Assembly], out var errors);
        if (errors.Count > 0) throw new InvalidOperationException(string.Join("\n", errors));
        return library;
    }
}

/// <summary>
/// Loading and starting the 2,000-object scene: read, parse, check, compile, build, Awake, Start.
/// Eight warm-up iterations: the JIT and the GC take about a hundred loads to settle, and fewer
/// would measure start-up instead (a cold first load in a fresh process is about 0.3 s, mostly JIT).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 8, iterationCount: 5)]
public class ContentSceneBench
{
    private string dir = "";
    private ContentLibrary library = null!;

    [GlobalSetup]
    public void Setup()
    {
        dir = BenchContent.Write();
        library = BenchContent.Load(dir);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, recursive: true);

    /// <summary>From the files on disk to the first frame after Start.</summary>
    [Benchmark]
    public int LoadAndStartScene()
    {
        var lib = BenchContent.Load(dir);
        return StartIn(lib);
    }

    /// <summary>The same scene from a library loaded earlier (a scene change at run time).</summary>
    [Benchmark]
    public int StartSceneFromLoadedLibrary() => StartIn(library);

    private static int StartIn(ContentLibrary lib)
    {
        using var world = new GameWorld();
        world.UseContent(lib);
        world.Scenes.LoadScene("Big");
        world.Frame(1f / 60f); // the load happens at the end of this frame
        world.Frame(1f / 60f); // Start runs at the beginning of this one
        if (world.Scenes.ActiveName != "Big") throw new InvalidOperationException("scene did not load");
        return world.Scenes.Active.RootObjects.Count;
    }
}

/// <summary>Spawning one 20-object template (52 components, internal references), after the first spawn.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 5, invocationCount: 4096)]
public class ContentSpawnBench
{
    private string dir = "";
    private GameWorld world = null!;
    private Template unit = null!;
    private readonly List<GameObject> spawned = new();

    [GlobalSetup]
    public void Setup()
    {
        dir = BenchContent.Write();
        var library = BenchContent.Load(dir);
        world = new GameWorld();
        world.UseContent(library);
        unit = library.GetTemplate("Unit")!;
        world.Destroy(world.Spawn(unit, Vector3.Zero)); // the first spawn
        world.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    [IterationCleanup]
    public void DestroySpawned()
    {
        foreach (var go in spawned) world.Destroy(go);
        spawned.Clear();
        world.Frame(1f / 60f);
    }

    [Benchmark]
    public GameObject SpawnTemplate()
    {
        var go = world.Spawn(unit, new Vector3(1, 2, 3), Quaternion.Identity);
        spawned.Add(go);
        return go;
    }
}
