using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Content;
using Brimvale.Engine.Hosting;
using Brimvale.Engine.Logging;
using Brimvale.Engine.Physics;

namespace Brimvale.Game.Tests.Combat;

/// <summary>A bare headless world for combat rules: characters made in code, frames stepped by hand.</summary>
internal sealed class CombatWorld : IDisposable
{
    private static readonly Lazy<ContentLibrary> Shipped = new(() =>
    {
        var dir = GameBootstrap.FindContentDir(null) ?? throw new InvalidOperationException("no content folder");
        var lib = ContentLibrary.Load(dir, GameBootstrap.ComponentAssemblies, out var errors);
        if (errors.Count > 0) throw new InvalidOperationException(string.Join("\n", errors));
        return lib;
    });

    public CombatWorld(int seed = 1, bool content = false)
    {
        World = new GameWorld(new GameWorldOptions { Seed = seed, LogSinks = [Log] });
        if (content) World.UseContent(Shipped.Value);
        Host = new HeadlessHost(World);
    }

    /// <summary>A template of the shipped content.</summary>
    public static Template Template(string name) => Shipped.Value.GetTemplate(name) ?? throw new InvalidOperationException($"no template {name}");

    /// <summary>A character with a status and a box body at a position.</summary>
    public StatusC Body(string name, string tag, Vector3 at, int health = 100, Action<StatusC>? setup = null)
    {
        var go = World.CreateObject(name);
        go.Tag = tag;
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>();
        var s = go.AddComponent<StatusC>();
        s.maxHealth = s.health = health;
        setup?.Invoke(s);
        return s;
    }

    /// <summary>Spawns an attack template and hands it the attacker's stats, as a spawner does.</summary>
    public BulletStatusC Attack(string template, Vector3 at, string side, GameObject? owner, int str = 0, int mag = 0, Quaternion? rotation = null)
    {
        var go = World.Spawn(Template(template), at, rotation ?? Quaternion.Identity);
        var c = go.GetComponent<BulletStatusC>()!;
        c.Setting(str, mag, side, owner);
        return c;
    }

    /// <summary>Puts a fixed damage on a carrier: no roll left.</summary>
    public static void Fixed(BulletStatusC c, int total, params int[] draws)
    {
        c.totalDamage = total;
        var queue = new Queue<int>(draws);
        c.Draw = (min, max) => queue.Count > 0 ? queue.Dequeue() : min;
    }

    public GameWorld World { get; }
    public HeadlessHost Host { get; }
    public MemoryLogSink Log { get; } = new();

    public void Frames(int n = 1) => Host.Run(n);

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>A character with a status, started (one frame run).</summary>
    public StatusC Character(string name = "Goblin", string tag = "Enemy", Action<StatusC>? setup = null)
    {
        var go = World.CreateObject(name);
        go.Tag = tag;
        var s = go.AddComponent<StatusC>();
        setup?.Invoke(s);
        Frames();
        return s;
    }

    /// <summary>A level controller with a kill target, started.</summary>
    public GamePlayHandler LevelController(int target)
    {
        var go = World.CreateObject("GameController");
        var h = go.AddComponent<GamePlayHandler>();
        h.GameCompletionScore = [target];
        Frames();
        return h;
    }

    /// <summary>Replaces the status's [0, 100) draws with these values, in order.</summary>
    public static void Draws(StatusC s, params int[] values)
    {
        var queue = new Queue<int>(values);
        s.PercentDraw = () => queue.Dequeue();
    }

    public void Dispose() => World.Dispose();
}
