using System.Collections;
using System.Numerics;
using Brimvale.Engine.Content;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Routines;

namespace Brimvale.Game;

/// <summary>Holds an attack object where it was spawned for <see cref="delay"/> seconds, then flies it straight; a "Wall" stops it.</summary>
public sealed class DelayBulletMove : Component
{
    public float delay = 1f;
    public float speed = 20f;
    public Vector3 relativeDirection = Vector3.UnitZ;
    public float duration = 1f;
    public Template? hitEffect;
    /// <summary>Set once the delay has passed.</summary>
    public bool moving;

    protected override void Awake()
    {
        hitEffect = GetComponent<BulletStatusC>()?.hitEffect ?? hitEffect;
        var body = GetComponent<Rigidbody>();
        if (body is not null) body.isKinematic = true;
        StartRoutine(Launch());
    }

    private IEnumerator Launch()
    {
        yield return new WaitSeconds(delay);
        moving = true;
        Destroy(GameObject, duration);
    }

    protected override void Update()
    {
        if (moving) Transform.Position += Quat.Rotate(Transform.Rotation, relativeDirection) * speed * Time.DeltaTime;
    }

    protected override void OnTriggerEnter(Collider other) => WallStop.Hit(this, other, hitEffect);
}
