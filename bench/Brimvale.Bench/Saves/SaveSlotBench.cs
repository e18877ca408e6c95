using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimvale.Engine;
using Brimvale.Engine.Content;
using Brimvale.Engine.Physics;
using Brimvale.Game;

namespace Brimvale.Bench.Saves;

/// <summary>
/// The frame work of the save menu on the shipped hero: writing a whole slot (about 1300 keys
/// into the preferences, in one batch) and the menu's load of it in the same scene (stats, bag,
/// equipment, quests, skills, event variables, position). The file itself is written on a
/// background thread after the frame, so neither includes disk time.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class SaveSlotBench
{
    private GameWorld world = null!;
    private SaveLoadC menu = null!;
    private StatusC status = null!;

    [GlobalSetup]
    public void Setup()
    {
        var library = ContentLibrary.Load(FindContent(), GameBootstrap.ComponentAssemblies, out _);
        world = new GameWorld(new GameWorldOptions { Seed = 1 });
        world.UseContent(library);
        world.Spawn("Database", Vector3.Zero);
        var floor = world.CreateObject("Floor");
        floor.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
        var player = world.Spawn("Player", new Vector3(0f, 1f, 0f)) ?? throw new InvalidOperationException("no Player template");
        for (int i = 0; i < 10; i++) world.Frame(1f / 60f);
        menu = player.GetComponent<SaveLoadC>()!;
        status = player.GetComponent<StatusC>()!;
        menu.SaveData();
    }

    [Benchmark]
    public void SaveSlot()
    {
        status.atk++; // a change in every save, as in play
        menu.SaveData();
    }

    [Benchmark]
    public void LoadSlot() => menu.LoadData();

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    private static string FindContent()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
            }
        throw new InvalidOperationException("no content folder above the benchmark");
    }
}
