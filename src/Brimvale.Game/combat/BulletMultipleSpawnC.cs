using Brimvale.Engine.Content;

namespace Brimvale.Game;

/// <summary>
/// A volley launcher beside a damage carrier: every <see cref="continuousDelay"/> seconds it spawns
/// <see cref="spawnPrefab"/> at one of its spawn points (picked at random among those set) with the
/// carrier's side, shooter and attack, <see cref="continuous"/> times, then removes itself.
/// </summary>
public sealed class BulletMultipleSpawnC : Component
{
    public Template? spawnPrefab;
    public GameObject?[] randomSpawnPoint = new GameObject?[1];
    public int continuous = 3;
    public float continuousDelay = 0.5f;
    public bool setRotation;
    public string shooterTag = CombatTags.Player;
    public GameObject? shooter;
    public float wait;
    public int sp;
    public int playerAttack = 5;

    private readonly List<GameObject> points = new();

    protected override void Start()
    {
        if (setRotation) Transform.Rotation = Quat.Euler(0f, Transform.EulerAngles.Y, 0f);
        if (GetComponent<BulletStatusC>() is { } carrier)
        {
            shooterTag = carrier.shooterTag;
            shooter = carrier.shooter;
            playerAttack = carrier.playerAttack;
        }
        if (spawnPrefab is null) Log.Warning($"{this}: no spawnPrefab; its launches spawn nothing");
        foreach (var p in randomSpawnPoint)
            if (p.Exists()) points.Add(p);
    }

    protected override void Update()
    {
        if (wait >= continuousDelay)
        {
            SpawnBullet();
            wait = 0f;
        }
        else wait += Time.DeltaTime;
    }

    /// <summary>One launch; the last one removes the launcher.</summary>
    public void SpawnBullet()
    {
        // Points removed since (or never set) are skipped; with none left the launcher's own pose is used.
        points.RemoveAll(static p => !p.Exists());
        var from = points.Count > 0 ? points[World.Random.Range(0, points.Count)].Transform : Transform;
        if (spawnPrefab is not null)
        {
            var shot = World.Spawn(spawnPrefab, from.Position, from.Rotation);
            shot.GetComponent<BulletStatusC>()?.Setting(playerAttack, playerAttack, shooterTag, shooter);
        }
        sp++;
        if (sp >= continuous) Destroy(GameObject);
    }
}
