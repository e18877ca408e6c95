/*
 * Turns radius, height, direction and centre into a single Jitter capsule, bare or wrapped with an
 * offset. BuildShapes reads the live settings and the frame's scale, while CaptureSettings stores
 * the settings that SettingsChanged later compares against. Scale is not part of that comparison.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Brimvale.Engine.Physics;

/// <summary>
/// A capsule of total <see cref="height"/> (caps included) along local X, Y or Z (<see cref="direction"/> 0, 1, 2).
/// The scale along that axis scales the height; the larger of the other two scales the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    private float builtRadius, builtHeight;
    private int builtDirection;
    private Vector3 builtCenter;

    /// <summary>
    /// The built values are left alone, so SettingsChanged still describes the shape made before
    /// the reset.
    /// </summary>
    protected internal override void ResetForReuse()
    {
        ResetColliderForReuse();
        radius = 0.5f;
        height = 2f;
        direction = 1;
    }

    internal override bool BuildShapes(in ShapeFrame f, List<RigidBodyShape> into)
    {
        if (direction is < 0 or > 2)
        {
            Log.Warning($"{this}: capsule direction {direction} must be 0 (X), 1 (Y) or 2 (Z); using Y");
        }
        int axis = direction is >= 0 and <= 2 ? direction : 1;
        var s = Vector3.Abs(f.scale);
        float along = axis == 0 ? s.X : axis == 1 ? s.Y : s.Z;
        // With direction 1 and scale (1, 2, 3), the default capsule gets radius 0.5 * 3 = 1.5 and
        // height 2 * 2 = 4.
        float across = axis == 0 ? MathF.Max(s.Y, s.Z) : axis == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = MathF.Abs(radius) * across;
        float h = MathF.Abs(height) * along;
        // Zero height passes and gives a sphere; zero radius is refused.
        if (!float.IsFinite(r) || !float.IsFinite(h) || r <= 0f || !Finite(center))
        {
            Log.Warning($"{this}: capsule radius {radius}, height {height} at scale {f.scale} cannot make a shape");
            return false;
        }
        // Jitter takes only the straight part: height 4 with radius 1.5 leaves 1. A height below
        // the diameter clamps to 0, a sphere.
        float length = MathF.Max(0f, h - 2f * r);
        // Jitter's capsule lies along its local Y.
        var turn = axis switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // An X or Z capsule needs the wrapper even when centred, unless the frame's rotation
        // cancels the turn.
        if (Place(f, center, turn, out var t, out var m))
            into.Add(new OffsetProxy(this, new CapsuleShape(r, length), t, m));
        else
            into.Add(new CapsuleProxy(this, r, length));
        return true;
    }

    internal override bool SettingsChanged()
        => radius != builtRadius || height != builtHeight || direction != builtDirection || center != builtCenter;

    internal override void CaptureSettings()
    {
        builtRadius = radius;
        builtHeight = height;
        builtDirection = direction;
        builtCenter = center;
    }
}
