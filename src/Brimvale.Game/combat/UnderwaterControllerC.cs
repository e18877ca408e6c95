using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>
/// The player's swimming controls, switched on by <see cref="UnderwaterC"/> in deep water (keep it
/// off in the template): the stick or keys move in three dimensions relative to the swimmer's
/// facing, which follows the camera while diving; "Jump" rises. Plays the swim clips, or drives
/// the state machine's two floats.
/// </summary>
public sealed class UnderwaterControllerC : Component
{
    public CharacterMotorC? motor;
    public float swimSpeed = 5f;
    public GameObject? mainModel;
    public Transform? mainCam;
    public AnimationClip? swimIdle;
    public AnimationClip? swimForward;
    public AnimationClip? swimRight;
    public AnimationClip? swimLeft;
    public AnimationClip? swimBack;
    public float animationSpeed = 1f;
    public float surfaceExit;
    public bool useMecanim;
    public Animator? animator;
    public string moveHorizontalState = "horizontal";
    public string moveVerticalState = "vertical";
    public string jumpState = "jump";
    public JoystickCanvas? joyStick;
    public float moveHorizontal;
    public float moveVertical;
    public bool mobileJump;

    public const float FadeTime = 0.3f;
    public const float DeadBand = 0.1f;
    /// <summary>Near the surface the swimmer dives along the camera only when it looks down this steeply.</summary>
    public const float MinDivePitch = 25f;

    private bool prepared;
    private Animation? clips;
    private AnimationClip? fadingTo;
    private CharacterController? controller;
    private PlayerInputControllerC? mover;
    private StatusC? stat;

    protected override void Awake() => Prepare();

    protected override void OnEnable()
    {
        Prepare();
        // The stick may have been handed over since (a canvas wired after this woke).
        if (mover?.joyStick is { } stick && stick.GameObject.Exists()) joyStick = stick;
        fadingTo = null;
    }

    private void Prepare()
    {
        if (prepared) return;
        prepared = true;
        motor ??= GetComponent<CharacterMotorC>();
        controller = GetComponent<CharacterController>();
        mover = GetComponent<PlayerInputControllerC>();
        stat = GetComponent<StatusC>();
        var attack = GetComponent<AttackTriggerC>();
        useMecanim = attack?.useMecanim ?? false;
        if (!mainModel.Exists()) mainModel = attack?.mainModel.Exists() == true ? attack.mainModel : GameObject;
        if (mover?.joyStick is { } stick) joyStick = stick;
        if (mainCam is null || !mainCam.GameObject.Exists()) mainCam = attack?.Maincam;
        if (useMecanim)
        {
            var anim = GetComponent<PlayerMecanimAnimationC>();
            animator = anim?.animator ?? mainModel!.GetComponent<Animator>() ?? mainModel.GetComponentInChildren<Animator>();
            if (anim is not null)
            {
                moveHorizontalState = anim.moveHorizontalState;
                moveVerticalState = anim.moveVerticalState;
                jumpState = anim.jumpState;
            }
            return;
        }
        clips = mainModel!.GetComponent<Animation>() ?? mainModel.GetComponentInChildren<Animation>();
        if (clips is null) return;
        foreach (var c in new[] { swimIdle, swimForward, swimRight, swimLeft, swimBack })
            if (c is not null && clips[c.Name] is null) clips.AddClip(c, c.Name);
        foreach (var c in new[] { swimForward, swimRight, swimLeft, swimBack })
            if (c is not null && clips[c.Name] is { } state && float.IsFinite(animationSpeed)) state.speed = animationSpeed;
    }

    protected override void Update()
    {
        if (stat is not null && stat.freeze)
        {
            if (motor is not null) motor.inputMoveDirection = Vector3.Zero;
            return;
        }
        if (Time.TimeScale == 0f) return;
        var input = World.Input;
        mobileJump = mover?.mobileJumping ?? false;
        float up = input.GetButton("Jump") || mobileJump ? 2f : 0f;
        PlayerInputControllerC.ReadSteering(input, joyStick, out moveHorizontal, out moveVertical);
        var d = SwimDirection(moveHorizontal, up, moveVertical);

        var cam = Camera();
        if (cam is not null && ShouldFaceCamera(Transform.Position.Y, surfaceExit, moveVertical, cam.EulerAngles.X))
            Transform.Rotation = cam.Rotation;

        var motion = Vector3.Transform(d, Transform.Rotation) * swimSpeed * Time.DeltaTime;
        if (controller is not null && controller.IsActiveAndEnabled && Quat.IsFinite(motion)) controller.Move(motion);
        Animate();
    }

    private Transform? Camera()
    {
        if (mainCam is null || !mainCam.GameObject.Exists())
            mainCam = GetComponent<AttackTriggerC>()?.Maincam ?? World.FindWithTag(Brimvale.Engine.Rendering.Camera.MainCameraTag)?.Transform;
        return mainCam is not null && mainCam.GameObject.Exists() ? mainCam : null;
    }

    /// <summary>(h, up, v) kept in its direction with a length of min(1, length)²: the zero vector stays zero.</summary>
    public static Vector3 SwimDirection(float horizontal, float up, float vertical)
    {
        var d = new Vector3(horizontal, up, vertical);
        if (!Quat.IsFinite(d) || d.LengthSquared() < 1e-10f) return Vector3.Zero;
        float len = d.Length();
        float scale = MathF.Min(1f, len);
        return d / len * scale * scale;
    }

    /// <summary>
    /// Deep down any forward or back input turns the swimmer to the camera; near the surface only
    /// forward input while the camera looks down (pitch 25° to 180°), so it does not dive by accident.
    /// </summary>
    public static bool ShouldFaceCamera(float height, float surfaceExit, float vertical, float cameraPitch)
    {
        if (height < surfaceExit) return vertical != 0f;
        float pitch = Quat.NormalizeAngle(cameraPitch);
        return vertical > 0f && pitch > MinDivePitch && pitch < 180f;
    }

    private void Animate()
    {
        if (useMecanim)
        {
            animator?.SetFloat(moveHorizontalState, moveHorizontal);
            animator?.SetFloat(moveVerticalState, moveVertical);
            return;
        }
        if (moveHorizontal > DeadBand) Fade(swimRight);
        else if (moveHorizontal < -DeadBand) Fade(swimLeft);
        else if (moveVertical > DeadBand) Fade(swimForward);
        else if (moveVertical < -DeadBand) Fade(swimBack);
        else Fade(swimIdle);
    }

    private void Fade(AnimationClip? clip)
    {
        if (clip is null || clips is null) return;
        if (clip == fadingTo && clips.IsPlaying(clip.Name)) return;
        fadingTo = clip;
        clips.CrossFade(clip.Name, FadeTime);
    }

    /// <summary>The state machine into the water: not airborne, "swimming" on, "enterWater" fired.</summary>
    public void MecanimEnterWater()
    {
        Prepare();
        var anim = GetComponent<PlayerMecanimAnimationC>();
        useMecanim = anim is not null || (GetComponent<AttackTriggerC>()?.useMecanim ?? false);
        animator = anim?.animator ?? animator;
        if (animator is null) return;
        animator.SetBool(jumpState, false);
        animator.SetBool("swimming", true);
        animator.SetTrigger("enterWater");
    }

    /// <summary>The state machine out of the water: "swimming" off, airborne, into the jump state.</summary>
    public void MecanimExitWater()
    {
        if (animator is null) return;
        animator.SetBool("swimming", false);
        animator.SetBool(jumpState, true);
        animator.Play(jumpState);
    }
}
