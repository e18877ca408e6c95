using System.Numerics;

namespace Brimvale.Engine.Physics;

/// <summary>
/// One thing a character controller ran into during <see cref="CharacterController.Move"/>.
/// The controller reuses these objects from move to move: read them inside the hook.
/// </summary>
public sealed class ControllerColliderHit
{
    public CharacterController controller { get; internal set; } = null!;
    public Collider collider { get; internal set; } = null!;
    public Vector3 point { get; internal set; }
    /// <summary>Surface normal at the hit, pointing toward the controller.</summary>
    public Vector3 normal { get; internal set; }
    /// <summary>Unit direction of the whole move that led to the hit.</summary>
    public Vector3 moveDirection { get; internal set; }
    /// <summary>How far the controller got along that move before the hit.</summary>
    public float moveLength { get; internal set; }

    public GameObject gameObject => collider.GameObject;
    public Transform transform => collider.Transform;
    public Rigidbody? rigidbody => collider.AttachedRigidbody;
}
