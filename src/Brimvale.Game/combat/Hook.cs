using System.Collections;
using System.Numerics;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Content;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Routines;

namespace Brimvale.Game;

/// <summary>
/// A flying hook beside a damage carrier: it grabs the first opponent it touches and drags it to
/// the shooter at <see cref="hookSpeed"/>, until the opponent is within 1 unit, <see cref="hookDuration"/>
/// has passed, or the hook's own <see cref="duration"/> ends. Its carrier must penetrate (else the
/// carrier's hit would end the hook at the grab); the content check says so.
/// </summary>
public sealed class Hook : Component, IContentChecked
{
    /// <summary>The pull ends when the grabbed opponent is this near the shooter.</summary>
    public const float ReachDistance = 1f;
    /// <summary>Animation layer of the shooter's pull clip.</summary>
    public const int PullLayer = 17;

    public float hookDuration = 3f;
    public float hookSpeed = 8f;
    public GameObject? target;
    public string shooterTag = CombatTags.Player;
    public GameObject? shooter;
    public bool penetrate;
    public Vector3 relativeDirection = Vector3.UnitZ;
    public float duration = 1f;
    public float speed = 20f;
    public AnimationClip? pullAnimation;
    public GameObject? mainModel;
    public Template? hitEffect;
    /// <summary>0 flying, 1 pulling, 2 done.</summary>
    public int state;

    public void CheckContent(List<(string Field, string Problem)> problems)
    {
        var carrier = GetComponent<BulletStatusC>();
        if (carrier is null) problems.Add(("", "a Hook needs a BulletStatusC on the same object"));
        else if (!carrier.penetrate) problems.Add(("", "the BulletStatusC beside a Hook must have penetrate set, or its hit destroys the hook at the grab"));
    }

    protected override void Start()
    {
        if (GetComponent<BulletStatusC>() is { } carrier)
        {
            hitEffect = carrier.hitEffect;
            shooterTag = carrier.shooterTag;
            shooter = carrier.shooter;
        }
        // A shooter without a status (or none at all) has no model to play the pull on.
        mainModel = shooter.Exists() ? shooter.GetComponent<StatusC>()?.mainModel : null;
        Destroy(GameObject, duration);
    }

    protected override void Update()
    {
        if (state == 0)
            Transform.Position += Quat.Rotate(Transform.Rotation, relativeDirection) * speed * Time.DeltaTime;
        else if (state == 1 && target.Exists() && shooter.Exists())
            MoveTowardsTarget(target, shooter.Transform.Position);
    }

    /// <summary>One pull step: drags <paramref name="obj"/> towards <paramref name="to"/> and brings the hook back.</summary>
    public void MoveTowardsTarget(GameObject obj, Vector3 to)
    {
        var offset = to - obj.Transform.Position;
        float length = offset.Length();
        if (length <= ReachDistance)
        {
            state = 2;
            Destroy(GameObject);
            return;
        }
        float dt = Time.DeltaTime;
        var controller = obj.GetComponent<CharacterController>();
        if (controller is not null && controller.IsActiveAndEnabled) controller.Move(offset / length * hookSpeed * dt);
        var here = Transform.Position;
        var back = to - here;
        float left = back.Length();
        float stride = speed * dt;
        Transform.Position = left <= stride || left < 1e-6f ? to : here + back / left * stride;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (state != 0 || GameObject.IsDestroyRequested) return;
        var go = other.GameObject;
        if (go.CompareTag(CombatTags.Wall))
        {
            if (hitEffect is not null) World.Spawn(hitEffect, Transform.Position, Transform.Rotation);
            if (!penetrate) Destroy(GameObject);
            return;
        }
        if (!CombatTags.Hits(shooterTag, go.Tag)) return;
        target = go;
        state = 1;
        StartRoutine(OnHook());
    }

    /// <summary>The pull: the shooter's pull clip, the hook's collider off (it grabs one only), then the end after <see cref="hookDuration"/>.</summary>
    public IEnumerator OnHook()
    {
        if (mainModel.Exists() && pullAnimation is not null && mainModel.GetComponent<Animation>() is { } clips)
        {
            var pull = clips.GetState(pullAnimation.Name) ?? clips.AddClip(pullAnimation, pullAnimation.Name);
            if (pull is not null)
            {
                pull.layer = PullLayer;
                clips.Play(pullAnimation.Name);
            }
        }
        var own = GetComponent<Collider>();
        if (own is not null) own.Enabled = false;
        yield return new WaitSeconds(hookDuration);
        state = 2;
        Destroy(GameObject);
    }
}
