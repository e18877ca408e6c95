/*
 * Drives the model's Animator from steering and ground contact, and plays named states on request.
 * Start fetches the attack component before calling FindModel, which may take the model from it,
 * and switches the attack and status components to mecanim use. Each Update falls into one of
 * three cases, tested in order: blocked, airborne or grounded, and steering is read just in the
 * last. The public methods can run while no Animator is held, so they look the model up
 * themselves.
 */
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>
/// Locomotion for a player model driven by a state machine: the steering goes into two float
/// parameters and being airborne into a bool, and one-off animations (attacks, skills, guards,
/// rolls) play states by name.
/// </summary>
public sealed class PlayerMecanimAnimationC : Component
{
    public GameObject? player;
    public GameObject? mainModel;
    public Animator? animator;
    public CharacterController? controller;
    public string moveHorizontalState = "horizontal";
    public string moveVerticalState = "vertical";
    public string jumpState = "jump";
    /// <summary>
    /// Remembers that the jump bool was raised, so the first unblocked grounded frame lowers it
    /// once instead of writing it every frame.
    /// </summary>
    public bool jumping;
    public bool attacking;
    public bool flinch;
    public JoystickCanvas? joyStick;
    public float moveHorizontal;
    public float moveVertical;
    public StatusC? stat;

    private AttackTriggerC? attack;

    protected override void Start()
    {
        if (!player.Exists()) player = GameObject;
        attack = player.GetComponent<AttackTriggerC>();
        FindModel();
        controller ??= player.GetComponent<CharacterController>();
        if (attack is not null) attack.useMecanim = true;
        stat = player.GetComponent<StatusC>();
        if (stat is not null) stat.useMecanim = true;
        if (animator is null) Log.Warning($"{this}: no Animator on the model; locomotion is not animated");
    }

    private void FindModel()
    {
        // A model that still exists is kept; otherwise the attack component's model is used, and
        // failing that this object.
        if (!mainModel.Exists()) mainModel = attack?.mainModel.Exists() == true ? attack.mainModel : GameObject;
        if (animator is null || !animator.GameObject.Exists())
            animator = mainModel!.GetComponent<Animator>() ?? mainModel.GetComponentInChildren<Animator>();
    }

    protected override void Update()
    {
        if (animator is null) return;
        attacking = attack?.onAttacking ?? false;
        flinch = attack?.flinch ?? false;
        var conditions = World.Shared<GlobalConditions>();
        bool rolling = stat?.dodge ?? false;
        // Without the zeros, the last steering would stay in the Animator throughout the attack,
        // roll or freeze. The jumping flag is left alone, so a landing during the block is handled
        // afterwards.
        if (attacking || flinch || conditions.freezeAll || conditions.freezePlayer || rolling)
        {
            animator.SetFloat(moveHorizontalState, 0f);
            animator.SetFloat(moveVerticalState, 0f);
            return;
        }
        // With no controller the player counts as grounded, so steering still reaches the
        // Animator.
        bool grounded = controller is null || (controller.CollisionFlags & CollisionFlags.Below) != 0;
        if (!grounded)
        {
            jumping = true;
            animator.SetBool(jumpState, true);
            return;
        }
        PlayerInputControllerC.ReadSteering(World.Input, joyStick, out moveHorizontal, out moveVertical);
        animator.SetFloat(moveHorizontalState, moveHorizontal);
        animator.SetFloat(moveVerticalState, moveVertical);
        if (jumping)
        {
            jumping = false;
            animator.SetBool(jumpState, false);
        }
    }

    /// <summary>Plays the named state on every layer from its start (attacks, skills, guards, rolls).</summary>
    public void AttackAnimation(string anim)
    {
        if (animator is null) FindModel();
        if (animator is null || string.IsNullOrEmpty(anim)) return;
        animator.SetBool(jumpState, false);
        animator.Play(anim, -1, 0f);
    }

    public void PlayAnim(string anim)
    {
        if (animator is null) FindModel();
        if (animator is not null && !string.IsNullOrEmpty(anim)) animator.Play(anim);
    }

    /// <summary>After a weapon change: the model again, its weapon type and the change trigger.</summary>
    public void SetWeaponType(int val)
    {
        // Both references must be cleared, because FindModel keeps a model and Animator that still
        // exist.
        animator = null;
        mainModel = null;
        FindModel();
        if (animator is null) return;
        // The type goes in before the trigger, so a transition it fires already sees the new
        // value.
        animator.SetInteger("weaponType", val);
        animator.SetTrigger("changeWeapon");
    }
}
