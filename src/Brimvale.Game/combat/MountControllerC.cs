using System.Collections;
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Routines;

namespace Brimvale.Game;

/// <summary>
/// A rideable animal (tagged "Mount", with its own <see cref="CharacterMotorC"/>, character
/// controller and audio source). Getting on seats the main player at <see cref="getOnPosition"/>
/// under <see cref="mountPoint"/>, freezes its own movement, hands the follow camera and the
/// on-screen stick to the mount and offers "Get Off" on the player's action prompt. While ridden
/// the mount moves relative to the camera, faces where it goes, and plays its run or idle clip
/// and its walking sound. The messages "GetOff", "Deactivate" and "DestroySelf" end a ride.
/// </summary>
public sealed class MountControllerC : Component
{
    public GameObject? mainModel;
    public float runSpeed = 9f;
    public Transform? getOnPosition;
    public Transform? getOffPosition;
    public Transform? mountPoint;
    public bool useMecanim;
    public bool playerMecanim;
    public AudioClip? walkingSound;
    public MountLegacyC legacyAnimationSet = new();
    public Animator? mecanimAnimator;
    public bool onRiding;
    public Transform? player;
    public CharacterMotorC? motor;
    public bool freeze;
    public float moveHorizontal;
    public float moveVertical;
    public bool onGetOff;
    public bool cameraChangeTarget = true;
    public JoystickCanvas? joyStick;
    /// <summary>What the follow camera looks at while ridden (a point above the saddle); the mount when unset.</summary>
    public Transform? cameraTarget;

    public const string GetOffMessage = "GetOff";
    public const string GetOffLabel = "Get Off";
    public const string MountTag = "Mount";
    /// <summary>Speed at which the rider is walked to the get-off point.</summary>
    public const float GetOffWalkSpeed = 15f;
    public const float GetOffWalkTime = 0.12f;
    /// <summary>Longest wait for a state machine to take up a trigger before its clip is timed anyway.</summary>
    public const float MaxTransitionWait = 0.5f;
    public const float FadeTime = 0.3f;
    public const int RiderLayer = 2;

    private AudioSource? audioSource;
    private Animation? clips;
    private AnimationClip? fadingTo;
    // Whether this mount set the store's freezePlayer (from getting on until the rider is free again).
    private bool holdsRider;
    private readonly List<Collider> ignoredWith = new();
    private Collider? riderCollider;
    private Routine? sequence;

    private GlobalConditions Conditions => World.Shared<GlobalConditions>();

    // ---- creation ---------------------------------------------------------------------------------

    protected override void Awake()
    {
        if (!mainModel.Exists()) mainModel = GameObject;
        if (useMecanim && (mecanimAnimator is null || !mecanimAnimator.GameObject.Exists()))
            mecanimAnimator = mainModel!.GetComponent<Animator>() ?? mainModel.GetComponentInChildren<Animator>();
        motor = GetComponent<CharacterMotorC>();
        if (motor is not null)
        {
            motor.movement.maxForwardSpeed = runSpeed;
            motor.movement.maxSidewaysSpeed = runSpeed;
            motor.movement.maxBackwardsSpeed = runSpeed;
        }
        else Log.Warning($"{GameObject.Path}: a mount without a CharacterMotorC cannot move");
        audioSource = GetComponent<AudioSource>();
        // The mount's own body parts (a hitbox over its length) never stop its own moves.
        var own = GetComponent<CharacterController>();
        if (own is not null)
        {
            var physics = World.GetSystem<PhysicsWorld>();
            foreach (var part in GameObject.GetComponentsInChildren<Collider>(true))
                if (part != own) physics.IgnoreCollision(own, part);
        }
        clips = mainModel!.GetComponent<Animation>() ?? mainModel.GetComponentInChildren<Animation>();
        if (!useMecanim && clips is not null)
        {
            foreach (var c in new[] { legacyAnimationSet?.idleAnimation, legacyAnimationSet?.movingAnimation })
                if (c is not null && clips[c.Name] is null) clips.AddClip(c, c.Name);
        }
    }

