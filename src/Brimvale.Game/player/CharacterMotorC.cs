using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>Speed limits and accelerations of <see cref="CharacterMotorC"/>.</summary>
public sealed class MotorMovement
{
    public float maxForwardSpeed = 6f;
    public float maxSidewaysSpeed = 6f;
    public float maxBackwardsSpeed = 6f;
    /// <summary>Metres per second gained or lost each second on the ground.</summary>
    public float maxGroundAcceleration = 40f;
    public float maxAirAcceleration = 15f;
    public float gravity = 20f;
    public float maxFallSpeed = 30f;
    /// <summary>State: the velocity the motor carries from frame to frame.</summary>
    public Vector3 velocity;
}

/// <summary>Jump settings of <see cref="CharacterMotorC"/>.</summary>
public sealed class MotorJumping
{
    public bool enabled = true;
    /// <summary>Height of a tapped jump.</summary>
    public float baseHeight = 1.2f;
    /// <summary>Further height while the jump request is held through the rise.</summary>
    public float extraHeight = 1.0f;
    /// <summary>Seconds a press counts as a jump request before landing.</summary>
    public float bufferTime = 0.2f;
    /// <summary>State: rising from a jump.</summary>
    public bool jumping;
}

/// <summary>Sliding down slopes steeper than the controller can climb.</summary>
public sealed class MotorSliding
{
    public bool enabled = true;
    public float slidingSpeed = 10f;
    /// <summary>How much of the steering input still acts while sliding (0..1).</summary>
    public float sidewaysControl = 1f;
}

/// <summary>Riding moving and turning platforms.</summary>
public sealed class MotorPlatform
{
    public bool enabled = true;
    /// <summary>State: the object stood on.</summary>
    public Transform? activePlatform;
}

/// <summary>
/// Moves the character controller on its object: accelerates towards the requested direction within
/// the speed limits, applies gravity (unless <see cref="freezeGravity"/>), jumps on request, slides
/// down slopes too steep to stand on and rides moving platforms. It sends "OnLand" to its object
/// when the character touches down after being in the air, and reports <see cref="grounded"/>.
/// The controller feeding it (attached before it) sets the input in its own Update.
/// </summary>
public sealed class CharacterMotorC : Component
{
    /// <summary>Steering and jumping are accepted; gravity and platforms act either way.</summary>
    public bool canControl = true;
    /// <summary>No gravity while set (a double jump's push); vertical speed is held at 0.</summary>
    public bool freezeGravity;
    /// <summary>World-space direction to move in; its length (0..1) scales the speed.</summary>
    public Vector3 inputMoveDirection;
    /// <summary>The jump button is held.</summary>
    public bool inputJump;
    /// <summary>State: standing on walkable ground.</summary>
    public bool grounded;

    public MotorMovement movement = new();
    public MotorJumping jumping = new();
    public MotorSliding sliding = new();
    public MotorPlatform movingPlatform = new();

    private CharacterController? controller;
    private Vector3 groundNormal = Vector3.UnitY;
    private Vector3 lastGroundNormal = Vector3.UnitY;
    private bool previousJumpInput;
    private float lastJumpPressTime = float.NegativeInfinity;
    private float jumpStartTime;
    private Vector3 platformLocalPoint;
    private Vector3 platformGlobalPoint;
    private Quaternion platformLocalRotation;
    private Quaternion platformGlobalRotation;
    private Transform? hitPlatform;

    protected override void Awake() => controller = GetComponent<CharacterController>();

    protected override void Start()
    {
        controller ??= GetComponent<CharacterController>();
        if (controller is null) Log.Warning($"{this}: no CharacterController on {Name}; the motor does nothing");
        else grounded = controller.IsGrounded;
    }

    /// <summary>True while standing on ground too steep to stand on.</summary>
    public bool IsSliding => grounded && sliding.enabled && TooSteep();

