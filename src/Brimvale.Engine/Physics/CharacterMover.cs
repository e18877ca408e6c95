using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brimvale.Engine.Physics;

/// <summary>
/// The character controller's move, on Jitter2's capsule sweeps. A move runs in three passes:
///  1. up: by the upward part of the motion, plus <see cref="CharacterController.stepOffset"/> when
///     the controller stood on ground and moves sideways (this is what climbs steps);
///  2. sideways: collide and slide; walkable slopes are slid up, steeper ones and walls are slid along
///     horizontally;
///  3. down: by the downward part plus the step taken; walkable ground stops it (Below), steeper
///     ground is slid down (Sides).
/// If the step lifted the controller onto ground too steep to stand on, the move is redone without
/// the step, so steep ramps cannot be climbed in small hops.
/// </summary>
internal sealed class CharacterMover
{
    private enum Pass { Up, Side, Down }

    private readonly PhysicsWorld physics;
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly DynamicTree.SweepCastFilterPre pre;
    private readonly DynamicTree.SweepCastFilterPost post;

    private CharacterController cc = null!;
    private float radius, half, gap, skin, slopeCos;
    private Vector3 moveDir;
    private bool rejectOverlaps;

    public CharacterMover(PhysicsWorld physics)
    {
        this.physics = physics;
        pre = Blocks;
        post = r => !rejectOverlaps || r.Lambda > 0f;
    }

    private bool Blocks(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var o = s.Owner;
        return o != cc && o.Live && !o.isTrigger && physics.PairAllowed(cc, o);
    }

    public CollisionFlags Move(CharacterController c, Vector3 motion)
    {
        cc = c;
        var t = c.Transform;
        c.Dimensions(t.LossyScale, out radius, out half, out var offset);
        var start = t.Position + offset;
        float dt = physics.World.Time.DeltaTime;
        if (motion.Length() < c.minMoveDistance)
        {
            c.Velocity = Vector3.Zero;
            return c.CollisionFlags;
        }
        gap = Math.Clamp(c.skinWidth * 0.25f, 0.001f, 0.02f);
        skin = MathF.Max(c.skinWidth, 2f * gap);
        slopeCos = MathF.Cos(Math.Clamp(c.slopeLimit, 0f, 90f) * Quat.Deg2Rad);
        moveDir = Vector3.Normalize(motion);
        if (!c.deliveringHits) c.hitCount = 0;

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        float step = c.IsGrounded && horizontal.LengthSquared() > 1e-12f
            ? Math.Clamp(c.stepOffset, 0f, 2f * (half + radius)) : 0f;
        var end = Attempt(start, motion, step, out var flags, out bool steepLanding);
        if (steepLanding)
        {
            if (!c.deliveringHits) c.hitCount = 0;
            end = Attempt(start, motion, 0f, out flags, out _);
        }

        t.Position = end - offset;
        if (c.body is { } body) body.Position = t.Position.ToJ();
        c.watch.Capture(t, null);
        c.Velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        c.CollisionFlags = flags;
        c.IsGrounded = (flags & CollisionFlags.Below) != 0;
        if (!c.deliveringHits) DeliverHits(c);
        return flags;
    }

    private Vector3 Attempt(Vector3 p, Vector3 motion, float step, out CollisionFlags flags, out bool steepLanding)
    {
        flags = CollisionFlags.None;
        steepLanding = false;
        float up = MathF.Max(motion.Y, 0f);
        float down = MathF.Max(-motion.Y, 0f);
        var horizontal = new Vector3(motion.X, 0f, motion.Z);

        float lifted = 0f;
        if (step + up > 0f)
        {
            var before = p.Y;
            Slide(ref p, new Vector3(0f, step + up, 0f), Pass.Up, ref flags, out _);
            lifted = MathF.Max(0f, p.Y - before - up);
        }
        if (horizontal.LengthSquared() > 1e-12f) Slide(ref p, horizontal, Pass.Side, ref flags, out _);
        float drop = lifted + down;
        if (drop > 0f)
        {
            Slide(ref p, new Vector3(0f, -drop, 0f), Pass.Down, ref flags, out bool steep);
            steepLanding = steep && lifted > 0f && (flags & CollisionFlags.Below) == 0;
        }
        return p;
    }

