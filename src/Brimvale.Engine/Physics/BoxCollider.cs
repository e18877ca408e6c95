/*
 * Describes a box by its size and the inherited center, and turns it into a physics shape or world
 * triangles. BuildShapes works from the scaled size, while CaptureSettings stores the values that
 * SettingsChanged later compares against. The triangles come from the current transform through
 * GetWorldCorners, not from a built shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Brimvale.Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>, turned and scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    private Vector3 builtSize, builtCenter;

    internal override bool BuildShapes(in ShapeFrame f, List<RigidBodyShape> into)
    {
        // Abs lets a mirrored scale build: size 2 at scale -3 gives 6.
        var s = Vector3.Abs(size * f.scale);
        // Finite is needed beside the sign tests because NaN <= 0 is false.
        if (!Finite(s) || !Finite(center) || s.X <= 0f || s.Y <= 0f || s.Z <= 0f)
        {
            Log.Warning($"{this}: box size {size} at scale {f.scale} cannot make a shape");
            return false;
        }
        if (Place(f, center, Quaternion.Identity, out var t, out var r))
            into.Add(new OffsetProxy(this, new BoxShape(s.ToJ()), t, r));
        else
            into.Add(new BoxProxy(this, s.ToJ()));
        return true;
    }

    protected internal override void ResetForReuse()
    {
        ResetColliderForReuse();
        size = Vector3.One;
    }

    /// <summary>
    /// Covers size and center only; scale is not compared here.
    /// </summary>
    internal override bool SettingsChanged() => size != builtSize || center != builtCenter;

    internal override void CaptureSettings()
    {
        builtSize = size;
        builtCenter = center;
    }

    /// <summary>The eight corners in world space.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var h = size * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i choose the positive side on X, Y and Z, so corner 5 is (+X, -Y,
            // +Z). BoxTriangles depends on this numbering.
            var local = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            corners[i] = Transform.TransformPoint(local);
        }
    }

    // Corner indices of the twelve triangles, outward winding.
    private static readonly int[] BoxTriangles =
    [
        0, 2, 1, 1, 2, 3, // -Z
        4, 5, 6, 5, 7, 6, // +Z
        0, 1, 4, 1, 5, 4, // -Y
        2, 6, 3, 3, 6, 7, // +Y
        0, 4, 2, 2, 4, 6, // -X
        1, 3, 5, 3, 7, 5, // +X
    ];

    public override bool AppendWorldTriangles(List<Vector3> into)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        GetWorldCorners(c);
        // Adds 36 points, three per triangle, after whatever the list already holds.
        foreach (int i in BoxTriangles) into.Add(c[i]);
        return true;
    }
}