    /// <summary>The rider is seated here: <see cref="mountPoint"/>, else the mount itself.</summary>
    private Transform Seat => mountPoint is not null && mountPoint.GameObject.Exists() ? mountPoint : Transform;

    // ---- getting on -------------------------------------------------------------------------------

    /// <summary>Seats the main player (ignored while ridden, during a sequence, or with no player).</summary>
    public void GetOn()
    {
        if (onRiding || freeze || holdsRider) return;
        var main = Conditions.mainPlayer;
        if (!main.Exists())
        {
            Log.Info($"{GameObject.Path}: no player to ride");
            return;
        }
        player = main!.Transform;
        var mover = main.GetComponent<PlayerInputControllerC>();
        if (mover?.joyStick is { } stick && stick.GameObject.Exists()) joyStick = stick;
        var attack = main.GetComponent<AttackTriggerC>();
        playerMecanim = attack?.useMecanim ?? false;
        onRiding = true;
        holdsRider = true;

        IgnoreRiderCollisions(main, true);
        var seatAt = getOnPosition is not null && getOnPosition.GameObject.Exists() ? getOnPosition : Seat;
        player.SetPositionAndRotation(seatAt.Position, seatAt.Rotation);
        player.SetParent(Seat, keepWorldPose: true);

        Conditions.freezePlayer = true;
        SetRiderMotor(false);
        freeze = true;
        attack?.GetActivator(GameObject, GetOffMessage, GetOffLabel);
        sequence = StartRoutine(GetOnAnim());
    }

    public IEnumerator GetOnAnim()
    {
        var model = RiderModel();
        if (playerMecanim)
        {
            var animator = RiderAnimator(model);
            if (animator is not null) yield return WaitForNewClip(animator, "riding");
        }
        else
        {
            var rider = RiderClips(model);
            var getOn = legacyAnimationSet?.getOnAnimation;
            if (rider is not null && getOn is not null && PutOnRiderLayer(rider, getOn) is not null)
            {
                rider.Rewind(getOn.Name);
                rider.Play(getOn.Name);
                yield return new WaitSeconds(getOn.Length);
                rider.Stop(getOn.Name);
            }
            var riding = legacyAnimationSet?.ridingAnimation;
            if (rider is not null && riding is not null && PutOnRiderLayer(rider, riding) is not null) rider.Play(riding.Name);
        }
        if (cameraChangeTarget)
        {
            SetCameraMode();
            FollowWith(CameraFocus);
        }
        freeze = false;
        sequence = null;
    }

    // ---- riding -----------------------------------------------------------------------------------

    protected override void Update()
    {
        if (onGetOff && getOffPosition is not null && getOffPosition.GameObject.Exists()) PlayerMoveTowardsTarget(getOffPosition.Position);

        if (holdsRider && (player is null || !player.GameObject.Exists()))
        {
            // The rider is gone (killed, removed): the mount is free again.
            Conditions.freezePlayer = false;
            holdsRider = false;
            onRiding = false;
            freeze = false;
            PlayIdle();
        }

        var conditions = Conditions;
        if (conditions.freezeAll || freeze)
        {
            if (motor is not null) motor.inputMoveDirection = Vector3.Zero;
            return;
        }
        if (Time.TimeScale == 0f) return;

        if (onRiding && GetOffPressed())
        {
            GetOff();
            if (motor is not null) motor.inputMoveDirection = Vector3.Zero;
            return;
        }
        if (!onRiding)
        {
            if (motor is not null) motor.inputMoveDirection = Vector3.Zero;
            return;
        }

        PlayerInputControllerC.ReadSteering(World.Input, joyStick, out moveHorizontal, out moveVertical);
        var d = RideDirection(CameraForward(), moveHorizontal, moveVertical);
        bool moving = moveHorizontal != 0f || moveVertical != 0f;
        var flat = SafeNormalize(d);
        if (moving && flat != Vector3.Zero) Transform.LookAt(Transform.Position + flat);
        if (moving && walkingSound is not null && audioSource is not null && !audioSource.IsPlaying)
        {
            audioSource.clip = walkingSound;
            audioSource.Play();
        }
        if (motor is not null) motor.inputMoveDirection = flat;
        if (useMecanim) mecanimAnimator?.SetBool("run", moving);
        else Fade(moving ? legacyAnimationSet?.movingAnimation : legacyAnimationSet?.idleAnimation);
    }

