using System.Numerics;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Content;
using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>
/// What the enemy AIs (<see cref="AiNavMesh"/>, <see cref="AIsetAdvanceC"/>, <see cref="AIsetC"/>)
/// have in common: their fields, set-up, target choice, the per-frame decision step, the attack and
/// skill sequences, and the flinch with its knock-back. The variants differ only in how they chase,
/// how a knock-back and a freeze stop them, their combo and a few checks (the hooks below).
///
/// The wind-ups and pauses are timed sequences stepped on game time from Update rather than engine
/// routines, so a fight of many enemies allocates nothing per frame. Like routines they wait at
/// least one frame, hold while the game is paused, and end with their object.
/// </summary>
public abstract class EnemyAi : Component
{
    /// <summary>Seconds a flinch slides the enemy back.</summary>
    public const float KnockBackSeconds = 0.2f;
    /// <summary>Knock-back speed in units a second.</summary>
    public const float KnockBackSpeed = 6f;
    /// <summary>Cross-fade of every named clip the AIs play.</summary>
    public const float FadeSeconds = 0.2f;
    /// <summary>A target this much higher or lower is out of an unwounded enemy's sight.</summary>
    public const float SightHeight = 4f;
    /// <summary>Aim height difference above which the aim point is raised by <see cref="aimUpward"/>.</summary>
    public const float AimThreshold = 0.3f;

    public GameObject? mainModel;
    public GameObject? followTarget;
    public float approachDistance = 2f;
    public float detectRange = 15f;
    public float lostSight = 100f;
    public float speed = 4f;
    public bool useMecanim;
    public Animator? animator;
    public AnimationClip? movingAnimation;
    public AnimationClip? idleAnimation;
    public AnimationClip? hurtAnimation;
    public bool flinch;
    public bool stability;
    public bool freeze;
    public Template? bulletPrefab;
    public GameObject? attackPoint;
    public float attackCast = 0.3f;
    public float attackDelay = 0.5f;
    public AIState followState = AIState.Idle;
    public float distance;
    public int atk;
    public int matk;
    public Vector3 knock;
    public bool cancelAttack;
    public bool attacking;
    public bool castSkill;
    public GameObject[] gos = [];
    public AudioClip? attackVoice;
    public AudioClip? hurtVoice;
    public bool aimAtTarget = true;
    public float aimUpward = 0.8f;

    protected StatusC? status;
    protected CharacterController? controller;
    protected AudioSource? audioSource;
    private Animation? clips;
    private readonly List<Collider> nearby = new();
    private readonly List<RaycastHit> lineHits = new();

    // The running sequences: the attack (wind-up, then pause), the skill (cast, then delay), the knock-back.
    private Phase attackPhase;
    private double attackDue;
    private Phase skillPhase;
    private double skillDue;
    private Template? skillTemplate;
    private float skillDelay;
    private bool skillAtTarget;
    private double knockEnds;

    private enum Phase { None, WindUp, Recover }

    // ---- variant hooks ------------------------------------------------------------------------

    /// <summary>Number of clips in one combo (1 for a single strike).</summary>
    protected abstract int ComboLength { get; }

    /// <summary>The clip of the current combo step, or null.</summary>
    protected abstract AnimationClip? CurrentAttackClip { get; }

    /// <summary>Called when a strike has spawned its attack object: step the combo, return the pause that follows.</summary>
    protected abstract float AfterStrike();

    /// <summary>Called when a flinch cancels a wind-up.</summary>
    protected abstract void ResetCombo();

    /// <summary>One chase step between <see cref="approachDistance"/> and <see cref="lostSight"/>.</summary>
    protected abstract void ChaseStep();

    /// <summary>The attack and skill sequences first check for a "Wall" between enemy and target.</summary>
    protected virtual bool ChecksLineOfFire => false;

    /// <summary>With a state machine, attacking keeps "run" false and skips the frame's decisions.</summary>
    protected virtual bool HoldsStillWhileAttacking => true;

