using System.Collections;
using System.Numerics;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Content;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Routines;

namespace Brimvale.Game;

/// <summary>
/// An attack object that flies out, settles (at a "Wall" or "Enemy" it touches, or after
/// <see cref="startDelay"/>), locks on to the nearest opponent within <see cref="radius"/>, turns to
/// it and fires volleys of <see cref="bullet1"/> for <see cref="duration"/> seconds, then ends. It
/// takes its side and shooter from the damage carrier beside it.
///
/// Every shot needs a live shooter and a locked target (or <see cref="lockon"/> off); a shooter
/// without a status fires with 0 attack, and a turret without <see cref="bullet1"/> only idles.
/// </summary>
public sealed class TurretC : Component
{
    /// <summary>Height difference between muzzle and target above which the aim point is raised.</summary>
    public const float AimThreshold = 0.3f;

    public float startDelay = 1f;
    public float speed = 20f;
    public float radius = 20f;
    public Transform? attackPoint;
    public Transform? lockTarget;
    public bool lockon = true;
    public float duration = 10f;
    public float attackDelay = 1f;
    public int continous = 3;
    public float continueDelay = 0.2f;
    public Template? bullet1;
    public Template? destroyEffect;
    public int str;
    public int matk;
    public GameObject? shooter;
    public string shooterTag = CombatTags.Player;
    public string targetTag = CombatTags.Enemy;
    /// <summary>0 flying, 1 settled.</summary>
    public int state;
    public Vector3 relativeDirection = Vector3.UnitZ;
    public float rotateSpeed = 40f;
    public GameObject? mainModel;
    public string idleAnim = "";
    public string attackAnim = "";
    public string spawnAnim = "";
    public Template? attackEffect;
    public bool lockYAxis;
    public float aimUpward = 0.8f;

    /// <summary>Shots fired over the turret's life.</summary>
    public int shotsFired;

    private BulletStatusC? carrier;
    private readonly List<Collider> nearby = new();

    protected override void Awake()
    {
        carrier = GetComponent<BulletStatusC>();
        if (attackPoint is null) attackPoint = Transform;
        if (!mainModel.Exists()) mainModel = GameObject;
        if (lockYAxis) Transform.Rotation = Quat.Euler(0f, Transform.EulerAngles.Y, 0f);
    }

    protected override void Start()
    {
        if (bullet1 is null) Log.Warning($"{this}: no bullet1; it never fires");
        StartRoutine(Activate());
    }

    private IEnumerator Activate()
    {
        if (!string.IsNullOrEmpty(spawnAnim) && Clips() is { } clips && clips.GetState(spawnAnim) is { } spawn)
        {
            clips.Play(spawnAnim);
            yield return new WaitSeconds(spawn.length);
        }
        yield return new WaitSeconds(startDelay);
        state = 1;
        if (carrier is not null)
        {
            shooter = carrier.shooter;
            shooterTag = carrier.shooterTag;
        }
        var status = shooter.Exists() ? shooter.GetComponent<StatusC>() : null;
        if (status is not null)
        {
            str = status.atk;
            matk = status.matk;
        }
        targetTag = shooterTag is CombatTags.Player or CombatTags.Ally ? CombatTags.Enemy : CombatTags.Player;
        // Look once now, so a foe already in reach is fired at from the first volley instead of
        // after a whole attackDelay of aiming at it.
        if (lockon) FindTarget();
        StartRoutine(Fire());
        yield return new WaitSeconds(duration);
        if (destroyEffect is not null) World.Spawn(destroyEffect, Transform.Position, Transform.Rotation);
        Destroy(GameObject);
    }

    private IEnumerator Fire()
    {
        if (World.Shared<GlobalConditions>().freezeAll) yield break;
        while (true)
        {
            int shots = 0;
            while (shots < continous && bullet1 is not null && shooter.Exists() && (Live(lockTarget) || !lockon))
            {
                PlayClip(attackAnim);
                var muzzle = Live(attackPoint) ? attackPoint : Transform;
                if (attackEffect is not null) World.Spawn(attackEffect, muzzle.Position, muzzle.Rotation);
                var shot = World.Spawn(bullet1, muzzle.Position, muzzle.Rotation);
                shot.GetComponent<BulletStatusC>()?.Setting(str, matk, shooterTag, shooter);
                shots++;
                shotsFired++;
                // A wait of 0 still gives the frame back (the routine resumes next frame).
                yield return new WaitSeconds(continueDelay);
            }
            PlayClip(idleAnim);
            yield return new WaitSeconds(attackDelay);
        }
    }

    protected override void Update()
    {
        if (!lockon) return;
        if (state == 0)
        {
            Transform.Position += Quat.Rotate(Transform.Rotation, relativeDirection) * speed * Time.DeltaTime;
            return;
        }
        FindTarget();
        if (!Live(lockTarget)) return;
        var to = lockTarget.Position;
        if (lockYAxis)
        {
            var flat = to - Transform.Position;
            flat.Y = 0f;
            if (Quat.LookRotation(flat) is { } look)
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Math.Clamp(rotateSpeed * Time.DeltaTime, 0f, 1f));
        }
        else if (Vector3.DistanceSquared(to, Transform.Position) > 1e-6f)
        {
            Transform.LookAt(to);
        }
        if (!Live(attackPoint)) return;
        var aim = to;
        if (MathF.Abs(attackPoint.Position.Y - aim.Y) > AimThreshold) aim.Y += aimUpward;
        if (Vector3.DistanceSquared(aim, attackPoint.Position) > 1e-6f) attackPoint.LookAt(aim);
    }

    /// <summary>The nearest collider tagged <see cref="targetTag"/> within <see cref="radius"/>; no change when there is none.</summary>
    private void FindTarget()
    {
        var own = Transform.Position;
        World.GetSystem<PhysicsWorld>().OverlapSphere(own, radius, nearby);
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var c in nearby)
        {
            var go = c.GameObject;
            if (go.Tag != targetTag || go.IsDestroyRequested) continue;
            float d = Vector3.Distance(go.Transform.Position, own);
            if (d < bestDistance) { bestDistance = d; best = go.Transform; }
        }
        nearby.Clear();
        if (best is not null) lockTarget = best;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (state == 0 && other.GameObject.Tag is CombatTags.Wall or CombatTags.Enemy) state = 1;
    }

    private void PlayClip(string name)
    {
        if (string.IsNullOrEmpty(name) || Clips() is not { } clips || clips.GetState(name) is null) return;
        clips.Play(name);
    }

    private Animation? Clips() => mainModel.Exists() ? mainModel.GetComponent<Animation>() : null;

    private static bool Live([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Transform? t) => t is not null && t.GameObject.Exists();
}