    /// <summary>F, E or "Jump" this frame, unless a dialogue line owns the press.</summary>
    private bool GetOffPressed()
    {
        var input = World.Input;
        var claims = World.Shared<PressClaims>();
        if (claims.DialogueOpen) return false;
        return input.GetKeyDown("F") || input.GetButtonDown("Jump") || claims.Claim(World, "E");
    }

    /// <summary>
    /// Where the stick sends the mount: right × <paramref name="horizontal"/> + forward ×
    /// <paramref name="vertical"/>, forward being the camera's view laid flat.
    /// </summary>
    public static Vector3 RideDirection(Vector3 cameraForward, float horizontal, float vertical)
    {
        var f = new Vector3(cameraForward.X, 0f, cameraForward.Z);
        f = SafeNormalize(f);
        var right = new Vector3(f.Z, 0f, -f.X);
        return horizontal * right + vertical * f;
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        if (!Quat.IsFinite(v)) return Vector3.Zero;
        float len = v.Length();
        return len > 0.00001f ? v / len : Vector3.Zero;
    }

    private Vector3 CameraForward()
    {
        var cam = World.FindWithTag(Camera.MainCameraTag);
        return cam is not null ? cam.Transform.Forward : Transform.Forward;
    }

    /// <summary>One step of walking the rider towards <paramref name="targetPoint"/> at 15 units a second.</summary>
    public void PlayerMoveTowardsTarget(Vector3 targetPoint)
    {
        if (player is null || !player.GameObject.Exists()) return;
        var offset = targetPoint - player.Position;
        float len = offset.Length();
        if (!(len > 0.1f) || !float.IsFinite(len)) return;
        var motion = offset / len * GetOffWalkSpeed * Time.DeltaTime;
        var cc = player.GameObject.GetComponent<CharacterController>();
        if (cc is not null && cc.IsActiveAndEnabled) cc.Move(motion);
        else player.Position += motion;
    }

    // ---- getting off ------------------------------------------------------------------------------

    /// <summary>The "GetOff" message and the keys: only while ridden and not in a sequence.</summary>
    public void GetOff()
    {
        if (!onRiding || freeze) return;
        onRiding = false;
        PlayIdle();
        SetRiderMotor(true);
        freeze = true;
        Attack()?.RemoveActivator(GameObject);
        sequence = StartRoutine(GetOffAnim());
    }

    public IEnumerator GetOffAnim()
    {
        var model = RiderModel();
        if (playerMecanim)
        {
            var animator = RiderAnimator(model);
            if (animator is not null) yield return WaitForNewClip(animator, "getoff");
        }
        else
        {
            var rider = RiderClips(model);
            if (rider is not null && legacyAnimationSet?.ridingAnimation is { } riding) rider.Stop(riding.Name);
            var getOff = legacyAnimationSet?.getOffAnimation;
            if (rider is not null && getOff is not null && PutOnRiderLayer(rider, getOff) is not null)
            {
                rider.Rewind(getOff.Name);
                rider.Play(getOff.Name);
                yield return new WaitSeconds(getOff.Length);
                rider.Stop(getOff.Name);
            }
        }
        DetachRider();
        onGetOff = true;
        yield return new WaitSeconds(GetOffWalkTime);
        onGetOff = false;
        RestoreRiderCollisions();
        if (cameraChangeTarget) { SetCameraMode(); FollowWith(player); }
        freeze = false;
        ReleaseFreeze();
        sequence = null;
    }

