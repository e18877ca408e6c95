using System.Numerics;
using Brimvale.Engine.Content;
using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>
/// An attack that rides along with its shooter (a sword swing's hitbox) for <see cref="duration"/>
/// seconds. A "Wall" ends it unless its own <see cref="penetrate"/> is set; it never explodes.
/// Set up at Start, after the spawner's Setting has named the shooter. It keeps the pose it was
/// spawned with (the attack point in front of the shooter) and follows the shooter from there.
/// </summary>
public sealed class BulletSetParentC : Component
{
    public float duration = 1f;
    public bool penetrate;
    public Template? hitEffect;
    public bool setRotation;
    /// <summary>World rotation (Euler degrees) taken when <see cref="setRotation"/> is set.</summary>
    public Vector3 rotationSetTo;

    protected override void ResetForReuse()
    {
        duration = 1f;
        penetrate = false;
        hitEffect = null;
        setRotation = false;
        rotationSetTo = Vector3.Zero;
    }

    protected override void Start()
    {
        var carrier = GetComponent<BulletStatusC>();
        hitEffect = carrier?.hitEffect ?? hitEffect;
        if (setRotation) Transform.Rotation = Quat.Euler(rotationSetTo);
        var shooter = carrier?.shooter;
        if (shooter.IsAlive()) Transform.SetParent(shooter.Transform, keepWorldPose: true);
        Destroy(GameObject, duration);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!penetrate) WallStop.Hit(this, other, hitEffect, explode: false);
    }
}
