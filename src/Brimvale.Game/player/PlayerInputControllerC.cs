/*
 * Converts each frame's input into a world-space direction, a held-jump flag and speed limits,
 * which CharacterMotorC consumes in its own Update. Update is a chain of early exits: stamina
 * recovery and the gauge come first, then a freeze, a pause, a running roll or a double jump's
 * push can end the frame before steering is read. Sprint drain, rolls and double jumps run as
 * routines that share flags such as sprint, dodging and airJump with Update. The motor's OnLand
 * message closes a fall, turning the air time and last ground height gathered in Update into
 * damage.
 */
using System.Collections;
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Content;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Routines;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>Dodge rolls on double taps of a direction.</summary>
public sealed class DodgeSetting
{
    public bool canDodgeRoll;
    /// <summary>Stamina a roll costs (a roll always needs at least 25 to start).</summary>
    public int staminaUse = 25;
    /// <summary>
    /// Like the other three clips this may be null; the roll then moves without an animation,
    /// because PlayOneOff returns on null.
    /// </summary>
    public AnimationClip? dodgeForward;
    public AnimationClip? dodgeLeft;
    public AnimationClip? dodgeRight;
    public AnimationClip? dodgeBack;
}

/// <summary>Damage for long falls, as a percentage of the base maximum hit points.</summary>
public sealed class FallDamage
{
    public bool enable;
    /// <summary>Seconds in the air that do no harm.</summary>
    public float minSurviveFall = 0.45f;
    /// <summary>Percent per second of falling.</summary>
    public int damageForSeconds = 30;
    public CharacterController? controller;
    /// <summary>A landing less than this far below the last ground does no harm.</summary>
    public float surviveHeight = 0.3f;
    public Template? hitEffect;
}

/// <summary>Canvas parts of the stamina gauge.</summary>
public sealed class StaminaCanvas
{
    public bool useCanvas;
    public GameObject? staminaBorder;
    public Image? staminaBar;
}

/// <summary>
/// Turns the player's input into movement: walking and sprinting on stamina, jumps and double jumps,
/// dodge rolls on double taps, and fall damage on landing. It steers the <see cref="CharacterMotorC"/>
/// (which must come after it on the object) and moves the controller itself only for rolls and the
/// double jump's push. Keys, a gamepad and the on-screen stick all feed it at once.
/// </summary>
public sealed class PlayerInputControllerC : Component
{
    public bool unableToMove;
    public GameObject? mainModel;
    public float walkSpeed = 6f;
    public float sprintSpeed = 12f;
    public bool canSprint = true;
    public bool sprint;
    /// <summary>
    /// Set when a sprint or roll ends and cleared once stamina is full; Regenerate adds nothing
    /// while it is false.
    /// </summary>
    public bool recover;
    public float staminaRecover = 1.4f;
    public float useStamina = 0.04f;
    public bool dodging;
    public Sprite? staminaGauge;
    public Sprite? staminaBorder;
    public float maxStamina = 100f;
    public float stamina = 100f;
    /// <summary>
    /// Time of the last tap that did not ask for a roll. Negative infinity makes the first tap's
    /// gap infinite, so it cannot pass as a double tap.
    /// </summary>
    public float lastTime = float.NegativeInfinity;
    /// <summary>
    /// Seconds of rest counted towards staminaRecover; the end of a sprint or roll sets it to 0, so
    /// the whole wait starts over.
    /// </summary>
    public float recoverStamina;
    /// <summary>
    /// Roll direction in the character's own space. Update converts it to world space each frame,
    /// so turning during a roll bends its path.
    /// </summary>
    public Vector3 dir = Vector3.UnitZ;
    public bool doubleJump;
    /// <summary>
    /// True only during the push itself. airMove outlasts it until LateUpdate finds ground, which
    /// is what limits the player to one double jump per time in the air.
    /// </summary>
    public bool airJump;
    public bool airMove;
    public bool useMecanim;
    public bool mobileMode;
    public bool mobileJumping;
    public DodgeSetting dodgeRollSetting = new();
    public FallDamage fallingDamage = new();
    public CharacterMotorC? motor;
    public CharacterController? controller;
    public JoystickCanvas? joyStick;
    public float moveHorizontal;
    public float moveVertical;
    public StaminaCanvas canvasElement = new();
    public float airTime;
    /// <summary>
    /// Height of the last ground stood on, the level a landing is compared with.
    /// </summary>
    public float yPos;

