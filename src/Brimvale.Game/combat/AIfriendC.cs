using System.Collections;
using System.Numerics;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Content;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Routines;

namespace Brimvale.Game;

/// <summary>
/// The brain of a companion or pet that fights on the player's side. It follows its master, is
/// put back beside it when left far behind, hunts the nearest enemy, strikes it with a short
/// series whose attack objects count as the player's, and goes back to its master when the fight
/// drifts away. Expects a status and a character controller on its object.
/// </summary>
public sealed class AIfriendC : Component
{
    /// <summary>Farther than this from its master (straight line), the ally is put back beside it.</summary>
    public const float LeashDistance = 30f;
    /// <summary>How high above the master a leashed ally reappears.</summary>
    public const float LeashHeight = 1.7f;
    /// <summary>Within this of the master it stops following and idles.</summary>
    public const float NearMaster = 3f;
    /// <summary>Farther than this from the master it runs while following.</summary>
    public const float SprintToMaster = 5.5f;
    /// <summary>While pausing beside an enemy, a master this far away calls it back.</summary>
    public const float PausingLeash = 12f;
    /// <summary>An enemy this much higher or lower does not draw an idle ally.</summary>
    public const float SightHeight = 4f;
    /// <summary>Chasing runs instead of walking while the enemy is this much beyond striking range.</summary>
    public const float SprintMargin = 2.5f;
    /// <summary>Knock-back and dash length, and their speed in units a second.</summary>
    public const float ReactionSeconds = 0.2f, ReactionSpeed = 5f;
    public const float FadeSeconds = 0.2f;
    public const string AllyTag = "Ally";

    public GameObject? master;
    public GameObject? mainModel;
    public bool useMecanim;
    public Animator? animator;
    public GameObject? followTarget;
    public float approachDistance = 3f;
    public float detectRange = 15f;
    public float lostSight = 100f;
    public float speed = 4f;
    public float sprintSpeed = 12f;
    public AnimationClip? movingAnimation;
    public AnimationClip? idleAnimation;
    public AnimationClip?[] attackAnimation = new AnimationClip?[1];
    public AnimationClip? hurtAnimation;
    public bool flinch;
    public bool stability;
    public bool freeze;
    public Template? attackPrefab;
    public GameObject? attackPoint;
    public float attackCast = 0.5f;
    public float attackDelay = 1f;
    public int continueAttack = 1;
    public float continueAttackDelay = 0.8f;
    public AIStatef followState = AIStatef.FollowMaster;
    public float distance;
    public float masterDistance;
    public int atk;
    public int mag;
    public bool cancelAttack;
    public bool meleefwd;
    public AIatkType attackType = AIatkType.Immobile;
    public AudioClip?[] attackVoice = new AudioClip?[3];
    public AudioClip? hurtVoice;
    public GameObject? castEffect;

    private StatusC? status;
    private CharacterController? controller;
    private AudioSource? audioSource;
    private Animation? clips;
    // Filled each frame by the enemy search; kept so a fight of many allies allocates nothing.
    private readonly List<GameObject> enemyScratch = new();

    // Only one strike series lives at a time: a new one stops the old, and a series whose number
    // is no longer the live one touches nothing (so a cancelled series never unfreezes the next).
    private Routine? series;
    private int seriesNumber;

    /// <summary>Whether a strike series is running.</summary>
    public bool Striking => series is { IsRunning: true };

    // ---- set-up -----------------------------------------------------------------------------------

    // Start, not Awake: the summoner sets the master right after spawning.
    protected override void Start()
    {
        Tag = AllyTag;
        status = GetComponent<StatusC>();
        controller = GetComponent<CharacterController>();
        if (!mainModel.Exists()) mainModel = GameObject;
        if (status is not null) status.mainModel = mainModel;
        // A companion placed in a level cannot name the player its spawner makes at run time: it follows the player.
        if (!master.Exists()) master = World.FindWithTag(StatusC.PlayerTag);
        if (!master.Exists()) Log.Info("Please Assign It's Master first");
        if (!attackPoint.Exists()) attackPoint = GameObject;
        if (status is not null) status.useMecanim = useMecanim;
        attackAnimation ??= [];
        // A series strikes once per clip; a companion given no clips still strikes once.
        continueAttack = Math.Max(1, attackAnimation.Length);
        if (status is not null) { atk = status.atk; mag = status.matk; }
        followState = AIStatef.FollowMaster;
        if (useMecanim)
        {
            if (!animator.Exists()) animator = mainModel.GetComponent<Animator>() ?? mainModel.GetComponentInChildren<Animator>();
            if (animator.Exists()) animator.SetBool("run", true);
        }
        else
        {
            clips = mainModel.GetComponent<Animation>() ?? mainModel.GetComponentInChildren<Animation>();
            if (Clip(movingAnimation) is not null) clips!.Play(movingAnimation!.Name);
            var hurt = Clip(hurtAnimation);
            if (hurt is not null) hurt.layer = 10;
        }
        audioSource = GetComponent<AudioSource>();
        IgnoreMasterCollision();
    }

