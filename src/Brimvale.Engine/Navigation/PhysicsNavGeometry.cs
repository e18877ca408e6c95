using System.Numerics;
using Brimvale.Engine.Physics;

namespace Brimvale.Engine.Navigation;

/// <summary>
/// The navigation baker's view of the physics world: every static, solid collider (enabled, not a
/// trigger, on no rigid body, not a character controller). Boxes bake as turned boxes, meshes as
/// their triangles; spheres and capsules bake as the boxes around them and are never walked on.
/// A <see cref="NavArea"/> on the collider's object or a parent can leave it out, make its tops
/// unwalkable or give them an area id.
/// </summary>
public sealed class PhysicsNavGeometry : INavGeometrySource
{
    private readonly List<Vector3> triangles = new();

    public void Collect(GameWorld world, NavBuildInput into)
    {
        var physics = world.FindSystem<PhysicsWorld>();
        if (physics is null) return;
        foreach (var c in physics.StaticColliders)
        {
            var mark = c.GetComponentInParent<NavArea>();
            if (mark is not null && mark.ignore) continue;
            bool walkable = mark?.walkable ?? true;
            int area = mark is null ? 0 : Math.Clamp(mark.area, 0, 31);
            var t = c.Transform;
            switch (c)
            {
                case BoxCollider box:
                    into.Boxes.Add(new NavBox(t.TransformPoint(box.center), Vector3.Abs(box.size * t.LossyScale) / 2f, t.Rotation, walkable, area));
                    break;
                case CapsuleCollider cap:
                    into.Boxes.Add(CapsuleBox(cap, area));
                    break;
                case SphereCollider sphere:
                    into.Boxes.Add(new NavBox(sphere.WorldCenter, new Vector3(sphere.WorldRadius), Quaternion.Identity, false, area));
                    break;
                default:
                    triangles.Clear();
                    if (c.AppendWorldTriangles(triangles))
                    {
                        for (int i = 0; i + 2 < triangles.Count; i += 3)
                            into.Triangles.Add(new NavTriangle(triangles[i], triangles[i + 1], triangles[i + 2], walkable, area));
                    }
                    else
                    {
                        var b = c.Bounds;
                        into.Boxes.Add(new NavBox(b.center, b.extents, Quaternion.Identity, walkable, area));
                    }
                    break;
            }
        }
    }

    private static NavBox CapsuleBox(CapsuleCollider cap, int area)
    {
        var t = cap.Transform;
        var s = Vector3.Abs(t.LossyScale);
        int axis = cap.direction is >= 0 and <= 2 ? cap.direction : 1;
        float along = axis == 0 ? s.X : axis == 1 ? s.Y : s.Z;
        float across = axis == 0 ? MathF.Max(s.Y, s.Z) : axis == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = MathF.Abs(cap.radius) * across;
        float half = MathF.Max(r, MathF.Abs(cap.height) * along / 2f);
        var extents = axis switch { 0 => new Vector3(half, r, r), 1 => new Vector3(r, half, r), _ => new Vector3(r, r, half) };
        return new NavBox(t.TransformPoint(cap.center), extents, t.Rotation, false, area);
    }

    /// <summary>Changes when static colliders come or go (a level switched on, a door removed); not when they move.</summary>
    public int Signature(GameWorld world)
    {
        var physics = world.FindSystem<PhysicsWorld>();
        if (physics is null) return 0;
        var all = physics.Colliders;
        int h = 17;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.Live || c.isTrigger || c.attached is not null || c is CharacterController) continue;
            h = unchecked(h * 31 + c.id);
        }
        return h;
    }
}