    /// <summary>A roll needs this much stamina whatever it costs.</summary>
    public const float MinRollStamina = 25f;
    public const float RollSpeed = 8f;
    public const float RollTime = 0.5f;
    public const float DoubleJumpTime = 0.25f;

    private StatusC? stat;
    private AttackTriggerC? attack;
    private Routine? drain;

    private GlobalConditions Conditions => World.Shared<GlobalConditions>();

    protected override void Awake()
    {
        motor = GetComponent<CharacterMotorC>();
        controller = GetComponent<CharacterController>();
        // Overrides whatever value the stamina field was given, so the gauge starts full.
        stamina = maxStamina;
        stat = GetComponent<StatusC>();
        attack = GetComponent<AttackTriggerC>();
        yPos = Transform.Position.Y;
    }

    protected override void Start()
    {
        // Looks again only for the components Awake did not find.
        motor ??= GetComponent<CharacterMotorC>();
        controller ??= GetComponent<CharacterController>();
        stat ??= GetComponent<StatusC>();
        attack ??= GetComponent<AttackTriggerC>();
        if (!mainModel.Exists() && stat is not null) mainModel = stat.mainModel;
        if (attack is not null)
        {
            // Copied once; a later change on the attack component does not reach these two flags
            // from here.
            useMecanim = attack.useMecanim;
            mobileMode = attack.mobileMode;
        }
        if (motor is null) Log.Warning($"{this}: no CharacterMotorC on {Name}; the player cannot walk");
        ApplySpeedLimit(walkSpeed);
    }

    public void MobileJump() => mobileJumping = true;
    public void MobileJumpRelease() => mobileJumping = false;

    /// <summary>
    /// The flags date from the controller's last Move, so this can disagree with motor.grounded,
    /// which OnGround prefers when there is a motor.
    /// </summary>
    private bool TouchesGround => controller is not null && (controller.CollisionFlags & CollisionFlags.Below) != 0;
    private bool OnGround => motor?.grounded ?? TouchesGround;

