using System.Numerics;
using Brimvale.Engine.Content;
using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>Flies an attack object straight along a direction of its own frame for <see cref="duration"/> seconds; a "Wall" stops it.</summary>
public sealed class BulletShotC : Component
{
    public float Speed = 20f;
    /// <summary>Direction of flight in the object's own frame.</summary>
    public Vector3 relativeDirection = Vector3.UnitZ;
    public float duration = 1f;
    /// <summary>Copied from the carrier at creation.</summary>
    public Template? hitEffect;

    protected override void ResetForReuse()
    {
        Speed = 20f;
        relativeDirection = Vector3.UnitZ;
        duration = 1f;
        hitEffect = null;
    }

    protected override void Awake()
    {
        hitEffect = GetComponent<BulletStatusC>()?.hitEffect ?? hitEffect;
        var body = GetComponent<Rigidbody>();
        if (body is not null) body.isKinematic = true;
        Destroy(GameObject, duration);
    }

    protected override void Update()
        => Transform.Position += Quat.Rotate(Transform.Rotation, relativeDirection) * Speed * Time.DeltaTime;

    protected override void OnTriggerEnter(Collider other) => WallStop.Hit(this, other, hitEffect);
}
