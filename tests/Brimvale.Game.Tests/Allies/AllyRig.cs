using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Physics;
using Brimvale.Game.Tests.Enemies;

namespace Brimvale.Game.Tests.Allies;

/// <summary>
/// A companion, its master and its enemies on the enemy arena's floor: frames of exactly 1/60 s,
/// so every wait is counted on a fake clock; the ally's attack is the probe that records when
/// each copy was spawned.
/// </summary>
internal sealed class AllyRig : IDisposable
{
    public readonly EnemyRig Arena = new(floor: 200f);

    public GameWorld World => Arena.World;
    public double Now => Arena.Now;

    public GameObject Master(Vector3 at) => Arena.Target(at, "Player");

    /// <summary>A companion with a status and a controller; three strike clips unless told otherwise.</summary>
    public AIfriendC Ally(Vector3 at, GameObject? master, int strikes = 3, Action<AIfriendC>? setup = null)
    {
        var go = World.CreateObject("Ally");
        go.Transform.Position = at;
        var status = go.AddComponent<StatusC>();
        status.maxHealth = status.health = 100;
        go.AddComponent<CharacterController>().center = new Vector3(0, 1, 0);
        var ai = go.AddComponent<AIfriendC>();
        ai.master = master;
        ai.attackPrefab = Arena.Probe;
        ai.attackAnimation = new AnimationClip?[strikes];
        setup?.Invoke(ai);
        return ai;
    }

    /// <summary>An enemy-tagged body with a status and no brain: it stands where it is put.</summary>
    public GameObject Enemy(Vector3 at, string name = "Foe")
    {
        var go = World.CreateObject(name);
        go.Tag = CombatTags.Enemy;
        go.Transform.Position = at;
        go.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
        var s = go.AddComponent<StatusC>();
        s.maxHealth = s.health = 1000;
        return go;
    }

    public void Frames(int n) => Arena.Frames(n);
    public void Run(float seconds) => Arena.Run(seconds);
    public bool RunUntil(Func<bool> done, float maxSeconds) => Arena.RunUntil(done, maxSeconds);
    public List<double> Spawns => Arena.Shots.Times;

    public void Dispose() => Arena.Dispose();
}
