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
///     ground is slid down (Sides). Landing on an edge counts as standing when the face beyond the
///     edge is walkable.
/// When a stepped move meets a wall or a steep slope it is compared with the same move without the
/// step (see <see cref="Move"/>), so steep ramps cannot be climbed in small hops.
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
    private int hitBase;
    private float groundY;
    private RigidBodyShape? lastShape;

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
        gap = Math.Clamp(c.skinWidth * 0.125f, 0.001f, 0.01f);
        skin = MathF.Max(c.skinWidth, 2f * gap);
        slopeCos = MathF.Cos(Math.Clamp(c.slopeLimit, 0f, 90f) * Quat.Deg2Rad);
        moveDir = Vector3.Normalize(motion);
        if (!c.deliveringHits) c.hitCount = 0;

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        float step = c.IsGrounded && horizontal.LengthSquared() > 1e-12f
            ? Math.Clamp(c.stepOffset, 0f, 2f * (half + radius)) : 0f;
        hitBase = 0;
        float feet = start.Y - half - radius;
        var end = Attempt(start, motion, step, out var flags, out bool lifted, out bool touchedSteep);
        bool landedTooHigh = (flags & CollisionFlags.Below) != 0 && groundY > feet + step + 0.01f;
        if (lifted && (touchedSteep || landedTooHigh))
        {
            // The step met a wall or a steep slope: compare with the plain move. The step is kept only
            // when it gets further and ends standing (or no higher than it started), so steps and
            // stairs are climbed while walls and steep ramps are not.
            int stepHits = c.hitCount;
            hitBase = stepHits;
            var plain = Attempt(start, motion, 0f, out var plainFlags, out _, out _);
            var across = Vector3.Normalize(horizontal);
            bool stepStands = !landedTooHigh && ((flags & CollisionFlags.Below) != 0 || end.Y <= start.Y + 1e-3f);
            if (!(stepStands && Vector3.Dot(end - plain, across) > 1e-4f))
            {
                end = plain;
                flags = plainFlags;
                DropHits(c, stepHits);
            }
            else c.hitCount = stepHits;
            hitBase = 0;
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

    private Vector3 Attempt(Vector3 p, Vector3 motion, float step, out CollisionFlags flags, out bool lifted, out bool touchedSteep)
    {
        flags = CollisionFlags.None;
        float up = MathF.Max(motion.Y, 0f);
        float down = MathF.Max(-motion.Y, 0f);
        var horizontal = new Vector3(motion.X, 0f, motion.Z);

        float rise = 0f;
        if (step + up > 0f)
        {
            var before = p.Y;
            Slide(ref p, new Vector3(0f, step + up, 0f), Pass.Up, ref flags, out _);
            rise = MathF.Max(0f, p.Y - before - up);
        }
        bool sideSteep = false, downSteep = false;
        if (horizontal.LengthSquared() > 1e-12f) Slide(ref p, horizontal, Pass.Side, ref flags, out sideSteep);
        float drop = rise + down;
        if (drop > 0f) Slide(ref p, new Vector3(0f, -drop, 0f), Pass.Down, ref flags, out downSteep);
        lifted = rise > 0f;
        touchedSteep = sideSteep || downSteep;
        return p;
    }

    /// <summary>Keeps only the hits recorded from <paramref name="from"/> on, moved to the front.</summary>
    private static void DropHits(CharacterController c, int from)
    {
        int n = c.hitCount - from;
        for (int i = 0; i < n; i++) (c.hits[i], c.hits[from + i]) = (c.hits[from + i], c.hits[i]);
        c.hitCount = n;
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
            // Landing on an edge gives a slanted contact normal; the face beyond the edge decides.
            if (!walkable && pass == Pass.Down && n.Y > 1e-4f && FaceBeyondIsWalkable(hit)) walkable = true;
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
                        steep = true;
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
                        // Settle onto ground found within the skin, so standing stays put instead of
                        // hovering anywhere inside the skin.
                        float settle = MathF.Max(0f, hit.distance - gap) - travel;
                        if (settle > 0f) p += dir * settle;
                        flags |= CollisionFlags.Below;
                        groundY = hit.point.Y;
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
        lastShape = proxy as RigidBodyShape;
        return true;
    }

    private bool FaceBeyondIsWalkable(in RaycastHit hit)
    {
        if (lastShape is null) return false;
        var flat = new Vector3(hit.normal.X, 0f, hit.normal.Z);
        float fl = flat.Length();
        if (fl > 1e-6f) flat /= fl;
        var o = (hit.point - flat * 0.02f + new Vector3(0f, 0.05f, 0f)).ToJ();
        var d = new JVector(0f, -1f, 0f);
        return lastShape.RayCast(in o, in d, out var n, out float lambda) && lambda > 0f && lambda < 0.1f
            && n.Y >= slopeCos;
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
        for (int i = hitBase; i < cc.hitCount; i++) if (cc.hits[i].collider == h.collider) return;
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