    protected override void Update()
    {
        var cc = controller;
        float dt = Time.DeltaTime;
        if (cc is null || !cc.IsActiveAndEnabled || !(dt > 0f)) return;

        FollowPlatform(cc);

        var velocity = movement.velocity;
        velocity = ApplyInputVelocity(velocity, dt);
        velocity = ApplyGravityAndJumping(velocity, dt);

        var before = Transform.Position;
        hitPlatform = null;
        groundNormal = Vector3.Zero;
        // A grounded controller follows slopes and small drops down by itself (its step snap).
        var flags = cc.Move(velocity * dt);
        bool wasGrounded = grounded;

        // Keep the velocity the move actually achieved sideways (walls stop it), and stop rising at a ceiling.
        var achieved = dt > 0f ? (Transform.Position - before) / dt : Vector3.Zero;
        var horizontal = new Vector3(achieved.X, 0f, achieved.Z);
        var wanted = new Vector3(velocity.X, 0f, velocity.Z);
        if (horizontal.LengthSquared() < wanted.LengthSquared()) { velocity.X = horizontal.X; velocity.Z = horizontal.Z; }
        if ((flags & CollisionFlags.Above) != 0 && velocity.Y > 0f) velocity.Y = 0f;

        grounded = (flags & CollisionFlags.Below) != 0 || cc.IsGrounded;
        if (grounded && groundNormal == Vector3.Zero) groundNormal = lastGroundNormal;
        if (grounded && velocity.Y < 0f) velocity.Y = 0f;
        if (grounded && jumping.jumping && velocity.Y <= 0f) jumping.jumping = false;
        if (!grounded && wasGrounded && !jumping.jumping) velocity.Y = MathF.Min(velocity.Y, 0f);
        movement.velocity = velocity;
        if (grounded) lastGroundNormal = groundNormal;

        RememberPlatform();
        if (grounded && !wasGrounded)
        {
            jumping.jumping = false;
            BroadcastMessage("OnLand", SendOptions.DontRequireReceiver);
        }
    }

