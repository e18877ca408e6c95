using System.Numerics;
using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>
/// A vehicle driven with the stick, WASD or the arrows while the player sits in it: forward and
/// back on Vertical, steering on Horizontal (reversed when backing up, like a cart). E, F or the
/// controls' Exit button leave it through the level controller.
/// </summary>
public sealed class CarDriveC : Component
{
    public bool driving;
    public float maxSpeed = 14f;
    public float acceleration = 10f;
    public float braking = 18f;
    public float turnSpeed = 90f;
    public float gravity = 20f;
    /// <summary>How far beside the vehicle the driver steps out.</summary>
    public float exitSide = 2.2f;

    public float speed;
    private float fall;

    protected override void Update()
    {
        if (!driving) return;
        var input = World.Input;
        // Claimed, so the press that got in never also gets out in the same frame.
        var claims = World.Shared<PressClaims>();
        if (claims.Claim(World, "E") || claims.Claim(World, "F")) { Leave(); return; }
        float dt = Time.DeltaTime;
        float throttle = input.GetAxis("Vertical");
        float steer = input.GetAxis("Horizontal");
        float target = throttle * maxSpeed * (throttle < 0f ? 0.5f : 1f);
        float rate = MathF.Sign(target) != MathF.Sign(speed) && speed != 0f ? braking : acceleration;
        speed = Calc.MoveTowards(speed, target, rate * dt);
        if (MathF.Abs(speed) > 0.1f)
            Transform.Rotate(new Vector3(0f, steer * turnSpeed * dt * MathF.Sign(speed), 0f));
        var controller = GetComponent<CharacterController>();
        var motion = Transform.Forward * speed * dt;
        if (controller is not null)
        {
            fall = controller.IsGrounded ? 0f : fall + gravity * dt;
            controller.Move(motion + new Vector3(0f, -MathF.Max(fall, 1f) * dt, 0f));
        }
        else Transform.Position += motion;
    }

    /// <summary>Gets out: the level controller puts the player back beside the vehicle.</summary>
    public void Leave()
    {
        var handler = World.FindObjectOfType<GamePlayHandler>();
        driving = false;
        speed = 0f;
        if (handler is null) { Log.Warning($"{GameObject.Path}: no level controller to get out through"); return; }
        handler.ExitPlayer();
    }

    /// <summary>Where a driver steps out: beside the vehicle, clear of its body.</summary>
    public Vector3 ExitPoint => Transform.Position + Transform.Right * exitSide + new Vector3(0f, 0.1f, 0f);
}