    protected virtual bool AddsAudioSource => true;

    /// <summary>Whether the idle wander is on.</summary>
    protected virtual bool Wanders => false;

    /// <summary>Stops whatever moves the enemy on its own (the navigation agent) this instant.</summary>
    protected virtual void StopOwnMotion() { }

    /// <summary>A stun forces the chase state every frame (the character-controller AI beside companions).</summary>
    protected virtual bool StunForcesChase => false;

    /// <summary>One idle wander step.</summary>
    protected virtual void WanderStep() { }

    /// <summary>Combo bookkeeping of the follow-up after an attack, given the straight-line distance.</summary>
    protected virtual void FollowUpCombo(float straightDistance) { }

    // ---- set-up -------------------------------------------------------------------------------

    protected override void Start()
    {
        Tag = "Enemy";
        controller = GetComponent<CharacterController>();
        SetUpMover();
        if (!attackPoint.Exists()) attackPoint = GameObject;
        if (!mainModel.Exists()) mainModel = GameObject;
        status = GetComponent<StatusC>();
        if (status is not null)
        {
            status.useMecanim = useMecanim;
            status.mainModel = mainModel;
            atk = status.atk;
            matk = status.matk;
        }
        followState = AIState.Idle;
        if (!useMecanim)
        {
            clips = mainModel.GetComponent<Animation>();
            if (clips is null) Log.Warning($"{this}: no Animation on its model '{mainModel.Name}'; it moves without clips");
            if (idleAnimation is not null && Clip(idleAnimation) is not null) clips!.Play(idleAnimation.Name);
            var hurt = Clip(hurtAnimation);
            if (hurt is not null) hurt.layer = 10;
        }
        else if (!animator.Exists())
        {
            animator = mainModel.GetComponent<Animator>();
        }
        audioSource = GetComponent<AudioSource>();
        if (audioSource is null && AddsAudioSource)
        {
            audioSource = GameObject.AddComponent<AudioSource>();
            audioSource.playOnAwake = false;
        }
    }

    /// <summary>Set-up of the variant's own mover (the navigation agent).</summary>
    protected virtual void SetUpMover() { }

    /// <summary>The state of a clip on the model's Animation, added there when the model does not have it yet.</summary>
    protected AnimationState? Clip(AnimationClip? clip)
    {
        if (clip is null || clips is null) return null;
        return clips.GetState(clip.Name) ?? clips.AddClip(clip, clip.Name);
    }

    protected override void OnDisable()
    {
        // Deactivated (a level switched off, a pool): the sequences end with the object, as routines do.
        if (GameObject.ActiveInHierarchy) return;
        attackPhase = Phase.None;
        skillPhase = Phase.None;
        attacking = castSkill = freeze = flinch = false;
    }

    // ---- target choice ------------------------------------------------------------------------

    /// <summary>The target's position at the enemy's own height.</summary>
    public Vector3 GetDestination()
    {
        var own = Transform.Position;
        var t = followTarget!.Transform.Position;
        return new Vector3(t.X, own.Y, t.Z);
    }

    protected bool Wounded => status is not null && status.health < status.maxHealth;

    protected bool HasTarget => followTarget.Exists();

