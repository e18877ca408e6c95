using System.Numerics;
using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>Pushes a rigid body once at creation, along a direction of the object's own frame (a thrown bomb).</summary>
public sealed class AutoAddForce : Component
{
    public float force = 3500f;
    /// <summary>The body pushed; the object's own when empty.</summary>
    public Rigidbody? target;
    public Vector3 direction = new(0f, 0f, -1f);

    protected override void Awake()
    {
        target ??= GetComponent<Rigidbody>();
        if (target is null) return;
        target.AddForce(Quat.Rotate(Transform.Rotation, direction) * force);
    }
}