    protected override void Update()
    {
        var input = World.Input;
        float dt = Time.DeltaTime;
        // Runs ahead of the freeze check, so stamina still comes back while the player is frozen,
        // and the gauge can hide itself under freezeAll.
        Regenerate(dt);
        UpdateGauge();

        var conditions = Conditions;
        if ((stat is not null && (stat.freeze || !stat.canControl)) || conditions.freezeAll || conditions.freezePlayer)
        {
            if (motor is not null)
            {
                // The motor keeps the last input it was given, so without these zeros a frozen
                // player would go on walking or jumping.
                motor.inputMoveDirection = Vector3.Zero;
                motor.inputJump = false;
            }
            if (sprint) StopSprint();
            return;
        }
        if (Time.TimeScale == 0f) return;

        if (dodging && !unableToMove)
        {
            // At 8 units per second for 0.5 s a roll covers about 4 units if nothing blocks it.
            // The motor still adds gravity, but ignores steering because DodgeRoll clears its
            // canControl.
            MoveController(Transform.TransformDirection(dir) * RollSpeed * dt);
            return;
        }

        if (dodgeRollSetting.canDodgeRoll && TouchesGround) DetectDodge(input);

        if (sprint && (input.GetAxis("Vertical") < 0.02f || stamina <= 0f || input.GetButtonDown("Fire1") || !input.GetKey("LeftShift")))
            StopSprint();

        if (fallingDamage.enable)
        {
            // Air time grows only off the ground, while the height is refreshed only on it, so
            // yPos holds the take-off level throughout a fall.
            if (!OnGround) airTime += dt;
            else yPos = Transform.Position.Y;
        }

        if (airJump)
        {
            // The fixed 2 gives a climb of 8 units per second, about 2 units over the 0.25 s push;
            // a full axis adds 4 units per second sideways or forward.
            var push = new Vector3(input.GetAxis("Horizontal"), 2f, input.GetAxis("Vertical"));
            MoveController(Transform.TransformDirection(push) * 4f * dt);
            return;
        }

        if (input.GetButtonDown("Jump") && !OnGround && (doubleJump || (stat?.hiddenStatus?.doubleJump ?? false)))
            StartRoutine(DoubleJump());

        ReadSteering(input, joyStick, out moveHorizontal, out moveVertical);

        // A held jump starts the count below zero, so with the default safe time of 0.45 s a jump
        // needs more than 1.2 s in the air before it can hurt.
        if (OnGround && input.GetButton("Jump") && !(stat?.freeze ?? false) && fallingDamage.enable)
            airTime = -0.75f;

        if (!unableToMove && motor is not null)
            motor.inputMoveDirection = Transform.TransformDirection(ShapeDirection(moveHorizontal, moveVertical));

        if (motor is not null) motor.inputJump = mobileMode ? mobileJumping : input.GetButton("Jump") || mobileJumping;

        if (!sprint && input.GetKey("LeftShift") && input.GetAxis("Vertical") > 0f && TouchesGround && canSprint && stamina > 0f)
        {
            sprint = true;
            // Ends any earlier drain first, as two running together would take stamina at twice
            // the rate.
            StopRoutine(drain);
            drain = StartRoutine(SprintDrain());
        }
        ApplySpeedLimit(sprint ? sprintSpeed : walkSpeed);
    }

    /// <summary>
    /// The steering of this frame: the axes while a key or stick moves them, else the on-screen
    /// stick. Whichever the player touches answers.
    /// </summary>
    internal static void ReadSteering(Brimvale.Engine.Input.InputService input, JoystickCanvas? stick, out float horizontal, out float vertical)
    {
        horizontal = input.GetAxis("Horizontal");
        vertical = input.GetAxis("Vertical");
        if (stick is null || !stick.GameObject.Exists()) return;
        // A held key or button wins over the on-screen stick; an untouched, centred stick also
        // leaves the axis values standing.
        if (input.GetButton("Horizontal") || input.GetButton("Vertical")) return;
        if (!stick.press && stick.position == Vector2.Zero) return;
        horizontal = stick.position.X;
        vertical = stick.position.Y;
    }

    /// <summary>Input (x, 0, y) kept in its direction with a length of min(1, length)².</summary>
    public static Vector3 ShapeDirection(float horizontal, float vertical)
    {
        var d = new Vector3(horizontal, 0f, vertical);
        if (!Quat.IsFinite(d)) return Vector3.Zero;
        float len = d.Length();
        if (len < 1e-6f) return Vector3.Zero;
        float scale = MathF.Min(1f, len);
        // Squaring gives finer control at low tilt: (0.5, 0) comes out with length 0.25, while (1,
        // 1) is capped at length 1, about (0.71, 0, 0.71).
        return d / len * scale * scale;
    }

    private void DetectDodge(Brimvale.Engine.Input.InputService input)
    {
        float h = input.GetAxis("Horizontal"), v = input.GetAxis("Vertical");
        float now = Time.TimeSeconds;
        if (input.GetButtonDown("Vertical") && v > 0f && h == 0f)
            Tap(now, 0.1f, 0.4f, v > 0.03f, Vector3.UnitZ, dodgeRollSetting.dodgeForward);
        else if (input.GetButtonDown("Vertical") && v < 0f && h == 0f)
            Tap(now, 0.1f, 0.4f, v < -0.03f, -Vector3.UnitZ, dodgeRollSetting.dodgeBack);
        else if (input.GetButtonDown("Horizontal") && h < 0f && !input.GetButton("Vertical"))
            Tap(now, 0.15f, 0.3f, h < -0.03f, -Vector3.UnitX, dodgeRollSetting.dodgeLeft);
        else if (input.GetButtonDown("Horizontal") && h > 0f && !input.GetButton("Vertical"))
            Tap(now, 0.15f, 0.3f, h > 0.03f, Vector3.UnitX, dodgeRollSetting.dodgeRight);
    }