    private void IgnoreMasterCollision()
    {
        if (!master.Exists()) return;
        var own = GetComponent<Collider>();
        var theirs = master.GetComponent<Collider>();
        if (own is not null && theirs is not null) World.GetSystem<PhysicsWorld>().IgnoreCollision(own, theirs);
    }

    /// <summary>The state of a clip on the model, added there when the model lacks it.</summary>
    private AnimationState? Clip(AnimationClip? clip)
    {
        if (clip is null || clips is null) return null;
        return clips.GetState(clip.Name) ?? clips.AddClip(clip, clip.Name);
    }

    protected override void OnDisable()
    {
        // Switched off (a level root going inactive): its routines stopped mid-wait, so nothing may stay frozen.
        if (GameObject.ActiveInHierarchy) return;
        if (series is not null) StopRoutine(series);
        seriesNumber++;
        freeze = flinch = meleefwd = false;
    }

    // ---- each frame -------------------------------------------------------------------------------

    protected override void Update()
    {
        if (!master.Exists())
        {
            // The ally dies with its master (and one that never had a master dies at once).
            status?.Death();
            if (status is null) Destroy(GameObject);
            return;
        }
        float dt = Time.DeltaTime;
        bool statusFrozen = status is not null && status.freeze;
        if (meleefwd && !statusFrozen)
        {
            MoveBy((Transform.Forward * ReactionSpeed + Vector3.UnitY * Physics.gravity.Y * 0.1f) * dt);
            return;
        }
        if (freeze || statusFrozen || World.Shared<GlobalConditions>().freezeAll) return;
        if (useMecanim && animator.Exists()) animator.SetBool("hurt", flinch);
        if (flinch)
        {
            cancelAttack = true;
            Walk(-Transform.Forward * ReactionSpeed);
            return;
        }
        if (Vector3.Distance(Transform.Position, master!.Transform.Position) > LeashDistance)
            Transform.Position = master.Transform.Position + new Vector3(0f, LeashHeight, 0f);
        FindClosest();
        switch (followState)
        {
            case AIStatef.Moving: MovingStep(); break;
            case AIStatef.Pausing: PausingStep(); break;
            case AIStatef.Idle: IdleStep(); break;
            case AIStatef.FollowMaster: FollowMasterStep(); break;
            case AIStatef.Escape: break;
        }
    }

    private PhysicsWorld Physics => World.GetSystem<PhysicsWorld>();

    private bool HasTarget => followTarget.Exists();

    private void MovingStep()
    {
        masterDistance = Flat(GetMasterPosition());
        if (masterDistance > detectRange + 5f)
        {
            GoTo(AIStatef.FollowMaster, run: true);
            return;
        }
        if (!HasTarget)
        {
            // The enemy went away with no other left: wait beside the master instead.
            GoTo(AIStatef.Idle, run: false);
            return;
        }
        float d = Vector3.Distance(Transform.Position, followTarget!.Transform.Position);
        if (d <= approachDistance)
        {
            GoTo(AIStatef.Pausing, run: false);
            StartSeries();
        }
        else if (d >= lostSight)
        {
            if (status is not null) status.health = status.maxHealth;
            GoTo(AIStatef.Idle, run: false);
        }
        else
        {
            Walk(Transform.Forward * (d >= approachDistance + SprintMargin ? sprintSpeed : speed));
            FaceFlat(followTarget.Transform.Position);
        }
    }

