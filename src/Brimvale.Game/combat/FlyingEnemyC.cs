using System.Collections;
using System.Numerics;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Routines;

namespace Brimvale.Game;

/// <summary>
/// Beside an <see cref="AIsetC"/>: the enemy hovers while its target is far, drops to the ground
/// when the target comes within <see cref="flyDownRange"/>, and takes off by
/// <see cref="flyUpHeight"/> when the target is <see cref="flyUpRange"/> or farther away. Its
/// gravity (a <see cref="CharacterMotorC"/> or <see cref="MonGravity"/> beside it) is off while it
/// flies and on once it lands.
///
/// Only ground under it lands it: a wall or a character brushed on the way down does not, and if
/// the ground is gone when the landing delay ends it goes on descending. One landing runs at a time.
/// </summary>
public sealed class FlyingEnemyC : Component
{
    /// <summary>A contact whose surface faces up at least this much (the cosine of 60°) is ground.</summary>
    public const float GroundNormalY = 0.5f;

    /// <summary>0 no flight movement, 1 descending, 2 rising.</summary>
    public int flying;
    public bool onGround;
    public Transform? target;
    public float distance;
    public float flyDownRange = 5.5f;
    public float flyUpRange = 8.5f;
    public float flyingSpeed = 8f;
    public float flyUpHeight = 7f;
    public float landingDelay = 0.4f;
    public float currentHeight;
    public AnimationClip? flyDownAnimation;
    public AnimationClip? flyUpAnimation;
    public AnimationClip? landingAnimation;
    public GameObject? mainModel;
    public bool useMecanim;
    public Animator? animator;
    public AIsetC? ai;

    private Component? motor;
    private CharacterController? controller;
    private bool landing;

    /// <summary>True while a landing (touch-down to hand-back) is running.</summary>
    public bool Landing => landing;

    protected override void Awake()
    {
        ai = GetComponent<AIsetC>();
        controller = GetComponent<CharacterController>();
        motor = (Component?)GetComponent<CharacterMotorC>() ?? GetComponent<MonGravity>();
        if (motor is not null) motor.Enabled = false;
        mainModel = ai?.mainModel;
        useMecanim = ai?.useMecanim ?? false;
        if (!mainModel.Exists()) mainModel = GameObject;
        if (useMecanim) animator = ai is not null && ai.animator.Exists() ? ai.animator : mainModel.GetComponent<Animator>();
    }

    protected override void Start()
    {
        if (ai is null) Log.Warning($"{this}: no AIsetC beside it; it only hovers");
    }

    protected override void Update()
    {
        if (!Live(target) && ai is not null && ai.followTarget.Exists()) target = ai.followTarget.Transform;
        if (!Live(target)) return;
        float dt = Time.DeltaTime;
        switch (flying)
        {
            case 1:
                PlayFlight(flyDownAnimation, "flyDown");
                Move(-Transform.Up * flyingSpeed * dt);
                break;
            case 2:
                PlayFlight(flyUpAnimation, "flyUp");
                Rise(Transform.Up * flyingSpeed * dt);
                if (Transform.Position.Y >= currentHeight + flyUpHeight)
                {
                    if (ai is not null) ai.freeze = false;
                    flying = 0;
                }
                break;
            default:
                var own = Transform.Position;
                var t = target.Position;
                distance = Vector3.Distance(own, new Vector3(t.X, own.Y, t.Z));
                if (distance <= flyDownRange && !onGround) FlyDown();
                if (distance >= flyUpRange && onGround) FlyUp();
                break;
        }
    }

    /// <summary>Takes off: gravity off, the AI held until the climb ends.</summary>
    public void FlyUp()
    {
        onGround = false;
        if (motor is not null) motor.Enabled = false;
        currentHeight = Transform.Position.Y;
        if (ai is not null) ai.freeze = true;
        flying = 2;
    }

    /// <summary>Starts the descent, the AI held until it has landed.</summary>
    public void FlyDown()
    {
        if (ai is not null) ai.freeze = true;
        flying = 1;
    }

    protected override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        if (flying != 1 || landing || hit.normal.Y < GroundNormalY) return;
        StartRoutine(Land());
    }

    private IEnumerator Land()
    {
        landing = true;
        if (motor is not null) motor.Enabled = true;
        PlayLanding();
        yield return new WaitSeconds(landingDelay);
        landing = false;
        if (controller is not null && controller.IsActiveAndEnabled && !controller.IsGrounded)
        {
            // Slid off what it touched: keep descending, the next ground contact lands it.
            if (motor is not null) motor.Enabled = false;
            yield break;
        }
        if (ai is not null) ai.freeze = false;
        flying = 0;
        onGround = true;
    }

    protected override void OnDisable()
    {
        // Switched off mid-landing, the routine is gone: the next contact may land it again.
        if (!GameObject.ActiveInHierarchy) landing = false;
    }

    /// <summary>
    /// The climb. A controller standing on the ground refuses a lift smaller than its skin (it
    /// settles back onto the ground it touches), so the first lift off the ground is one skin long.
    /// </summary>
    private void Rise(Vector3 delta)
    {
        float before = Transform.Position.Y;
        Move(delta);
        if (Transform.Position.Y > before + 1e-5f || controller is null || !controller.IsGrounded) return;
        float lift = controller.skinWidth + 0.02f;
        if (delta.Length() < lift) Move(Vector3.Normalize(delta) * lift);
    }

    private void Move(Vector3 delta)
    {
        if (controller is not null && controller.IsActiveAndEnabled) controller.Move(delta);
        else Transform.Position += delta;
    }

    private void PlayFlight(AnimationClip? clip, string flag)
    {
        if (!useMecanim && clip is not null && Clips() is { } clips)
        {
            if (clips.GetState(clip.Name) is not null || clips.AddClip(clip, clip.Name) is not null) clips.CrossFade(clip.Name, PatrolMotion.FadeSeconds);
            return;
        }
        if (animator.Exists()) animator.SetBool(flag, true);
    }

    private void PlayLanding()
    {
        if (landingAnimation is null) return;
        if (useMecanim) { if (animator.Exists()) animator.Play(landingAnimation.Name); return; }
        if (Clips() is not { } clips) return;
        if (clips.GetState(landingAnimation.Name) is null && clips.AddClip(landingAnimation, landingAnimation.Name) is null) return;
        clips.Play(landingAnimation.Name);
    }

    private Animation? Clips() => mainModel.Exists() ? mainModel.GetComponent<Animation>() : null;

    private static bool Live([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Transform? t) => t is not null && t.GameObject.Exists();
}
