using System.Numerics;
using Jitter2.Dynamics;

namespace Brimvale.Engine.Physics;

/// <summary>
/// Puts its object (and the colliders on it and on children without a body of their own) under
/// simulation. Dynamic bodies move by gravity, forces and contacts and write their pose back to the
/// transform after every physics step; kinematic ones go where their transform puts them and push
/// dynamic bodies aside. The settings below are read at the start of every physics step, so they
/// can be changed at any time; <see cref="velocity"/> and <see cref="angularVelocity"/> hold the
/// body's values after the last step, and writing them sets the body's speed for the next.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public bool useGravity = true;
    public bool isKinematic;
    public RigidbodyConstraints constraints;
    public Vector3 velocity;
    public Vector3 angularVelocity;

    internal PhysicsWorld? physics;
    internal RigidBody? body;
    internal readonly List<Collider> colliders = new(1);
    internal TransformWatch watch;
    internal Vector3 builtScale;
    internal float appliedMass = float.NaN;
    internal bool appliedGravity, appliedKinematic;
    internal RigidbodyConstraints appliedConstraints;
    internal Vector3 syncedVelocity, syncedAngular;
    internal Vector3 pendingVelocityChange;
    internal RigidBody? parkedBody; // its Jitter body while it is switched off (see PhysicsWorld.Unregister)

    public bool IsInWorld => physics is not null;

    /// <summary>Asleep bodies cost nothing until something wakes them.</summary>
    public bool IsSleeping => body is not null && !body.IsActive;

    /// <summary>Pushes the body: see <see cref="ForceMode"/> for how the vector is read. Takes effect in the next physics step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Quat.IsFinite(force))
        {
            Log.Warning($"{this}: AddForce refused a non-finite vector {force}");
            return;
        }
        float m = mass > 0f && float.IsFinite(mass) ? mass : 1f;
        float step = Time.FixedDeltaTime;
        pendingVelocityChange += mode switch
        {
            ForceMode.Force => force * step / m,
            ForceMode.Acceleration => force * step,
            ForceMode.Impulse => force / m,
            _ => force,
        };
    }

    /// <summary>Moves the body straight to a pose (kinematic bodies are usually driven this way).</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    /// <summary>
    /// A new body's settings and no motion; its Jitter body went with OnDisable, and the next
    /// OnEnable makes a new one as for a fresh copy (no contact, speed or arbiter of the old life).
    /// </summary>
    protected internal override void ResetForReuse()
    {
        mass = 1f;
        useGravity = true;
        isKinematic = false;
        constraints = default;
        velocity = angularVelocity = Vector3.Zero;
        builtScale = Vector3.Zero;
        appliedMass = float.NaN;
        appliedGravity = appliedKinematic = false;
        appliedConstraints = default;
        syncedVelocity = syncedAngular = pendingVelocityChange = Vector3.Zero;
    }

    protected internal override void OnEnable() => World.GetSystem<PhysicsWorld>().Register(this);

    protected internal override void OnDisable() => physics?.Unregister(this);

    // Destroyed on its own; with its object, PhysicsWorld.ObjectsDestroyed lets the parked body go.
    protected internal override void OnDestroy()
    {
        if (!GameObject.destroyRequested) World.FindSystem<PhysicsWorld>()?.DropParked(this);
    }

    internal static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var a = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) a &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) a &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) a &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) a &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) a &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) a &= ~MotionAxes.AngularZ;
        return a;
    }
}