    private void PausingStep()
    {
        if (!HasTarget)
        {
            GoTo(AIStatef.Idle, run: false);
            return;
        }
        FaceFlat(followTarget!.Transform.Position);
        distance = Flat(GetDestination());
        masterDistance = Flat(GetMasterPosition());
        Settle();
        if (masterDistance > PausingLeash) GoTo(AIStatef.FollowMaster, run: true);
        else if (distance > approachDistance) GoTo(AIStatef.Moving, run: true);
    }

    private void IdleStep()
    {
        float h = 0f;
        if (HasTarget)
        {
            distance = Flat(GetDestination());
            h = MathF.Abs(followTarget!.Transform.Position.Y - Transform.Position.Y);
        }
        masterDistance = Flat(GetMasterPosition());
        Settle();
        if (HasTarget && h <= SightHeight && distance < detectRange) GoTo(AIStatef.Moving, run: true);
        else if (masterDistance > NearMaster) GoTo(AIStatef.FollowMaster, run: true);
    }

    private void FollowMasterStep()
    {
        float d = Vector3.Distance(Transform.Position, master!.Transform.Position);
        if (d <= NearMaster)
        {
            GoTo(AIStatef.Idle, run: false);
            return;
        }
        Walk(Transform.Forward * (d > SprintToMaster ? sprintSpeed : speed));
        FaceFlat(master.Transform.Position);
    }

    private void GoTo(AIStatef state, bool run)
    {
        followState = state;
        if (run) PlayRun(); else PlayIdle();
    }

    // ---- enemy choice and distances ---------------------------------------------------------------