    private void Tap(float now, float minGap, float maxGap, bool pushed, Vector3 direction, AnimationClip? clip)
    {
        float gap = now - lastTime;
        // With gaps of 0.1 to 0.4 s, taps at 2.00 and 2.25 roll, while taps 0.05 s apart only
        // restart the timing from the later one.
        if (gap < maxGap && gap > minGap && pushed)
        {
            dir = direction;
            StartRoutine(DodgeRoll(clip));
        }
        else lastTime = now;
    }

    private void Regenerate(float dt)
    {
        if (!recover || sprint || dodging) return;
        if (recoverStamina >= staminaRecover)
        {
            // One point per 0.02 s once the wait is over, at any frame rate.
            while (recoverStamina >= staminaRecover && recover)
            {
                stamina += 1f;
                if (stamina >= maxStamina)
                {
                    stamina = maxStamina;
                    recover = false;
                    recoverStamina = 0f;
                }
                else recoverStamina -= 0.02f;
            }
        }
        recoverStamina += dt;
    }

    private void UpdateGauge()
    {
        if (!canvasElement.useCanvas) return;
        var border = canvasElement.staminaBorder;
        if ((sprint || recover || dodging) && canvasElement.staminaBar is { } bar && bar.GameObject.Exists())
        {
            border.SetActiveIfExists(true);
            bar.fillAmount = maxStamina > 0f ? Calc.Clamp01(stamina / maxStamina) : 0f;
        }
        // Comes after the show step, so a full gauge stays hidden even in a frame where sprint is
        // set.
        if (stamina >= maxStamina || Conditions.freezeAll) border.SetActiveIfExists(false);
    }

    private void StopSprint()
    {
        sprint = false;
        StopRoutine(drain);
        drain = null;
        recover = true;
        recoverStamina = 0f;
        ApplySpeedLimit(walkSpeed);
    }

    private void ApplySpeedLimit(float speed)
    {
        if (motor is null) return;
        // Equal limits turn the motor's speed ellipse into a circle, the same top speed every way.
        // Update writes them again on each frame that reaches its end, so values set directly on
        // the motor do not last.
        motor.movement.maxForwardSpeed = speed;
        motor.movement.maxSidewaysSpeed = speed;
        motor.movement.maxBackwardsSpeed = speed;
    }

    private void MoveController(Vector3 motion)
    {
        if (controller is not null && controller.IsActiveAndEnabled) controller.Move(motion);
    }

    /// <summary>One stamina point per <see cref="useStamina"/> seconds of game time while sprinting.</summary>
    private IEnumerator SprintDrain()
    {
        float owed = 0f;
        // The floor keeps the inner loop finite: with a step of 0, owed would never drop below it.
        float step = MathF.Max(useStamina, 1e-3f);
        while (sprint)
        {
            yield return null;
            owed += Time.DeltaTime;
            // The remainder carries over, keeping the rate independent of frame length: at the
            // default 0.04 s, a 0.1 s frame takes 2 points and leaves 0.02 s owed. A full 100
            // points last about 4 s.
            while (owed >= step && sprint)
            {
                owed -= step;
                stamina = MathF.Max(0f, stamina - 1f);
            }
        }
    }