    // ---- camera ----------------------------------------------------------------------------------

    /// <summary>For a rider carrying <see cref="SwitchAimModeC"/>: normal aiming, the camera on the mount, no lock-on.</summary>
    public void SetCameraMode()
    {
        if (player is null || !player.GameObject.Exists() || player.GameObject.GetComponent<SwitchAimModeC>() is null) return;
        var attack = player.GameObject.GetComponent<AttackTriggerC>();
        if (attack is not null) attack.aimingType = AimType.Normal;
        var follow = FollowCamera();
        if (follow is null) return;
        follow.target = CameraFocus;
        follow.lockOn = false;
    }

    private Transform CameraFocus => cameraTarget is not null && cameraTarget.GameObject.Exists() ? cameraTarget : Transform;

    private ARPGcameraC? FollowCamera() => World.FindWithTag(Camera.MainCameraTag)?.GetComponent<ARPGcameraC>();

    private void FollowWith(Transform? target)
    {
        if (target is null || !target.GameObject.Exists()) return;
        var follow = FollowCamera();
        if (follow is not null) follow.target = target;
    }

    // ---- ending a ride from outside ---------------------------------------------------------------

    /// <summary>
    /// A save being loaded (sent to the root of the player's hierarchy): the rider is freed at once
    /// and the mount removed.
    /// </summary>
    public void Deactivate()
    {
        ReleaseRiderNow();
        Destroy(GameObject);
    }

    /// <summary>
    /// A map change removes mounts. The player goes to the next scene on its own, so a ridden
    /// mount first puts its rider down where it stands instead of taking it away with it.
    /// </summary>
    public void DestroySelf()
    {
        ReleaseRiderNow();
        Destroy(GameObject);
    }

    /// <summary>Everything a ride set, given back at once (no clips, no walk).</summary>
    private void ReleaseRiderNow()
    {
        StopRoutine(sequence);
        sequence = null;
        bool rode = onRiding || holdsRider;
        onRiding = false;
        onGetOff = false;
        freeze = false;
        var attack = Attack();
        attack?.RemoveActivator(GameObject);
        if (!rode) return;
        SetRiderMotor(true);
        DetachRider();
        RestoreRiderCollisions();
        if (cameraChangeTarget) { SetCameraMode(); FollowWith(player); }
        var model = RiderModel();
        if (playerMecanim) RiderAnimator(model)?.SetTrigger("getoff");
        else
        {
            var rider = RiderClips(model);
            foreach (var c in new[] { legacyAnimationSet?.ridingAnimation, legacyAnimationSet?.getOnAnimation, legacyAnimationSet?.getOffAnimation })
                if (rider is not null && c is not null) rider.Stop(c.Name);
        }
        ReleaseFreeze();
    }

    /// <summary>A mount switched off with its level (the level left) puts its rider down first.</summary>
    protected override void OnDisable()
    {
        if (holdsRider && GameObject.Exists()) ReleaseRiderNow();
    }

    protected override void OnDestroy()
    {
        // Removed by anything else (a level switched off, a scene unloaded): the prompt and the
        // store must not keep pointing at a mount that is gone.
        Attack()?.RemoveActivator(GameObject);
        ReleaseFreeze();
    }

    private void ReleaseFreeze()
    {
        if (!holdsRider) return;
        holdsRider = false;
        Conditions.freezePlayer = false;
    }

    // ---- rider helpers ----------------------------------------------------------------------------

    private AttackTriggerC? Attack()
    {
        if (player is not null && player.GameObject.Exists()) return player.GameObject.GetComponent<AttackTriggerC>();
        return Conditions.mainPlayer.Exists() ? Conditions.mainPlayer!.GetComponent<AttackTriggerC>() : null;
    }