    /// <summary>The nearest object tagged "Enemy" in the level, at any distance; none leaves the old target.</summary>
    public void FindClosest()
    {
        var enemies = enemyScratch;
        World.FindAllWithTag(CombatTags.Enemy, enemies);
        if (enemies.Count == 0) return;
        var own = Transform.Position;
        GameObject? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var go in enemies)
        {
            if (go.IsDestroyRequested) continue;
            float d = Vector3.Distance(go.Transform.Position, own);
            if (d < bestDistance) { bestDistance = d; best = go; }
        }
        enemies.Clear();
        if (best is not null)
        {
            followTarget = best;
            return;
        }
        followTarget = null;
        GoTo(AIStatef.FollowMaster, run: true);
    }

    /// <summary>The enemy's position at the ally's own height.</summary>
    public Vector3 GetDestination()
    {
        var own = Transform.Position;
        if (!HasTarget) return own;
        var t = followTarget!.Transform.Position;
        return new Vector3(t.X, own.Y, t.Z);
    }

    /// <summary>The master's position at the ally's own height; the origin without a master.</summary>
    public Vector3 GetMasterPosition()
    {
        if (!master.Exists()) return Vector3.Zero;
        var own = Transform.Position;
        var m = master.Transform.Position;
        return new Vector3(m.X, own.Y, m.Z);
    }

    private float Flat(Vector3 atOwnHeight) => Vector3.Distance(Transform.Position, atOwnHeight);

    // ---- moving, facing, animation ----------------------------------------------------------------

    /// <summary>Walks at a velocity with gravity, so an ally spawned a little above the ground lands.</summary>
    private void Walk(Vector3 velocity)
    {
        if (controller is not null && controller.IsActiveAndEnabled) controller.SimpleMove(velocity);
        else Transform.Position += velocity * Time.DeltaTime;
    }

    /// <summary>Standing still: only gravity.</summary>
    private void Settle()
    {
        if (controller is not null && controller.IsActiveAndEnabled && !controller.IsGrounded) controller.SimpleMove(Vector3.Zero);
    }

    private void MoveBy(Vector3 delta)
    {
        if (controller is not null && controller.IsActiveAndEnabled) controller.Move(delta);
        else Transform.Position += delta;
    }

    private void FaceFlat(Vector3 point)
    {
        var own = Transform.Position;
        var to = new Vector3(point.X - own.X, 0f, point.Z - own.Z);
        if (to.LengthSquared() < 1e-6f) return;
        Transform.LookAt(new Vector3(point.X, own.Y, point.Z));
    }

    private void FaceTarget()
    {
        if (HasTarget) FaceFlat(followTarget!.Transform.Position);
    }

    private void PlayRun()
    {
        if (useMecanim) { if (animator.Exists()) animator.SetBool("run", true); return; }
        if (Clip(movingAnimation) is not null) clips!.CrossFade(movingAnimation!.Name, FadeSeconds);
    }

    private void PlayIdle()
    {
        if (useMecanim) { if (animator.Exists()) animator.SetBool("run", false); return; }
        if (Clip(idleAnimation) is not null) clips!.CrossFade(idleAnimation!.Name, FadeSeconds);
    }

    private void PlayStrike(int index)
    {
        var clip = index < attackAnimation.Length ? attackAnimation[index] : null;
        if (clip is null) return;
        if (useMecanim) { if (animator.Exists()) animator.Play(clip.Name); return; }
        if (Clip(clip) is not null) { clips!.Rewind(clip.Name); clips.PlayQueued(clip.Name, QueueMode.PlayNow); }
    }

    // ---- the strike series ------------------------------------------------------------------------

    /// <summary>Starts a strike series, ending any that still runs.</summary>
    public void Attack() => StartSeries();

    private void StartSeries()
    {
        if (series is not null) StopRoutine(series);
        int number = ++seriesNumber;
        series = StartRoutine(StrikeSeries(number));
    }

    private IEnumerator StrikeSeries(int number)
    {
        if (status is not null) { atk = status.atk; mag = status.matk; }
        cancelAttack = false;
        int c = 0;
        bool interrupted = false;
        if (flinch) yield break;
        while (c < continueAttack && HasTarget)
        {
            freeze = true;
            if (attackType == AIatkType.MeleeDash) StartRoutine(MeleeDash());
            FaceTarget();
            PlayStrike(c);
            castEffect.SetActiveIfExists(true);
            yield return new WaitSeconds(attackCast);
            if (number != seriesNumber) yield break;
            if (cancelAttack && !(status is not null && status.freeze))
            {
                freeze = false;
                interrupted = true;
                break;
            }
            var voice = c < attackVoice.Length ? attackVoice[c] : null;
            if (voice is not null) audioSource?.PlayOneShot(voice);
            Strike();
            c++;
            yield return new WaitSeconds(continueAttackDelay);
            if (number != seriesNumber) yield break;
        }
        castEffect.SetActiveIfExists(false);
        yield return new WaitSeconds(attackDelay);
        if (number != seriesNumber) yield break;
        freeze = false;
        if (!interrupted) CheckDistance();
    }

    private void Strike()
    {
        if (attackPrefab is null) return;
        var from = attackPoint.Exists() ? attackPoint.Transform : Transform;
        var shot = World.Spawn(attackPrefab, from.Position, from.Rotation);
        if (shot is null) return;
        shot.SetActive(true);
        shot.GetComponent<BulletStatusC>()?.Setting(atk, mag, CombatTags.Player, GameObject);
    }

    /// <summary>After a series: strike again in range, chase, go back to the master, or idle.</summary>
    public void CheckDistance()
    {
        masterDistance = Flat(GetMasterPosition());
        if (masterDistance > detectRange + 5f)
        {
            GoTo(AIStatef.FollowMaster, run: true);
            return;
        }
        if (!HasTarget)
        {
            GoTo(AIStatef.Idle, run: false);
            return;
        }
        if (Vector3.Distance(Transform.Position, followTarget!.Transform.Position) <= approachDistance)
        {
            FaceTarget();
            StartSeries();
        }
        else GoTo(AIStatef.Moving, run: true);
    }

    // ---- reactions --------------------------------------------------------------------------------

    /// <summary>Hit reaction (the "Flinch" message of attack objects); the direction is not used.</summary>
    public void Flinch(Vector3 dir)
    {
        if (stability) return;
        if (hurtVoice is not null && status is not null && status.health >= 1) audioSource?.PlayOneShot(hurtVoice);
        cancelAttack = true;
        FaceTarget();
        if (GameObject.ActiveInHierarchy && !GameObject.IsDestroyRequested) StartRoutine(KnockBack());
        if (!useMecanim)
        {
            if (Clip(hurtAnimation) is not null) { clips!.Rewind(hurtAnimation!.Name); clips.Play(hurtAnimation.Name); }
            if (Clip(movingAnimation) is not null) clips!.CrossFade(movingAnimation!.Name, FadeSeconds);
        }
        followState = AIStatef.Moving;
    }

    public IEnumerator KnockBack()
    {
        flinch = true;
        yield return new WaitSeconds(ReactionSeconds);
        flinch = false;
    }

    public IEnumerator MeleeDash()
    {
        meleefwd = true;
        yield return new WaitSeconds(ReactionSeconds);
        meleefwd = false;
    }
}
