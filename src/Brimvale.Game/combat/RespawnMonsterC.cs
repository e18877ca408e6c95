using System.Collections;
using System.Numerics;
using Brimvale.Engine.Content;
using Brimvale.Engine.Routines;

namespace Brimvale.Game;

/// <summary>
/// On a death body: after <see cref="delay"/> seconds a fresh <see cref="enemy"/> comes back at a
/// random object tagged <see cref="pointName"/> (up to <see cref="randomPoint"/> away on its positive
/// x and z sides), named like the template; the body goes a second later. With no such point in
/// the level nothing comes back and the body goes <see cref="delay"/> + 1 seconds after it came.
/// </summary>
public sealed class RespawnMonsterC : Component
{
    public Template? enemy;
    public string pointName = "SpawnPoint";
    public float delay = 3f;
    public float randomPoint = 10f;

    /// <summary>The monster this body brought back, once it has (for tests and the console).</summary>
    public GameObject? respawned;

    protected override void Awake() => StartRoutine(Respawn());

    private IEnumerator Respawn()
    {
        var points = new List<GameObject>();
        if (!string.IsNullOrEmpty(pointName)) World.FindAllWithTag(pointName, points);
        if (points.Count == 0)
        {
            Destroy(GameObject, MathF.Max(0f, delay) + 1f);
            yield break;
        }
        var point = points[World.Random.Range(0, points.Count)];
        if (delay > 0f) yield return new WaitSeconds(delay);
        if (enemy is not null && point.Exists())
        {
            float spread = MathF.Max(0f, randomPoint);
            var t = point.Transform;
            var at = t.Position + new Vector3(World.Random.Range(0f, spread), 0f, World.Random.Range(0f, spread));
            var copy = World.Spawn(enemy, at, t.Rotation);
            if (copy is not null)
            {
                copy.Name = enemy.Name;
                respawned = copy;
            }
        }
        Destroy(GameObject, 1f);
    }
}
