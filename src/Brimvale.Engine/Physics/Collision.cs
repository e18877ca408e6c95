using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brimvale.Engine.Physics;

/// <summary>
/// What a collision hook receives: the other collider and the contact. One instance per side of a
/// touching pair is reused for as long as the pair touches, so keep the values, not the object.
/// </summary>
public sealed class Collision
{
    internal RigidBodyShape? ownShape, otherShape;

    /// <summary>The collider touched (the other side of the pair).</summary>
    public Collider collider { get; internal set; } = null!;
    public Rigidbody? rigidbody => collider.AttachedRigidbody;
    public GameObject gameObject => collider.GameObject;
    public Transform transform => collider.Transform;

    /// <summary>Velocity of the other side relative to this side.</summary>
    public Vector3 relativeVelocity { get; internal set; }

    /// <summary>A contact point between the two, on the other collider, and the normal pushing this side out.</summary>
    public bool GetContact(out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = default;
        if (ownShape?.RigidBody is not { } a || otherShape?.RigidBody is not { } b) return false;
        var oa = a.Orientation; var ob = b.Orientation;
        var pa = a.Position; var pb = b.Position;
        if (!NarrowPhase.MprEpa(in otherShape, in ownShape, in ob, in oa, in pb, in pa,
                out JVector onOther, out _, out JVector n, out _))
        {
            NarrowPhase.Distance(in otherShape, in ownShape, in ob, in oa, in pb, in pa,
                out onOther, out _, out n, out _);
        }
        point = onOther.ToV();
        normal = n.ToV();
        return true;
    }

    public Vector3 contactPoint => GetContact(out var p, out _) ? p : collider.Transform.Position;
}
