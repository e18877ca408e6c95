using Brimvale.Engine.Physics;

namespace Brimvale.Engine.Core;

/// <summary>
/// Contact hooks, called by <see cref="PhysicsWorld"/> after each physics step on every component
/// of both objects of a touching pair (disabled components too, as long as the object is active and
/// no destroy was requested). Enter fires on the first step two colliders touch (including overlaps
/// that already exist when an object appears), Stay on each later step, Exit once they part or
/// either side is disabled or destroyed.
/// </summary>
public abstract partial class Component
{
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>During <see cref="CharacterController.Move"/>, once per collider the move ran into.</summary>
    protected internal virtual void OnControllerColliderHit(ControllerColliderHit hit) { }
}
