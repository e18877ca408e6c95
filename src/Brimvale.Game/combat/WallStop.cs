using Brimvale.Engine.Content;
using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>What a flying attack does at a "Wall": its hit effect, the carrier's explosion if armed, and the end of the shot.</summary>
internal static class WallStop
{
    public static void Hit(Component mover, Collider other, Template? hitEffect, bool explode = true)
    {
        if (!other.GameObject.CompareTag(CombatTags.Wall) || mover.GameObject.IsDestroyRequested) return;
        var t = mover.Transform;
        if (hitEffect is not null) mover.World.Spawn(hitEffect, t.Position, t.Rotation);
        if (explode) mover.GetComponent<BulletStatusC>()?.ExplosionDamage();
        mover.Destroy(mover.GameObject);
    }
}