    private void Slide(ref Vector3 p, Vector3 move, Pass pass, ref CollisionFlags flags, out bool steep)
    {
        steep = false;
        var remaining = move;
        for (int iter = 0; iter < 4; iter++)
        {
            float dist = remaining.Length();
            if (dist < 1e-6f) return;
            var dir = remaining / dist;
            if (!Sweep(ref p, dir, dist + skin, out var hit))
            {
                p += remaining;
                return;
            }
            float travel = Math.Clamp(hit.distance - gap, 0f, dist);
            p += dir * travel;
            var n = hit.normal;
            AddHit(hit);
            bool walkable = n.Y >= slopeCos && n.Y > 1e-4f;
            Vector3 plane;
            switch (pass)
            {
                case Pass.Up:
                    flags |= CollisionFlags.Above;
                    return;
                case Pass.Side:
                    if (walkable) plane = n;
                    else
                    {
                        flags |= CollisionFlags.Sides;
                        if (n.Y < -1e-4f && MathF.Abs(n.Y) > 0.7f) flags |= CollisionFlags.Above;
                        var flat = new Vector3(n.X, 0f, n.Z);
                        float fl = flat.Length();
                        if (fl < 1e-5f) return;
                        plane = flat / fl;
                    }
                    break;
                default:
                    if (walkable)
                    {
                        flags |= CollisionFlags.Below;
                        return;
                    }
                    steep = true;
                    flags |= CollisionFlags.Sides;
                    plane = n;
                    break;
            }
            remaining = dir * (dist - travel);
            remaining -= plane * Vector3.Dot(remaining, plane);
            if (Vector3.Dot(remaining, move) <= 1e-9f) return;
        }
    }

    private bool Sweep(ref Vector3 p, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        rejectOverlaps = false;
        if (!CastOnce(p, dir, maxDistance, out hit, out bool overlap)) return false;
        if (!overlap) return true;
        // Started inside something (pushed into by a body, teleported into a wall): step out, then
        // sweep again, passing through whatever still cannot be left.
        Depenetrate(ref p);
        rejectOverlaps = true;
        bool found = CastOnce(p, dir, maxDistance, out hit, out _);
        rejectOverlaps = false;
        return found;
    }

    private bool CastOnce(Vector3 p, Vector3 dir, float maxDistance, out RaycastHit hit, out bool overlap)
    {
        hit = default;
        overlap = false;
        var q = JQuaternion.Identity;
        var jp = p.ToJ();
        var jd = dir.ToJ();
        if (!physics.Tree.SweepCastCapsule(radius, half, in q, in jp, in jd, maxDistance, pre, post,
                out var proxy, out _, out var pointB, out var normal, out float lambda)) return false;
        if (proxy is not IColliderShape s) return false;
        if (lambda <= 0f)
        {
            overlap = true;
            return true;
        }
        var n = -normal.ToV();
        float len = n.Length();
        n = len > 1e-6f ? n / len : -dir;
        hit = new RaycastHit { collider = s.Owner, point = pointB.ToV(), normal = n, distance = lambda };
        return true;
    }

    private void Depenetrate(ref Vector3 p)
    {
        var capsule = new SupportPrimitives.Capsule(radius, half);
        var identity = JQuaternion.Identity;
        for (int iter = 0; iter < 4; iter++)
        {
            var jp = p.ToJ();
            var ext = new JVector(radius + gap, half + radius + gap, radius + gap);
            var box = new JBoundingBox(jp - ext, jp + ext);
            candidates.Clear();
            var sink = new ProxySink(candidates);
            physics.Tree.Query(ref sink, in box);
            bool any = false;
            for (int i = 0; i < candidates.Count; i++)
            {
                if (!Blocks(candidates[i])) continue;
                var shape = (RigidBodyShape)candidates[i];
                var body = shape.RigidBody;
                var bo = body.Orientation;
                var bp = body.Position;
                jp = p.ToJ();
                if (NarrowPhase.MprEpa(in shape, in capsule, in bo, in identity, in bp, in jp,
                        out _, out _, out var n, out float depth) && depth > 1e-5f && float.IsFinite(depth))
                {
                    p += n.ToV() * (depth + gap);
                    any = true;
                }
            }
            candidates.Clear();
            if (!any) return;
        }
    }

    private void AddHit(in RaycastHit h)
    {
        if (cc.deliveringHits) return;
        for (int i = 0; i < cc.hitCount; i++) if (cc.hits[i].collider == h.collider) return;
        if (cc.hitCount == cc.hits.Count) cc.hits.Add(new ControllerColliderHit());
        var hit = cc.hits[cc.hitCount++];
        hit.controller = cc;
        hit.collider = h.collider;
        hit.point = h.point;
        hit.normal = h.normal;
        hit.moveDirection = moveDir;
        hit.moveLength = h.distance;
    }

    private void DeliverHits(CharacterController c)
    {
        if (c.hitCount == 0) return;
        var go = c.GameObject;
        c.deliveringHits = true;
        try
        {
            for (int h = 0; h < c.hitCount; h++)
            {
                var hit = c.hits[h];
                for (int i = 0; i < go.components.Count; i++)
                {
                    if (!go.activeInHierarchy || go.IsDestroyRequested) return;
                    var comp = go.components[i];
                    if (comp.destroyRequested) continue;
                    try { comp.OnControllerColliderHit(hit); }
                    catch (Exception e) { physics.World.Log.Error($"OnControllerColliderHit of {comp}: {e}"); }
                }
            }
        }
        finally
        {
            c.deliveringHits = false;
        }
    }
}
