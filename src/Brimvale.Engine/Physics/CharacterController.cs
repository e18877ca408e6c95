using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Brimvale.Engine.Physics;

/// <summary>
/// An upright capsule that moves only when told to. <see cref="Move"/> slides along whatever it
/// runs into, climbs steps up to <see cref="stepOffset"/> and slopes up to <see cref="slopeLimit"/>
/// degrees, and reports where it touched. Steeper slopes act as walls and are slid down.
///
/// The capsule (<see cref="height"/> including the caps, <see cref="radius"/>, around
/// <see cref="Collider.center"/>) ignores the object's rotation; the scale's Y scales the height,
/// the larger of X and Z the radius. Every move starts from the transform, so setting the
/// position teleports, and a controller under a moving parent (a rider on a mount) is carried
/// along. For rays, overlaps and triggers it is an ordinary collider; it is never a trigger itself.
/// Dynamic bodies are pushed out of it; it does not push them.
/// </summary>
public sealed class CharacterController : Collider
{
    public float height = 2f;
    public float radius = 0.5f;
    public float stepOffset = 0.3f;
    public float slopeLimit = 45f;
    /// <summary>Surfaces within this distance count as touched; the capsule itself keeps an eighth of it (at most 1 cm) clear.</summary>
    public float skinWidth = 0.08f;
    /// <summary>Moves shorter than this are skipped.</summary>
    public float minMoveDistance = 0.001f;

    private float builtHeight, builtRadius;
    private Vector3 builtCenter;
    internal float fallSpeed;
    internal bool teleported;   // its transform was moved by code since the last move
    // The flat face the controller last stood on, for the cheap standing check of the next move.
    internal Collider? groundCollider;
    internal RigidBodyShape? groundShape;

    /// <summary>Whether the last move ended standing on something (<see cref="CollisionFlags.Below"/>).</summary>
    public bool IsGrounded { get; internal set; }
    public bool isGrounded => IsGrounded;

    /// <summary>Distance actually covered by the last move, per second of that frame.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>Where the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; internal set; }

    internal override bool StandsAlone => true;

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units), sliding along what it meets. Gravity is not
    /// applied: include it in the motion. Calls <see cref="Component.OnControllerColliderHit"/> on
    /// this object's components once per collider touched.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!Quat.IsFinite(motion))
        {
            Log.Warning($"{this}: Move refused a non-finite motion {motion}");
            return CollisionFlags.None;
        }
        if (physics is null)
        {
            Log.Warning($"{this}: Move called while the controller is disabled or inactive");
            return CollisionFlags.None;
        }
        return physics.MoveController(this, motion);
    }

    /// <summary>Moves at <paramref name="speed"/> units per second across the ground (Y ignored) with gravity. True when grounded afterwards.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        if (!Quat.IsFinite(speed))
        {
            Log.Warning($"{this}: SimpleMove refused a non-finite speed {speed}");
            return IsGrounded;
        }
        float dt = Time.DeltaTime;
        float g = physics?.gravity.Y ?? -9.81f;
        if (IsGrounded) fallSpeed = 0f;
        fallSpeed += g * dt;
        Move(new Vector3(speed.X * dt, fallSpeed * dt, speed.Z * dt));
        if (IsGrounded) fallSpeed = 0f;
        return IsGrounded;
    }

    /// <summary>World radius, half the length of the straight middle, and the capsule centre's offset from the transform.</summary>
    internal void Dimensions(Vector3 scale, out float r, out float halfLength, out Vector3 offset)
    {
        var s = Vector3.Abs(scale);
        r = MathF.Abs(radius) * MathF.Max(s.X, s.Z);
        float h = MathF.Max(MathF.Abs(height) * s.Y, 2f * r);
        halfLength = h * 0.5f - r;
        offset = center * s;
    }

    internal override void OwnBodyPose(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.Position;
        rotation = Quaternion.Identity;
    }

    internal override bool BuildShapes(in ShapeFrame f, List<RigidBodyShape> into)
    {
        if (isTrigger)
        {
            Log.Warning($"{this}: a character controller cannot be a trigger; isTrigger cleared");
            isTrigger = false;
        }
        Dimensions(f.scale, out float r, out float half, out var offset);
        if (!float.IsFinite(r) || !float.IsFinite(half) || r <= 0f || !Finite(offset))
        {
            Log.Warning($"{this}: controller radius {radius}, height {height} at scale {f.scale} cannot make a shape");
            return false;
        }
        if (offset.LengthSquared() < 1e-12f) into.Add(new CapsuleProxy(this, r, 2f * half));
        else into.Add(new OffsetProxy(this, new CapsuleShape(r, 2f * half), offset.ToJ(), Jitter2.LinearMath.JMatrix.Identity));
        return true;
    }

    internal override bool SettingsChanged() => isTrigger || height != builtHeight || radius != builtRadius || center != builtCenter;

    internal override void CaptureSettings()
    {
        builtHeight = height;
        builtRadius = radius;
        builtCenter = center;
    }
}
