using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimvale.Engine;
using Brimvale.Engine.Content;
using Brimvale.Game;

namespace Brimvale.Bench.Combat;

/// <summary>
/// A busy fight on the shipped content: 60 goblins in a grid, each struck by a slash every
/// third frame (20 hits a frame), so popups, hit sparks and health bars pile up to their steady
/// state while the frame runs contacts, damage, the popup glide and the GUI pass.
/// </summary>
[MemoryDiagnoser]
public class CombatBench
{
    private const int Goblins = 60;
    private GameWorld world = null!;
    private Template slash = null!;
    private readonly List<StatusC> targets = new();
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        var dir = GameBootstrap.FindContentDir(null) ?? throw new InvalidOperationException("no content folder");
        var library = ContentLibrary.Load(dir, GameBootstrap.ComponentAssemblies, out _);
        world = new GameWorld(new GameWorldOptions { Seed = 1 });
        world.Screen.Width = 1280;
        world.Screen.Height = 720;
        world.UseContent(library);
        var cam = world.Spawn(library.GetTemplate("CameraRig")!, new Vector3(0, 12, -30));
        cam.GetComponent<ARPGcameraC>()!.Enabled = false;
        cam.Transform.LookAt(Vector3.Zero);
        var goblin = library.GetTemplate("Goblin")!;
        for (int i = 0; i < Goblins; i++)
        {
            var g = world.Spawn(goblin, new Vector3((i % 10) * 3f - 15f, 0, (i / 10) * 3f));
            var s = g.GetComponent<StatusC>()!;
            s.maxHealth = s.health = int.MaxValue;
            targets.Add(s);
        }
        slash = library.GetTemplate("Slash")!;
        for (int i = 0; i < 120; i++) Step(); // popups and sparks at their steady state
    }

    private void Step()
    {
        for (int i = frame % 3; i < targets.Count; i += 3)
        {
            var c = world.Spawn(slash, targets[i].Transform.Position + Vector3.UnitY, Quaternion.Identity).GetComponent<BulletStatusC>()!;
            c.Setting(20, 0, "Player", null);
        }
        frame++;
        world.Frame(1f / 60f);
    }

    [Benchmark]
    public void FightFrame() => Step();

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();
}
