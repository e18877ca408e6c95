/*
 * Awake starts a routine that waits, then has the physics world ignore one pair: a collider on
 * this object and one on the main player.
 */
using System.Collections;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Routines;

namespace Brimvale.Game;

/// <summary>Shortly after creation, stops this object's collider from colliding with the player's.</summary>
public sealed class IgnorePlayerCollisionC : Component
{
    public const float DelaySeconds = 0.2f;

    protected override void Awake() => StartRoutine(IgnoreSoon());

    private IEnumerator IgnoreSoon()
    {
        yield return new WaitSeconds(DelaySeconds);
        var player = World.Shared<GlobalConditions>().mainPlayer;
        // The player is looked up only after the wait; if it isn't alive then, the routine ends
        // without a retry.
        if (!player.IsAlive()) yield break;
        var mine = GetComponent<Collider>();
        var theirs = player.GetComponent<Collider>();
        if (mine is not null && theirs is not null) World.GetSystem<PhysicsWorld>().IgnoreCollision(mine, theirs);
    }
}
