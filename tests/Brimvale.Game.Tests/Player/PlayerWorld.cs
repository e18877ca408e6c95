using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Content;
using Brimvale.Engine.Hosting;
using Brimvale.Engine.Logging;
using Brimvale.Engine.Physics;

namespace Brimvale.Game.Tests.Player;

/// <summary>
/// The shipped Player template on a flat floor in a bare headless world (60 frames a second), with
/// a camera behind it. Keys are fed as the window would feed them.
/// </summary>
internal sealed class PlayerWorld : IDisposable
{
    private static readonly Lazy<ContentLibrary> Library = new(() =>
    {
        var dir = GameBootstrap.FindContentDir(null) ?? throw new InvalidOperationException("no content folder");
        return ContentLibrary.Load(dir, GameBootstrap.ComponentAssemblies, out _);
    });

    public PlayerWorld(string template = "Player", Vector3? at = null, bool floor = true)
    {
        World = new GameWorld(new GameWorldOptions { Seed = 1, LogSinks = [Log] });
        World.UseContent(Library.Value);
        Host = new HeadlessHost(World);
        if (floor) Floor(0f);
        var cam = World.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 6f, -8f);
        cam.Transform.LookAt(new Vector3(0f, 1f, 4f));
        Player = World.Spawn(template, at ?? Vector3.Zero) ?? throw new InvalidOperationException("no Player template");
        Frames(3);
    }

    public GameWorld World { get; }
    public HeadlessHost Host { get; }
    public MemoryLogSink Log { get; } = new();
    public GameObject Player { get; }

    public AttackTriggerC Attack => Player.GetComponent<AttackTriggerC>()!;
    public PlayerInputControllerC Mover => Player.GetComponent<PlayerInputControllerC>()!;
    public CharacterMotorC Motor => Player.GetComponent<CharacterMotorC>()!;
    public StatusC Status => Player.GetComponent<StatusC>()!;
    public float Now => World.Time.TimeSeconds;

    /// <summary>A 200 m square floor whose top is at <paramref name="height"/>.</summary>
    public GameObject Floor(float height, float size = 200f, Vector3? centre = null)
    {
        var g = World.CreateObject("Floor");
        g.Transform.Position = (centre ?? Vector3.Zero) + new Vector3(0f, height - 0.5f, 0f);
        g.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        return g;
    }

    /// <summary>An enemy-tagged goblin stand-in with a status and a capsule, facing the player.</summary>
    public StatusC Enemy(Vector3 at, int health = 100)
    {
        var go = World.CreateObject("Goblin");
        go.Tag = CombatTags.Enemy;
        go.Transform.Position = at;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.height = 1.6f;
        capsule.radius = 0.4f;
        capsule.center = new Vector3(0f, 0.8f, 0f);
        var s = go.AddComponent<StatusC>();
        s.maxHealth = s.totalMaxHealth = s.health = health;
        return s;
    }

    public void Frames(int n = 1) => Host.Run(n);
    public void Seconds(float s) => Host.RunSeconds(s);
    public void Press(string key) => World.Input.SetKey(key, true);
    public void Release(string key) => World.Input.SetKey(key, false);

    /// <summary>Key down for <paramref name="frames"/> frames, then up.</summary>
    public void Tap(string key, int frames = 2)
    {
        Press(key);
        Frames(frames);
        Release(key);
    }

    /// <summary>Runs frame by frame until the condition holds; the seconds it took, or NaN.</summary>
    public float Until(Func<bool> condition, float maxSeconds)
    {
        float start = Now;
        int frames = (int)MathF.Ceiling(maxSeconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            Frames();
            if (condition()) return Now - start;
        }
        return float.NaN;
    }

    public void Dispose() => World.Dispose();
}
