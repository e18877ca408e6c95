using System.Numerics;
using System.Runtime.InteropServices;
using Brimvale.Engine.Physics;

namespace Brimvale.Engine.Navigation;

/// <summary>
/// The navigation baker's view of the physics world: every static, solid collider (enabled, not a
/// trigger, on no rigid body, not a character controller). Characters never count: a collider on
/// an object with a character controller, a navigation agent or a rigid body, or anywhere under
/// one, is left out, so a goblin dying changes nothing here. Boxes bake as turned boxes, meshes as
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
            if (IsCharacterPart(c)) continue;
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
            if (!c.Live || c.isTrigger || c.attached is not null || c is CharacterController || IsCharacterPart(c)) continue;
            h = unchecked(h * 31 + c.id);
        }
        return h;
    }

    /// <summary>Part of something that moves on its own: under a character controller, an agent or a rigid body.</summary>
    public static bool IsCharacterPart(Collider c)
    {
        if (c.attached is not null || c is CharacterController) return true;
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CharacterController or NavMeshAgent or Rigidbody) return true;
        }
        return false;
    }

    // ---- what changed since the last bake ------------------------------------------------------

    private struct Seen
    {
        public Bounds Bounds;
        public int Pass;
    }

    private readonly Dictionary<int, Seen> baked = new();
    private readonly List<int> gone = new();
    private int pass;

    /// <summary>Remembers where every static collider is, as the bake that just ran saw them.</summary>
    public void Remember(GameWorld world)
    {
        baked.Clear();
        Changes(world, out _);
    }

    /// <summary>
    /// The region where static colliders appeared, disappeared, moved or changed size since the
    /// last call (or <see cref="Remember"/>), or false when nothing did.
    /// </summary>
    public bool Changes(GameWorld world, out Bounds region)
    {
        region = default;
        bool any = false;
        var physics = world.FindSystem<PhysicsWorld>();
        pass++;
        if (physics is not null)
        {
            var all = physics.Colliders;
            for (int i = 0; i < all.Count; i++)
            {
                var c = all[i];
                if (!c.Live || c.isTrigger || IsCharacterPart(c)) continue;
                var now = PieceBounds(c);
                ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(baked, c.id, out bool existed);
                if (!existed) Grow(ref region, ref any, now);
                else if (entry.Bounds != now) { Grow(ref region, ref any, entry.Bounds); Grow(ref region, ref any, now); }
                entry.Bounds = now;
                entry.Pass = pass;
            }
        }
        gone.Clear();
        foreach (var (id, entry) in baked)
            if (entry.Pass != pass) { gone.Add(id); Grow(ref region, ref any, entry.Bounds); }
        foreach (int id in gone) baked.Remove(id);
        return any;
    }

    /// <summary>
    /// The world box around what the bake takes from a collider, from its transform and shape
    /// settings (not from the physics engine's copy, which only catches up at the next step).
    /// </summary>
    private static Bounds PieceBounds(Collider c)
    {
        var t = c.Transform;
        switch (c)
        {
            case BoxCollider box:
                return Around(new NavBox(t.TransformPoint(box.center), Vector3.Abs(box.size * t.LossyScale) / 2f, t.Rotation));
            case CapsuleCollider cap:
                return Around(CapsuleBox(cap, 0));
            case SphereCollider sphere:
                return new Bounds(sphere.WorldCenter, new Vector3(2f * sphere.WorldRadius));
            default:
                return c.Bounds;
        }
    }

    private static Bounds Around(in NavBox b)
    {
        var m = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(b.Rotation));
        var h = b.HalfExtents;
        var e = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        return new Bounds(b.Center, 2f * e);
    }

    private static void Grow(ref Bounds region, ref bool any, Bounds b)
    {
        if (!any) { region = b; any = true; }
        else region.Encapsulate(b);
    }
}