    private void SetRiderMotor(bool on)
    {
        if (player is null || !player.GameObject.Exists()) return;
        var m = player.GameObject.GetComponent<CharacterMotorC>();
        if (m is null) return;
        m.Enabled = on;
        m.inputMoveDirection = Vector3.Zero;
        m.movement.velocity = Vector3.Zero;
    }

    private void DetachRider()
    {
        if (player is null || !player.GameObject.Exists()) return;
        if (!IsUnder(player, Transform)) return;
        player.SetParent(null, keepWorldPose: true);
        // Upright again whatever the mount's pose was.
        var fwd = player.Forward;
        fwd.Y = 0f;
        if (fwd.LengthSquared() > 1e-8f) player.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(fwd.X, fwd.Z));
    }

    private static bool IsUnder(Transform child, Transform ancestor)
    {
        for (var t = child.Parent; t is not null; t = t.Parent) if (t == ancestor) return true;
        return false;
    }

    private void IgnoreRiderCollisions(GameObject rider, bool ignore)
    {
        var physics = World.GetSystem<PhysicsWorld>();
        riderCollider = rider.GetComponent<CharacterController>() ?? rider.GetComponent<Collider>();
        if (riderCollider is null) return;
        ignoredWith.Clear();
        foreach (var own in GameObject.GetComponentsInChildren<Collider>(true))
        {
            physics.IgnoreCollision(own, riderCollider, ignore);
            ignoredWith.Add(own);
        }
    }

    private void RestoreRiderCollisions()
    {
        if (riderCollider is null) return;
        var physics = World.GetSystem<PhysicsWorld>();
        foreach (var own in ignoredWith)
            if (own.Exists() && riderCollider.Exists()) physics.IgnoreCollision(own, riderCollider, false);
        ignoredWith.Clear();
        riderCollider = null;
    }

    private GameObject? RiderModel()
    {
        if (player is null || !player.GameObject.Exists()) return null;
        var model = player.GameObject.GetComponent<AttackTriggerC>()?.mainModel;
        return model.Exists() ? model : player.GameObject;
    }

    private static Animator? RiderAnimator(GameObject? model)
        => model is null ? null : model.GetComponent<Animator>() ?? model.GetComponentInChildren<Animator>();

    private static Animation? RiderClips(GameObject? model)
        => model is null ? null : model.GetComponent<Animation>() ?? model.GetComponentInChildren<Animation>();

    private static AnimationState? PutOnRiderLayer(Animation rider, AnimationClip clip)
    {
        var state = rider[clip.Name] ?? rider.AddClip(clip, clip.Name);
        if (state is not null) state.layer = RiderLayer;
        return state;
    }

    /// <summary>
    /// Fires <paramref name="trigger"/> and waits out the clip it leads to. The trigger is taken up
    /// at the next animation step, so the clip is read once the layer has left the state it was in
    /// (the clip playing when the trigger fired is the old one).
    /// </summary>
    internal IEnumerator WaitForNewClip(Animator animator, string trigger)
    {
        var before = animator.GetCurrentStateInfo(0).Name;
        animator.SetTrigger(trigger);
        float waited = 0f;
        do
        {
            yield return null;
            waited += Time.DeltaTime;
        }
        while (animator.Exists() && animator.GetCurrentStateInfo(0).Name == before && waited < MaxTransitionWait);
        float length = animator.Exists() ? animator.GetCurrentClipLength(0) : 0f;
        if (length > 0f) yield return new WaitSeconds(length);
    }

    // ---- the mount's own clips --------------------------------------------------------------------

    private void PlayIdle()
    {
        if (useMecanim) mecanimAnimator?.SetBool("run", false);
        else Fade(legacyAnimationSet?.idleAnimation);
    }

    private void Fade(AnimationClip? clip)
    {
        if (clip is null || clips is null) return;
        if (clip == fadingTo && clips.IsPlaying(clip.Name)) return;
        fadingTo = clip;
        clips.CrossFade(clip.Name, FadeTime);
    }
}
