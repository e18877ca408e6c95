using System.Numerics;

namespace Brimvale.Engine.Physics;

/// <summary>One hit of a ray, line or sphere cast.</summary>
public struct RaycastHit
{
    public Collider collider;
    /// <summary>World point on the surface that was hit.</summary>
    public Vector3 point;
    /// <summary>Surface normal at the hit, pointing out of the collider.</summary>
    public Vector3 normal;
    /// <summary>Distance travelled along the cast until the hit.</summary>
    public float distance;

    public readonly Transform transform => collider.Transform;
    public readonly GameObject gameObject => collider.GameObject;
    public readonly Rigidbody? rigidbody => collider.AttachedRigidbody;

    public override readonly string ToString() => $"{collider} at {point} (distance {distance})";
}