    private IEnumerator DodgeRoll(AnimationClip? anim)
    {
        // Checked before anything changes, so a refused roll costs no stamina and plays no clip.
        if (stamina < MinRollStamina || dodging || (motor is not null && !motor.canControl)) yield break;
        PlayOneOff(anim, 18);
        dodging = true;
        // A cost above the stamina left takes it to 0, not below.
        stamina = MathF.Max(0f, stamina - dodgeRollSetting.staminaUse);
        if (stat is not null) stat.dodge = true;
        if (motor is not null) motor.canControl = false;
        yield return new WaitSeconds(RollTime);
        if (stat is not null) stat.dodge = false;
        recover = true;
        if (motor is not null) motor.canControl = true;
        dodging = false;
        recoverStamina = 0f;
    }

    private IEnumerator DoubleJump()
    {
        if (airMove) yield break;
        airJump = true;
        airMove = true;
        if (!useMecanim) GetComponent<PlayerAnimationC>()?.DoubleJumpAnimation();
        // The motor holds its vertical speed at 0 meanwhile, so gravity does not eat into the push
        // and falling speed built up before it is dropped.
        if (motor is not null) motor.freezeGravity = true;
        yield return new WaitSeconds(DoubleJumpTime);
        if (motor is not null) motor.freezeGravity = false;
        airJump = false;
    }

    private void PlayOneOff(AnimationClip? anim, int layer)
    {
        if (anim is null) return;
        if (useMecanim)
        {
            GetComponent<PlayerMecanimAnimationC>()?.AttackAnimation(anim.Name);
            return;
        }
        var model = mainModel.Exists() ? mainModel : attack?.mainModel;
        var player = model.Exists() ? model!.GetComponent<Animation>() : GetComponentInChildren<Animation>();
        if (player is null) return;
        var state = player[anim.Name] ?? player.AddClip(anim, anim.Name);
        if (state is null) return;
        state.layer = layer;
        // Rewinding makes a repeated clip start from its beginning.
        player.Rewind(anim.Name);
        player.Play(anim.Name);
    }

    protected override void LateUpdate()
    {
        // Touching ground after a double jump gives the next one back.
        if (airMove && TouchesGround)
        {
            airMove = false;
            if (motor is not null) motor.freezeGravity = false;
        }
    }

    /// <summary>From the motor when the character touches down: fall damage, once per landing.</summary>
    public void OnLand()
    {
        if (fallingDamage.enable)
        {
            float y = Transform.Position.Y;
            // Both tests must pass: with the defaults, a long jump that lands 0.2 below take-off
            // does no harm, however long it lasted.
            if (airTime > fallingDamage.minSurviveFall && y < yPos - fallingDamage.surviveHeight)
            {
                int damage = FallDamageFor(airTime, fallingDamage.minSurviveFall, fallingDamage.damageForSeconds);
                if (damage > 0) stat?.FallingDamage(damage);
                if (fallingDamage.hitEffect is { } effect) World.Spawn(effect, Transform.Position);
            }
        }
        // Reset even when fall damage is off or the landing was harmless, so air time never adds
        // up across falls.
        airTime = 0f;
        yPos = Transform.Position.Y;
    }

    /// <summary>(air time − half the safe time) × percent per second, truncated; saturates, never negative.</summary>
    public static int FallDamageFor(float airTime, float minSurviveFall, int damageForSeconds)
    {
        // With the defaults, 1.2 s in the air gives (1.2 - 0.225) × 30 = 29.25, so 29 percent.
        double d = ((double)airTime - minSurviveFall / 2.0) * damageForSeconds;
        if (double.IsNaN(d) || d <= 0) return 0;
        return Calc.ToInt(d);
    }

    protected override void OnGUI()
    {
        if (canvasElement.useCanvas || !(sprint || recover || dodging) || staminaGauge is null) return;
        var screen = World.Screen;
        // Full stamina is 300 wide and half is 150; the left edge stays fixed, so the bar shrinks
        // from the right.
        float width = maxStamina > 0f ? stamina * 100f / maxStamina * 3f : 0f;
        Gui.DrawTexture(new RectF(screen.Width / 2f - 150f, screen.Height - 120f, width, 10f), staminaGauge);
    }
}
