using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Content;
using Brimvale.Engine.Logging;
using Brimvale.Engine.Navigation;
using Brimvale.Engine.Physics;
using Brimvale.Game;

namespace Brimvale.Game.Tests.Enemies;

/// <summary>Counts the attack objects an enemy spawns: the probe template records when each copy woke.</summary>
public sealed class ProbeShot : Component
{
    protected override void Awake() => World.Shared<ProbeLog>().Spawned(this);
}

public sealed class ProbeLog
{
    public readonly List<double> Times = new();
    public readonly List<GameObject> Shots = new();

    public void Spawned(ProbeShot shot)
    {
        Times.Add(shot.World.Time.TimeAsDouble);
        Shots.Add(shot.GameObject);
    }
}

/// <summary>
/// A small arena for one or two enemies: a floor (its top at y = 0) baked into a navigation mesh,
/// an optional wall, a player-tagged target with a character controller, and a probe attack
/// template whose copies record their spawn time.
/// </summary>
internal sealed class EnemyRig : IDisposable
{
    public const float Dt = 1f / 60f;
    private static readonly string ContentDir = WriteContent();

    public readonly MemoryLogSink Log = new();
    public readonly GameWorld World;
    public readonly Template Probe;

    public EnemyRig(float floor = 40f, Action<GameWorld, List<GameObject>>? level = null)
    {
        World = new GameWorld(new GameWorldOptions { LogSinks = [Log] });
        var library = ContentLibrary.Load(ContentDir, [typeof(GameBootstrap).Assembly, typeof(ProbeShot).Assembly], out var errors);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        Probe = library.GetTemplate("Probe")!;
        World.Scenes.Source = new CodeSceneSource().Add("Arena", (w, roots) =>
        {
            roots.Add(Box(w, "Floor", new Vector3(0, -0.5f, 0), new Vector3(floor, 1, floor)));
            level?.Invoke(w, roots);
        });
        World.Scenes.SetBuildList(["Arena"]);
        World.Scenes.LoadScene("Arena");
        World.Frame(Dt);
    }

    public ProbeLog Shots => World.Shared<ProbeLog>();

    public static GameObject Box(GameWorld w, string name, Vector3 at, Vector3 size, string tag = "Untagged")
    {
        var go = w.CreateDetached(name);
        go.Tag = tag;
        go.Transform.LocalPosition = at;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>A player-tagged character (a controller, no movement of its own).</summary>
    public GameObject Target(Vector3 at, string tag = "Player")
    {
        var go = World.CreateObject(tag);
        go.Tag = tag;
        go.Transform.Position = at;
        var cc = go.AddComponent<CharacterController>();
        cc.center = new Vector3(0, 1, 0);
        return go;
    }

    /// <summary>An enemy with a status, a character controller, an agent when it is the navigation AI, and the AI.</summary>
    public T Enemy<T>(Vector3 at, Action<T>? setup = null, int health = 100) where T : EnemyAi, new()
    {
        var go = World.CreateObject("Enemy");
        go.Transform.Position = at;
        var status = go.AddComponent<StatusC>();
        status.maxHealth = 100;
        status.health = health;
        go.AddComponent<CharacterController>().center = new Vector3(0, 1, 0);
        if (typeof(T) == typeof(AiNavMesh)) go.AddComponent<NavMeshAgent>();
        var ai = go.AddComponent<T>();
        ai.bulletPrefab = Probe;
        setup?.Invoke(ai);
        return ai;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Frame(Dt);
    }

    public void Run(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    /// <summary>Runs until the condition holds; false when it never did within the time.</summary>
    public bool RunUntil(Func<bool> done, float maxSeconds)
    {
        for (float t = 0; t < maxSeconds; t += Dt)
        {
            World.Frame(Dt);
            if (done()) return true;
        }
        return false;
    }

    public double Now => World.Time.TimeAsDouble;

    public GameObject Object(string name) => World.Find(name) ?? throw new InvalidOperationException($"no {name}");

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    public void Dispose() => World.Dispose();

    private static string WriteContent()
    {
        var dir = Path.Combine(Path.GetTempPath(), "brimvale-enemy-rig-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(dir, "templates"));
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "build.json"), """{ "scenes": ["Empty"] }""");
        File.WriteAllText(Path.Combine(dir, "scenes", "Empty.json"), """{ "objects": [] }""");
        File.WriteAllText(Path.Combine(dir, "templates", "Probe.json"), """{ "components": [ { "type": "ProbeShot" } ] }""");
        return dir;
    }
}
