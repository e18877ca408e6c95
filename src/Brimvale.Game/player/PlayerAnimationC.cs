using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>
/// Locomotion for a player model animated by named clips: cross-fades between idle, run, the two
/// strafes, back and jump from the steering input, 0.3 s each, and plays the double jump on request.
/// </summary>
public sealed class PlayerAnimationC : Component
{
    public float runMaxAnimationSpeed = 1f;
    public float backMaxAnimationSpeed = 1f;
    public float sprintAnimationSpeed = 1.4f;
    public GameObject? player;
    public GameObject? mainModel;
    public AnimationClip? idle;
    public AnimationClip? run;
    public AnimationClip? right;
    public AnimationClip? left;
    public AnimationClip? back;
    public AnimationClip? jump;
    public AnimationClip? jumpUp;
    public AnimationClip? hurt;
    public AnimationClip? doubleJump;
    public JoystickCanvas? joyStick;
    public float moveHorizontal;
    public float moveVertical;

    public const float FadeTime = 0.3f;
    /// <summary>Input inside ±this band counts as standing still.</summary>
    public const float DeadBand = 0.1f;

    private Animation? clips;
    private AnimationClip? fadingTo;
    private CharacterController? controller;

    protected override void Start()
    {
        if (!player.Exists()) player = GameObject;
        var attack = player.GetComponent<AttackTriggerC>();
        if (!mainModel.Exists()) mainModel = attack?.mainModel.Exists() == true ? attack.mainModel : GameObject;
        if (attack is not null) attack.useMecanim = false;
        controller = player.GetComponent<CharacterController>();
        clips = FindClips();
        if (clips is null) { Log.Warning($"{this}: no Animation on the model {mainModel!.Name}"); return; }
        foreach (var c in new[] { idle, run, right, left, back, jump, jumpUp, hurt, doubleJump })
            if (c is not null && clips[c.Name] is null) clips.AddClip(c, c.Name);
        SetSpeed(run, runMaxAnimationSpeed);
        SetSpeed(right, runMaxAnimationSpeed);
        SetSpeed(left, runMaxAnimationSpeed);
        SetSpeed(back, backMaxAnimationSpeed);
        if (hurt is not null && clips[hurt.Name] is { } h) h.layer = 5;
    }

    private Animation? FindClips()
    {
        var model = mainModel.Exists() ? mainModel : GameObject;
        return model.GetComponent<Animation>() ?? model.GetComponentInChildren<Animation>();
    }

    private void SetSpeed(AnimationClip? clip, float speed)
    {
        if (clip is null || clips?[clip.Name] is not { } state || !float.IsFinite(speed)) return;
        state.speed = speed;
    }

    /// <summary>The locomotion clip for an input on the ground: sideways first, then forward and back.</summary>
    public static LocomotionClip Choose(float horizontal, float vertical, bool grounded)
    {
        if (!grounded) return LocomotionClip.Jump;
        if (horizontal > DeadBand) return LocomotionClip.Right;
        if (horizontal < -DeadBand) return LocomotionClip.Left;
        if (vertical > DeadBand) return LocomotionClip.Run;
        if (vertical < -DeadBand) return LocomotionClip.Back;
        return LocomotionClip.Idle;
    }

    protected override void Update()
    {
        if (Time.TimeScale == 0f || clips is null) return;
        var conditions = World.Shared<GlobalConditions>();
        if (conditions.freezeAll || conditions.freezePlayer)
        {
            Fade(idle);
            return;
        }
        PlayerInputControllerC.ReadSteering(World.Input, joyStick, out moveHorizontal, out moveVertical);
        bool grounded = controller is null || (controller.CollisionFlags & CollisionFlags.Below) != 0;
        var choice = Choose(moveHorizontal, moveVertical, grounded);
        Fade(choice switch
        {
            LocomotionClip.Right => right,
            LocomotionClip.Left => left,
            LocomotionClip.Run => run,
            LocomotionClip.Back => back,
            LocomotionClip.Jump => jump,
            _ => idle,
        });
    }

    /// <summary>Starts a 0.3 s cross-fade when the choice changes (fading again every frame would never finish).</summary>
    private void Fade(AnimationClip? clip)
    {
        if (clip is null || clips is null) return;
        if (clip == fadingTo && clips.IsPlaying(clip.Name)) return;
        fadingTo = clip;
        clips.CrossFade(clip.Name, FadeTime);
    }

    /// <summary>The double jump's clip on layer 2, at once.</summary>
    public void DoubleJumpAnimation()
    {
        if (doubleJump is null || clips is null) return;
        var state = clips[doubleJump.Name] ?? clips.AddClip(doubleJump, doubleJump.Name);
        if (state is null) return;
        state.layer = 2;
        clips.Rewind(doubleJump.Name);
        clips.Play(doubleJump.Name);
    }

    /// <summary>After a weapon change: the model again from the attack component, and the run speed.</summary>
    public void AnimationSpeedSet()
    {
        var attack = (player.Exists() ? player : GameObject).GetComponent<AttackTriggerC>();
        if (attack is not null && attack.mainModel.Exists()) mainModel = attack.mainModel;
        clips = FindClips();
        SetSpeed(run, runMaxAnimationSpeed);
    }
}

/// <summary>Which locomotion clip plays.</summary>
public enum LocomotionClip
{
    Idle,
    Run,
    Right,
    Left,
    Back,
    Jump,
}
