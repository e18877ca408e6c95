/*
 * Each physics step turns first, then moves either by writing the position directly or through a
 * CharacterController. Both ways of moving end in Arrive, which may stop the component, broadcasts
 * a message and hands control back to the source chain. While onMoving stays set within reach,
 * Arrive runs again on every step, so stopSending is what limits the chain to one advance.
 */
using System.Numerics;
using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>
/// Moves an object towards a destination and turns it towards another object, each physics step,
/// for event chains; on arrival it can stop, send a message, and continue its chain once.
/// </summary>
public sealed class MovingLookingEvent : Component
{
    public Vector3 destinationPosition;
    public Transform? destinationObject;
    public float moveSpeed = 5f;
    public Vector3 lookToRotation;
    public Transform? lookAtObject;
    public float lookSpeed = 5f;
    public bool onMoving;
    public bool onLooking;
    public bool useCharacterController;
    public bool lockYAngle;
    public float reachDistance = 0.1f;
    public string sendMsgWhenReact = "";
    public bool stopWhenReach;
    public bool stopSending;
    public EventSetting? source;

    protected override void FixedUpdate()
    {
        float step = Time.FixedDeltaTime;
        if (onLooking) Turn(step);
        if (!onMoving) return;
        // Following a live object overwrites destinationPosition, so if that object disappears the
        // move carries on to its last known place.
        if (destinationObject is not null && destinationObject.GameObject.Exists()) destinationPosition = destinationObject.Position;
        if (useCharacterController) MoveByController(step);
        else MoveByPlacement(step);
    }

    private void Turn(float step)
    {
        if (lookAtObject is null || !lookAtObject.GameObject.Exists()) return;
        var dir = lookAtObject.Position - Transform.Position;
        if (lockYAngle) dir.Y = 0;
        // With the height removed, a target straight above or below leaves almost no direction to
        // look in, so the rotation is kept.
        if (dir.LengthSquared() < 1e-10f) return;
        if (Quat.LookRotation(dir) is { } look)
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Math.Clamp(step * lookSpeed, 0f, 1f));
    }

    private void MoveByPlacement(float step)
    {
        var pos = Transform.Position;
        float d = Vector3.Distance(pos, destinationPosition);
        if (reachDistance <= d)
        {
            float move = Math.Max(0f, moveSpeed) * step;
            Transform.Position = move >= d ? destinationPosition : pos + (destinationPosition - pos) / d * move;
        }
        // The distance was measured before the move, so arrival normally shows one step later:
        // from 0.15 away, with reach 0.1 and a move of 0.1, this step ends at 0.05 and the next
        // one arrives.
        if (d <= reachDistance) Arrive();
    }

    /// <summary>One character-controller move towards <paramref name="goal"/>.</summary>
    public void MoveTowardsTarget(Vector3 goal)
    {
        var controller = GameObject.GetComponent<CharacterController>();
        if (controller is null) return;
        var delta = goal - Transform.Position;
        float len = delta.Length();
        var dir = len <= 1e-5f ? Vector3.Zero : delta / len;
        controller.Move(dir * moveSpeed * Time.FixedDeltaTime);
    }

    private void MoveByController(float step)
    {
        if (Vector3.Distance(Transform.Position, destinationPosition) > reachDistance) MoveTowardsTarget(destinationPosition);
        else Arrive();
    }

    private void Arrive()
    {
        if (stopWhenReach)
        {
            onMoving = false;
            onLooking = false;
        }
        if (sendMsgWhenReact.Length > 0) GameObject.BroadcastMessage(sendMsgWhenReact);
        if (source is not null && !stopSending)
        {
            // Set before the call, so that a chain step which reuses this component and clears the
            // flag is not overwritten afterwards.
            stopSending = true;
            source.NextEvent();
        }
    }
}
