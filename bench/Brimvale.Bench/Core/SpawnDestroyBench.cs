using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimvale.Engine;
using Brimvale.Engine.Content;

namespace Brimvale.Bench.Core;

/// <summary>
/// One frame in which 8 copies of a 10-object template are spawned and the 8 spawned the frame
/// before are destroyed, in levels of 1k, 4k and 16k objects. The cost should not depend on the
/// level's size. Without <see cref="Pooled"/> the bytes are those of the 80 new objects and their
/// components (a spawn builds fresh objects); the lists, index and destroy bookkeeping add nothing.
/// With it the template is a pooled one: the copies destroyed a frame earlier are put back to the
/// template's state and used again, and the frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 15)]
public class SpawnDestroyBench
{
    private string dir = "";
    private GameWorld world = null!;
    private Template shot = null!;
    private readonly GameObject[] live = new GameObject[8];
    private int frame;

    [Params(1_000, 4_000, 16_000)]
    public int Objects;

    [Params(false, true)]
    public bool Pooled;

    [GlobalSetup]
    public void Setup()
    {
        dir = FlatLevel.WriteContent();
        world = new GameWorld();
        world.UseContent(FlatLevel.Load(dir));
        shot = world.Content()!.GetTemplate(Pooled ? "PooledShot" : "Shot")!;
        FlatLevel.Fill(world, Objects);
        for (int i = 0; i < 200; i++) SpawnAndDestroyFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    [Benchmark]
    public void SpawnAndDestroyFrame()
    {
        frame++;
        for (int i = 0; i < live.Length; i++)
        {
            if (live[i] is not null) world.Destroy(live[i]);
            live[i] = world.Spawn(shot, new Vector3(i, 1, frame % 50), Quaternion.Identity);
        }
        world.Frame(1f / 60f);
    }
}

/// <summary>
/// The same frame with the copies taken from a pool: 8 inactive copies are switched on (Awake or
/// OnEnable, Start, into the hook lists and the tag index) and the 8 from the frame before are
/// switched off. This is the bookkeeping a spawn and a destroy share, and it allocates nothing.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 15)]
public class PooledSpawnBench
{
    private string dir = "";
    private GameWorld world = null!;
    private GameObject[] pool = [];
    private int frame;

    [Params(1_000, 4_000, 16_000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        dir = FlatLevel.WriteContent();
        world = new GameWorld();
        world.UseContent(FlatLevel.Load(dir));
        var shot = world.Content()!.GetTemplate("Shot")!;
        FlatLevel.Fill(world, Objects);
        pool = new GameObject[16];
        for (int i = 0; i < pool.Length; i++)
        {
            pool[i] = world.Spawn(shot, new Vector3(i, 1, 0), Quaternion.Identity);
            pool[i].SetActive(false);
        }
        for (int i = 0; i < 200; i++) ActivateAndDeactivateFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    [Benchmark]
    public void ActivateAndDeactivateFrame()
    {
        int on = (frame & 1) * 8, off = 8 - on;
        frame++;
        for (int i = 0; i < 8; i++)
        {
            pool[off + i].SetActive(false);
            var go = pool[on + i];
            go.Transform.LocalPosition = new Vector3(i, 1, frame % 50);
            go.SetActive(true);
        }
        world.Frame(1f / 60f);
    }
}
