/*
 * Times two ways of finding one object in levels of growing size. Setup fills the scenery first
 * and creates the player after it, then runs a frame and calls both lookups once, so a broken
 * lookup stops the run instead of being timed.
 */
using BenchmarkDotNet.Attributes;
using Brimvale.Engine;

namespace Brimvale.Bench.Core;

/// <summary>An enemy looking up the player: by tag and by component type, the player last in scene order.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class FindBench
{
    private GameWorld world = null!;

    [Params(1_000, 4_000, 16_000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        world = new GameWorld();
        // Fill works in whole groups of ten, so 1,000 gives 990 scenery objects, plus the three
        // created below.
        FlatLevel.Fill(world, Objects - 10);
        var group = world.CreateObject("Players");
        var player = world.CreateObject("Player", world.CreateObject("Rig", group.Transform).Transform);
        player.Tag = "Player";
        player.AddComponent<BenchPlayerMarker>();
        world.Frame(1f / 60f);
        if (FindWithTag() != player || FindObjectOfType() is null) throw new InvalidOperationException("player not found");
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public GameObject? FindWithTag() => world.FindWithTag("Player");

    [Benchmark]
    public BenchPlayerMarker? FindObjectOfType() => world.FindObjectOfType<BenchPlayerMarker>();
}
