using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimvale.Engine;
using Brimvale.Engine.Content;
using Brimvale.Engine.Physics;
using Brimvale.Game;

namespace Brimvale.Bench.Player;

/// <summary>
/// One frame (1/60 s) of the shipped hero alone on a floor: its status, attack component, movement
/// controller, motor, clip locomotion and model, with the physics under it. <see cref="Busy"/> true
/// holds W, Shift and Fire1 (sprinting and swinging the combo over and over; stamina is topped up),
/// false leaves the hero standing.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class PlayerFrameBench
{
    private GameWorld world = null!;
    private PlayerInputControllerC mover = null!;
    private Transform hero = null!;

    [Params(true, false)]
    public bool Busy;

    [GlobalSetup]
    public void Setup()
    {
        var library = ContentLibrary.Load(FindContent(), GameBootstrap.ComponentAssemblies, out _);
        world = new GameWorld(new GameWorldOptions { Seed = 1 });
        world.UseContent(library);
        var floor = world.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(4000f, 1f, 4000f);
        var player = world.Spawn("Player", Vector3.Zero) ?? throw new InvalidOperationException("no Player template");
        mover = player.GetComponent<PlayerInputControllerC>()!;
        hero = player.Transform;
        if (Busy)
        {
            world.Input.SetKey("W", true);
            world.Input.SetKey("LeftShift", true);
            world.Input.SetKey("Fire1", true);
        }
        for (int i = 0; i < 120; i++) world.Frame(1f / 60f);
    }

    [Benchmark]
    public void HeroFrame()
    {
        mover.stamina = mover.maxStamina;
        // Running on for minutes: back to the far end of the floor before reaching its edge.
        if (hero.Position.Z > 1500f) hero.Position = new Vector3(hero.Position.X, hero.Position.Y, -1500f);
        world.Frame(1f / 60f);
    }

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