    /// <summary>The nearest collider tagged "Player" or "Ally" in sight (much further when wounded); no change when there is none.</summary>
    public void FindClosestEnemy()
    {
        float radius = detectRange;
        if (Wounded) radius = detectRange + lostSight + 3f;
        var own = Transform.Position;
        World.GetSystem<PhysicsWorld>().OverlapSphere(own, radius, nearby);
        GameObject? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < nearby.Count; i++)
        {
            var go = nearby[i].GameObject;
            if (!go.CompareTag("Player") && !go.CompareTag("Ally")) continue;
            float d = Vector3.Distance(go.Transform.Position, own);
            if (d < bestDistance) { bestDistance = d; best = go; }
        }
        nearby.Clear();
        if (best is not null) followTarget = best;
    }

    /// <summary>The nearest object tagged "Player" at any range becomes the target (public; the AI itself does not call it).</summary>
    public void FindClosest()
    {
        gos = World.FindAllWithTag("Player").ToArray();
        if (gos.Length == 0) return;
        var own = Transform.Position;
        GameObject? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var go in gos)
        {
            float d = Vector3.Distance(go.Transform.Position, own);
            if (d < bestDistance) { bestDistance = d; best = go; }
        }
        followTarget = best;
    }

    // ---- the decision step --------------------------------------------------------------------

    protected override void Update()
    {
        Decide();
        StepSequences();
    }

    private void Decide()
    {
        FindClosestEnemy();
        if (useMecanim && animator.Exists()) animator.SetBool("hurt", flinch);
        if (flinch)
        {
            StopOwnMotion();
            MoveBy(knock * KnockBackSpeed * Time.DeltaTime);
            return;
        }
        if (useMecanim && attacking && HoldsStillWhileAttacking)
        {
            if (animator.Exists()) animator.SetBool("run", false);
            return;
        }
        if (StunForcesChase && status is not null && status.stun) followState = AIState.Moving;
        if (freeze || (status is not null && status.freeze))
        {
            StopOwnMotion();
            return;
        }
        if (World.Shared<GlobalConditions>().freezeAll)
        {
            followState = AIState.Idle;
            PlayIdle();
            return;
        }
        if (!HasTarget)
        {
            if (followState is AIState.Moving or AIState.Pausing)
            {
                followState = AIState.Idle;
                PlayIdle();
            }
            if (followState == AIState.Idle && Wanders) WanderStep();
            return;
        }
        distance = Vector3.Distance(Transform.Position, GetDestination());
        switch (followState)
        {
            case AIState.Idle:
                if (Wanders) WanderStep();
                float height = MathF.Abs(followTarget!.Transform.Position.Y - Transform.Position.Y);
                bool inSight = height <= SightHeight && distance < detectRange;
                bool wounded = status is not null && status.maxHealth - status.health >= 1;
                if (inSight || wounded) followState = AIState.Moving;
                break;
            case AIState.Pausing:
                PlayIdle();
                FaceTarget();
                if (distance > approachDistance) followState = AIState.Moving;
                break;
            case AIState.Moving:
                PlayRun();
                if (distance <= approachDistance)
                {
                    followState = AIState.Pausing;
                    Attack();
                }
                else if (distance < lostSight)
                {
                    ChaseStep();
                }
                else
                {
                    if (status is not null) status.health = status.maxHealth;
                    followState = AIState.Idle;
                    PlayIdle();
                }
                break;
        }
    }

    // ---- moving and facing --------------------------------------------------------------------

    /// <summary>Moves with the character controller (or the transform when there is none).</summary>
    protected void MoveBy(Vector3 delta)
    {
        if (controller is not null && controller.Enabled) controller.Move(delta);
        else Transform.Position += delta;
    }

    /// <summary>Turns to face the target horizontally.</summary>
    protected void FaceTarget()
    {
        if (HasTarget) FaceFlat(followTarget!.Transform.Position);
    }

    protected void FaceFlat(Vector3 point)
    {
        var own = Transform.Position;
        var to = new Vector3(point.X - own.X, 0f, point.Z - own.Z);
        if (to.LengthSquared() < 1e-6f) return; // standing on it: keep the heading
        Transform.LookAt(new Vector3(point.X, own.Y, point.Z));
    }

    // ---- animation ----------------------------------------------------------------------------

    protected void PlayIdle()
    {
        if (useMecanim) { if (animator.Exists()) animator.SetBool("run", false); return; }
        if (Clip(idleAnimation) is not null) clips!.CrossFade(idleAnimation!.Name, FadeSeconds);
    }

    protected void PlayRun()
    {
        if (useMecanim) { if (animator.Exists()) animator.SetBool("run", true); return; }
        if (Clip(movingAnimation) is not null) clips!.CrossFade(movingAnimation!.Name, FadeSeconds);
    }

    /// <summary>An attack or cast clip, at once from its start.</summary>
    private void PlayAction(string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (useMecanim) { if (animator.Exists()) animator.Play(name); return; }
        if (clips is null) return;
        if (clips.GetState(name) is null) { Log.Warning($"{this}: no clip '{name}' on its model"); return; }
        clips.PlayQueued(name, QueueMode.PlayNow);
    }

    private void PlayAction(AnimationClip? clip)
    {
        if (clip is null) return;
        if (!useMecanim) Clip(clip);
        PlayAction(clip.Name);
    }

    // ---- attacks ------------------------------------------------------------------------------

    /// <summary>A "Wall" on the line from the enemy to its target: walk towards the target instead and wait in Pausing.</summary>
    private bool LineOfFireBlocked()
    {
        if (!ChecksLineOfFire || !HasTarget) return false;
        var from = Transform.Position;
        var to = followTarget!.Transform.Position;
        var dir = to - from;
        float length = dir.Length();
        if (length < 1e-4f) return false;
        World.GetSystem<PhysicsWorld>().RaycastAll(from, dir / length, lineHits, length);
        bool wall = false;
        for (int i = 0; i < lineHits.Count && !wall; i++) wall = lineHits[i].collider.GameObject.CompareTag("Wall");
        lineHits.Clear();
        if (!wall) return false;
        PathFinding(to);
        followState = AIState.Pausing;
        return true;
    }

    /// <summary>Gives the chase mover a destination (the agent; the character-controller AIs turn and walk instead).</summary>
    public virtual void PathFinding(Vector3 target) { }

    /// <summary>Starts the attack sequence: wind-up, strike, pause, follow-up.</summary>
    public void Attack()
    {
        if (LineOfFireBlocked()) return;
        cancelAttack = false;
        if (flinch || (status is not null && status.freeze) || freeze || attacking) return;
        freeze = true;
        attacking = true;
        PlayAction(CurrentAttackClip);
        Aim();
        attackPhase = Phase.WindUp;
        attackDue = Time.TimeAsDouble + attackCast;
        attackStartFrame = Time.FrameCount;
    }

    private int attackStartFrame, skillStartFrame;

    private void Aim()
    {
        if (!aimAtTarget || !HasTarget || !attackPoint.Exists()) return;
        var aim = followTarget!.Transform.Position;
        if (MathF.Abs(attackPoint.Transform.Position.Y - aim.Y) > AimThreshold) aim.Y += aimUpward;
        if (Vector3.DistanceSquared(aim, attackPoint.Transform.Position) > 1e-6f) attackPoint.Transform.LookAt(aim);
    }

    private void StepSequences()
    {
        // A hair of slack so a wait of 0.3 s ends on the frame the summed frame times reach it.
        double now = Time.TimeAsDouble + 1e-6;
        int frame = Time.FrameCount;
        if (flinch && now >= knockEnds) flinch = false;
        if (attackPhase != Phase.None && frame > attackStartFrame && now >= attackDue) StepAttack();
        if (skillPhase != Phase.None && frame > skillStartFrame && now >= skillDue) StepSkill();
    }

    private void StepAttack()
    {
        if (attackPhase == Phase.WindUp)
        {
            if (cancelAttack)
            {
                ResetCombo();
                attackPhase = Phase.None;
                freeze = attacking = false;
                return;
            }
            if (attackVoice is not null && !flinch) audioSource?.PlayOneShot(attackVoice);
            Strike(bulletPrefab, atTarget: false);
            attackPhase = Phase.Recover;
            attackDue = Time.TimeAsDouble + AfterStrike();
            attackStartFrame = Time.FrameCount;
            return;
        }
        attackPhase = Phase.None;
        freeze = attacking = false;
        CheckDistance();
    }

    /// <summary>Spawns an attack object at the attack point and hands it the enemy's stats and side.</summary>
    private void Strike(Template? template, bool atTarget)
    {
        if (template is null) return;
        var from = attackPoint.Exists() ? attackPoint.Transform : Transform;
        var shot = World.Spawn(template, from.Position, from.Rotation);
        shot.SetActive(true);
        shot.GetComponent<BulletStatusC>()?.Setting(atk, matk, "Enemy", GameObject);
        if (atTarget && HasTarget) shot.Transform.Position = followTarget!.Transform.Position;
    }

    /// <summary>After an attack: strike again in range, else chase (the combo starts over when the target got away).</summary>
    public void CheckDistance()
    {
        if (!HasTarget || World.Shared<GlobalConditions>().freezeAll)
        {
            followState = AIState.Idle;
            PlayIdle();
            return;
        }
        float d = Vector3.Distance(followTarget!.Transform.Position, Transform.Position);
        if (d <= approachDistance)
        {
            FaceTarget();
            Attack();
        }
        else
        {
            followState = AIState.Moving;
        }
        FollowUpCombo(d);
    }

    // ---- skills -------------------------------------------------------------------------------

    /// <summary>The skill sequence: cast time, spawn (on the target with <paramref name="atTarget"/>), delay.</summary>
    protected void UseSkill(Template? skill, float castTime, float delay, string? anim, float dist, bool atTarget)
    {
        if (LineOfFireBlocked()) return;
        cancelAttack = false;
        if (flinch || !HasTarget) return;
        float d = Vector3.Distance(followTarget!.Transform.Position, Transform.Position);
        if (!(d < dist) || (status is not null && (status.silence || status.freeze)) || castSkill) return;
        freeze = true;
        castSkill = true;
        if (!useMecanim && !string.IsNullOrEmpty(anim) && clips is not null && clips.GetState(anim) is null)
            Log.Warning($"{this}: no clip '{anim}' on its model for the skill");
        PlayAction(anim);
        Aim();
        skillTemplate = skill;
        skillDelay = delay;
        skillAtTarget = atTarget;
        skillPhase = Phase.WindUp;
        skillDue = Time.TimeAsDouble + castTime;
        skillStartFrame = Time.FrameCount;
    }

    private void StepSkill()
    {
        if (skillPhase == Phase.WindUp)
        {
            if (cancelAttack)
            {
                skillPhase = Phase.None;
                freeze = castSkill = false;
                return;
            }
            Strike(skillTemplate, skillAtTarget);
            skillPhase = Phase.Recover;
            skillDue = Time.TimeAsDouble + skillDelay;
            skillStartFrame = Time.FrameCount;
            return;
        }
        skillPhase = Phase.None;
        freeze = castSkill = false;
    }

    // ---- reactions ----------------------------------------------------------------------------

    /// <summary>
    /// Hit reaction (the "Flinch" message of attack objects): cancel the running wind-up, turn to the
    /// target and slide straight back from it for 0.2 s. The hit direction is not used.
    /// </summary>
    public void Flinch(Vector3 dir)
    {
        if (stability) return;
        if (hurtVoice is not null && status is not null && status.health >= 1) audioSource?.PlayOneShot(hurtVoice);
        cancelAttack = true;
        FaceTarget();
        knock = -Transform.Forward;
        KnockBack();
        if (!useMecanim)
        {
            var hurt = Clip(hurtAnimation);
            if (hurt is not null) { clips!.Rewind(hurtAnimation!.Name); clips.Play(hurtAnimation.Name); }
            if (Clip(movingAnimation) is not null) clips!.CrossFade(movingAnimation!.Name, FadeSeconds);
        }
        followState = AIState.Moving;
    }

    /// <summary>Starts the 0.2 s knock-back; a second one while it runs ends with the first.</summary>
    public void KnockBack()
    {
        if (flinch) return;
        flinch = true;
        knockEnds = Time.TimeAsDouble + KnockBackSeconds;
    }
}
