/*
 * Turns a centre and radius into one Jitter sphere shape. BuildShapes makes it from the current
 * fields and the frame's scale, while CaptureSettings records the fields so that SettingsChanged
 * can tell whether they differ from that record.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Brimvale.Engine.Physics;

/// <summary>A sphere around <see cref="Collider.center"/>; the largest axis of the object's scale scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    private float builtRadius;
    private Vector3 builtCenter;

    /// <summary>Radius in world units.</summary>
    public float WorldRadius => radius * JitterMath.MaxAbs(Transform.LossyScale);

    public Vector3 WorldCenter => Transform.TransformPoint(center);

    protected internal override void ResetForReuse()
    {
        ResetColliderForReuse();
        radius = 0.5f;
    }

    internal override bool BuildShapes(in ShapeFrame f, List<RigidBodyShape> into)
    {
        // A negative radius counts as positive: -0.5 at scale (1, 3, 2) gives 0.5 * 3 = 1.5.
        float r = MathF.Abs(radius) * JitterMath.MaxAbs(f.scale);
        if (!float.IsFinite(r) || r <= 0f || !Finite(center))
        {
            Log.Warning($"{this}: sphere radius {radius} at scale {f.scale} cannot make a shape");
            return false;
        }
        if (Place(f, center, Quaternion.Identity, out var t, out var m))
            into.Add(new OffsetProxy(this, new SphereShape(r), t, m));
        else
            into.Add(new SphereProxy(this, r));
        return true;
    }

    /// <summary>
    /// Exact comparison, so a NaN radius never equals its record and reads as changed at each call.
    /// </summary>
    internal override bool SettingsChanged() => radius != builtRadius || center != builtCenter;

    internal override void CaptureSettings()
    {
        builtRadius = radius;
        builtCenter = center;
    }
}