    protected override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        // Contacts below the capsule's middle are ground; keep the most upright one.
        if (hit.normal.Y > 0f && hit.normal.Y > groundNormal.Y && hit.moveDirection.Y < 0.1f)
        {
            groundNormal = hit.normal;
            hitPlatform = hit.transform;
        }
    }

    private bool TooSteep()
    {
        if (controller is null) return false;
        float cos = MathF.Cos(controller.slopeLimit * MathF.PI / 180f);
        return lastGroundNormal.Y < cos - 1e-4f;
    }

    private Vector3 ApplyInputVelocity(Vector3 velocity, float dt)
    {
        Vector3 desired;
        bool slide = grounded && sliding.enabled && TooSteep();
        if (slide)
        {
            // Down the slope, with some steering across it.
            var down = new Vector3(lastGroundNormal.X, 0f, lastGroundNormal.Z);
            down = down.LengthSquared() > 1e-8f ? Vector3.Normalize(down) : Vector3.Zero;
            var across = Vector3.Cross(down, Vector3.UnitY);
            float steer = canControl ? Vector3.Dot(SafeInput(), across) * sliding.sidewaysControl : 0f;
            desired = (down + across * steer) * sliding.slidingSpeed;
        }
        else desired = canControl ? DesiredVelocity() : Vector3.Zero;

        float accel = grounded ? movement.maxGroundAcceleration : movement.maxAirAcceleration;
        var horizontal = new Vector3(velocity.X, 0f, velocity.Z);
        horizontal = Calc.MoveTowards(horizontal, new Vector3(desired.X, 0f, desired.Z), MathF.Max(0f, accel) * dt);
        return new Vector3(horizontal.X, velocity.Y, horizontal.Z);
    }

    private Vector3 SafeInput()
    {
        var d = inputMoveDirection;
        if (!Quat.IsFinite(d)) return Vector3.Zero;
        d.Y = 0f;
        float len = d.Length();
        return len > 1f ? d / len : d;
    }

    /// <summary>The input scaled by the limit in its direction: an ellipse of forward, sideways and backward speeds.</summary>
    private Vector3 DesiredVelocity()
    {
        var dir = SafeInput();
        float magnitude = dir.Length();
        if (magnitude < 1e-6f) return Vector3.Zero;
        var local = Transform.InverseTransformDirection(dir / magnitude);
        float sideways = MathF.Max(0f, movement.maxSidewaysSpeed);
        float along = local.Z >= 0f ? movement.maxForwardSpeed : movement.maxBackwardsSpeed;
        along = MathF.Max(0f, along);
        // Point on the ellipse with half-axes `sideways` (x) and `along` (z) in the input's direction.
        float denom = MathF.Sqrt(local.X * local.X * along * along + local.Z * local.Z * sideways * sideways);
        float speed = denom > 1e-6f ? sideways * along / denom : 0f;
        return dir / magnitude * speed * magnitude;
    }

    private Vector3 ApplyGravityAndJumping(Vector3 velocity, float dt)
    {
        bool pressedNow = inputJump && !previousJumpInput;
        previousJumpInput = inputJump;
        if (pressedNow) lastJumpPressTime = Time.TimeSeconds;
        if (!canControl) { lastJumpPressTime = float.NegativeInfinity; }

        if (freezeGravity)
        {
            velocity.Y = 0f;
            return velocity;
        }

        float gravity = MathF.Max(0f, movement.gravity);
        if (jumping.jumping && inputJump && velocity.Y > 0f && Time.TimeSeconds < jumpStartTime + ExtraHoldTime())
            velocity.Y -= gravity * 0.5f * dt; // held: rise further
        else velocity.Y -= gravity * dt;
        velocity.Y = MathF.Max(velocity.Y, -MathF.Abs(movement.maxFallSpeed));

        if (grounded && jumping.enabled && canControl && !IsSliding
            && Time.TimeSeconds - lastJumpPressTime <= jumping.bufferTime)
        {
            lastJumpPressTime = float.NegativeInfinity;
            jumping.jumping = true;
            jumpStartTime = Time.TimeSeconds;
            grounded = false;
            velocity.Y = MathF.Sqrt(2f * MathF.Max(0f, jumping.baseHeight) * gravity);
            SendMessage("OnJump", SendOptions.DontRequireReceiver);
        }
        return velocity;
    }

    /// <summary>Seconds of reduced gravity that add about <see cref="MotorJumping.extraHeight"/> to a held jump.</summary>
    private float ExtraHoldTime()
    {
        float g = MathF.Max(1e-3f, movement.gravity);
        float v0 = MathF.Sqrt(2f * MathF.Max(0f, jumping.baseHeight) * g);
        return MathF.Min(v0 / g, MathF.Max(0f, jumping.extraHeight) / MathF.Max(0.1f, v0));
    }

    private void FollowPlatform(CharacterController cc)
    {
        var platform = movingPlatform.activePlatform;
        if (!movingPlatform.enabled || platform is null || !platform.GameObject.Exists()) return;
        var newGlobal = platform.TransformPoint(platformLocalPoint);
        var delta = newGlobal - platformGlobalPoint;
        if (delta.LengthSquared() > 1e-10f && Quat.IsFinite(delta)) cc.Move(delta);
        // Turn with the platform about the vertical only, so the character stays upright.
        var newRotation = platform.Rotation * platformLocalRotation;
        var turn = newRotation * Quaternion.Inverse(platformGlobalRotation);
        var fwd = Vector3.Transform(Vector3.UnitZ, turn);
        float yaw = MathF.Atan2(fwd.X, fwd.Z) * 180f / MathF.PI;
        if (MathF.Abs(yaw) > 1e-3f && float.IsFinite(yaw)) Transform.Rotate(Vector3.UnitY, yaw, Space.World);
    }

    private void RememberPlatform()
    {
        movingPlatform.activePlatform = grounded && movingPlatform.enabled ? hitPlatform : null;
        var platform = movingPlatform.activePlatform;
        if (platform is null) return;
        platformGlobalPoint = Transform.Position;
        platformLocalPoint = platform.InverseTransformPoint(platformGlobalPoint);
        platformGlobalRotation = Transform.Rotation;
        platformLocalRotation = Quaternion.Inverse(platform.Rotation) * platformGlobalRotation;
    }
}
