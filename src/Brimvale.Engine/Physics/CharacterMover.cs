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
    private bool lifting;     // the down pass is undoing a step (the old ground below says nothing)
    // Hits of the move running now live in pool[regionStart .. regionStart + hitCount); a move started
    // from a hit hook takes the slots above, so the outer delivery is not overwritten.
    private readonly List<ControllerColliderHit> pool = new(32);
    private int top, regionStart, hitCount;
    private float groundY;
    private RigidBodyShape? lastShape;
    private Collider? sideBlocker; // what stopped the side pass last (another character is not a step to climb)

    public CharacterMover(PhysicsWorld physics)
    {
        this.physics = physics;
        for (int i = 0; i < 32; i++) pool.Add(new ControllerColliderHit());
        pre = Blocks;
        post = r => !rejectOverlaps || r.Lambda > 0f;
    }

    private bool Blocks(IDynamicTreeProxy proxy)
    {
        var o = ShapeOwner.Of(proxy);
        return o is not null && o != cc && o.Live && !o.isTrigger && physics.PairAllowed(cc, o);
    }

    public CollisionFlags Move(CharacterController c, Vector3 motion)
    {
        var outer = cc; // a move started from a hit hook runs inside another
        try { return MoveNow(c, motion); }
        finally
        {
            cc = outer!;
            if (outer is null) ReleaseReferences();
        }
    }

    /// <summary>
    /// Forgets the last controller, ground and hits once the outermost move is over: this mover
    /// lives as long as the world, and one destroyed character held here keeps its whole scene.
    /// </summary>
    private void ReleaseReferences()
    {
        lastShape = null;
        for (int i = 0; i < pool.Count && pool[i].controller is not null; i++)
        {
            pool[i].controller = null!;
            pool[i].collider = null!;
        }
    }

    private CollisionFlags MoveNow(CharacterController c, Vector3 motion)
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
        if (c.teleported || c.watch.Changed(t, null))
        {
            // Put somewhere by code (or carried by a parent): first step out of anything it now overlaps.
            c.teleported = false;
            var before = start;
            Depenetrate(ref start);
            if (start != before) { c.groundCollider = null; c.groundShape = null; }
        }
        regionStart = top;
        hitCount = 0;

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        bool grounded = c.IsGrounded;
        float step = Math.Clamp(c.stepOffset, 0f, 2f * (half + radius));
        // A grounded controller that is not rising follows the ground down slopes and small drops.
        float snap = grounded && motion.Y <= 0f ? step : 0f;
        hitBase = 0;
        var end = Attempt(start, motion, 0f, snap, out var flags, out bool sideBlocked);
        if (grounded && step > 0f && sideBlocked && !(sideBlocker is CharacterController) && horizontal.LengthSquared() > 1e-12f)
        {
            // Blocked by a wall or a steep slope: try again lifted by the step. The step is kept only
            // when it gets further, lands no higher than the step above the feet, and ends standing
            // (or no higher than it started): steps and stairs are climbed, walls and steep ramps not.
            float feet = start.Y - half - radius;
            int plainHits = hitCount;
            hitBase = plainHits;
            var stepped = Attempt(start, motion, step, snap, out var stepFlags, out _);
            bool standing = (stepFlags & CollisionFlags.Below) != 0;
            bool stepOk = standing ? groundY <= feet + step + 0.01f : stepped.Y <= start.Y + 1e-3f;
            if (stepOk && Vector3.Dot(stepped - end, Vector3.Normalize(horizontal)) > 1e-4f)
            {
                end = stepped;
                flags = stepFlags;
                DropHits(plainHits);
            }
            else hitCount = plainHits;
            hitBase = 0;
        }

        t.Position = end - offset;
        if (c.body is { } body) body.Position = t.Position.ToJ();
        c.watch.Capture(t, null);
        c.Velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        c.CollisionFlags = flags;
        c.IsGrounded = (flags & CollisionFlags.Below) != 0;
        if (!c.IsGrounded) { c.groundCollider = null; c.groundShape = null; }
        DeliverHits(c, regionStart, hitCount);
        return flags;
    }

    private Vector3 Attempt(Vector3 p, Vector3 motion, float step, float snap, out CollisionFlags flags, out bool sideBlocked)
    {
        flags = CollisionFlags.None;
        float up = MathF.Max(motion.Y, 0f);
        float down = MathF.Max(-motion.Y, 0f);
        var horizontal = new Vector3(motion.X, 0f, motion.Z);

        float rise = 0f;
        if (step + up > 0f)
        {
            var before = p.Y;
            Slide(ref p, new Vector3(0f, step + up, 0f), Pass.Up, 0f, ref flags, out _);
            rise = MathF.Max(0f, p.Y - before - up);
        }
        sideBlocked = false;
        sideBlocker = null;
        if (horizontal.LengthSquared() > 1e-12f) Slide(ref p, horizontal, Pass.Side, 0f, ref flags, out sideBlocked);
        float drop = rise + down;
        lifting = rise > 0f;
        if (drop > 0f || snap > 0f) Slide(ref p, new Vector3(0f, -MathF.Max(drop, 1e-5f), 0f), Pass.Down, snap, ref flags, out _);
        return p;
    }

    /// <summary>Keeps only the hits recorded from <paramref name="from"/> on, moved to the front.</summary>
    private void DropHits(int from)
    {
        int n = hitCount - from;
        for (int i = 0; i < n; i++)
            (pool[regionStart + i], pool[regionStart + from + i]) = (pool[regionStart + from + i], pool[regionStart + i]);
        hitCount = n;
    }

    /// <summary>
    /// Collide and slide along <paramref name="move"/>. In the down pass, walkable ground up to
    /// <paramref name="reach"/> beyond the move is settled onto (ground snapping).
    /// </summary>
    private void Slide(ref Vector3 p, Vector3 move, Pass pass, float reach, ref CollisionFlags flags, out bool steep)
    {
        steep = false;
        var remaining = move;
        if (pass == Pass.Down && reach > 0f && !lifting && StillStanding(ref p, remaining.Length(), ref flags)) return;
        for (int iter = 0; iter < 4; iter++)
        {
            float dist = remaining.Length();
            if (dist < 1e-6f) return;
            var dir = remaining / dist;
            if (!Sweep(ref p, dir, dist + skin + reach, out var hit))
            {
                p += remaining;
                return;
            }
            float travel = Math.Clamp(hit.distance - gap, 0f, dist);
            bool inReach = hit.distance > dist + skin;
            reach = 0f;
            var n = hit.normal;
            bool walkable = n.Y >= slopeCos && n.Y > 1e-4f;
            // Landing on an edge gives a slanted contact normal; the face beyond the edge decides.
            if (!walkable && pass == Pass.Down && n.Y > 1e-4f && FaceBeyondIsWalkable(hit)) walkable = true;
            if (inReach && !walkable)
            {
                // Found only by the snap reach, and not ground to stand on: just make the move.
                p += remaining;
                return;
            }
            p += dir * travel;
            AddHit(hit);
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
                        sideBlocker = hit.collider;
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
                        RememberGround(hit.collider, lastShape);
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

    private void RememberGround(Collider c, RigidBodyShape? shape)
    {
        bool flat = shape is BoxProxy or TriangleProxy || (shape is OffsetProxy o && o.OriginalShape is BoxShape);
        cc.groundCollider = flat ? c : null;
        cc.groundShape = flat ? shape : null;
    }

    /// <summary>
    /// The common case of standing or walking on flat ground: when the face stood on last move is
    /// still straight below and only a hair's drop away, settle onto it with one ray instead of a
    /// capsule sweep. Larger drops (walking downhill, stepping off) take the full sweep.
    /// </summary>
    private bool StillStanding(ref Vector3 p, float drop, ref CollisionFlags flags)
    {
        var g = cc.groundCollider;
        var shape = cc.groundShape;
        if (g is null || shape is null) return false;
        if (!g.Live || shape.RigidBody is not { } b || !b.IsValid || b != g.body || !physics.PairAllowed(cc, g))
        {
            cc.groundCollider = null;
            cc.groundShape = null;
            return false;
        }
        var o = new JVector(p.X, p.Y - half, p.Z);
        var d = new JVector(0f, -1f, 0f);
        if (!shape.RayCast(in o, in d, out var n, out float lambda) || lambda <= 0f || n.Y < slopeCos || n.Y <= 1e-4f) return false;
        float need = lambda - (radius + gap) / n.Y;
        if (need < -gap || need > drop + gap) return false;
        p.Y -= need;
        flags |= CollisionFlags.Below;
        groundY = o.Y - lambda;
        AddHit(new RaycastHit { collider = g, point = new Vector3(o.X, groundY, o.Z), normal = n.ToV(), distance = MathF.Max(need, 0f) });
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
                if (UprightCapsuleOf(shape) is var (axisMid, otherRadius, otherHalf))
                {
                    // Another character: two upright capsules, worked out exactly (the general test
                    // costs many times more, and a crowd round the hero asks for it every move).
                    if (CapsulePush(p, axisMid, otherRadius, otherHalf, out var push)) { p += push; any = true; }
                    continue;
                }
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

    /// <summary>
    /// A character controller's capsule: upright (its body never turns), its axis centre in the world,
    /// radius and half the length of its straight part; null for any other shape.
    /// </summary>
    private static (Vector3 Mid, float Radius, float Half)? UprightCapsuleOf(RigidBodyShape shape)
    {
        if (shape is not IColliderShape { Owner: CharacterController }) return null;
        var at = shape.RigidBody.Position.ToV();
        switch (shape)
        {
            case CapsuleProxy c: return (at, c.Radius, c.Length * 0.5f);
            case OffsetProxy { OriginalShape: CapsuleShape c } o: return (at + o.Translation.ToV(), c.Radius, c.Length * 0.5f);
            default: return null;
        }
    }

    /// <summary>
    /// How far to move this mover's capsule (axis centre <paramref name="p"/>) out of an upright
    /// capsule it overlaps, plus the gap; false when they do not overlap.
    /// </summary>
    private bool CapsulePush(Vector3 p, Vector3 mid, float otherRadius, float otherHalf, out Vector3 push)
    {
        push = Vector3.Zero;
        // Closest points of the two vertical axis segments: the same height where they share one.
        float lo = MathF.Max(p.Y - half, mid.Y - otherHalf), hi = MathF.Min(p.Y + half, mid.Y + otherHalf);
        float yMine, yOther;
        if (lo <= hi) yMine = yOther = 0.5f * (lo + hi);
        else if (p.Y > mid.Y) { yMine = p.Y - half; yOther = mid.Y + otherHalf; }
        else { yMine = p.Y + half; yOther = mid.Y - otherHalf; }
        var d = new Vector3(p.X - mid.X, yMine - yOther, p.Z - mid.Z);
        float dist = d.Length(), reach = radius + otherRadius;
        float depth = reach - dist;
        if (!(depth > 1e-5f)) return false;
        var n = dist > 1e-6f ? d / dist : Vector3.UnitX; // one inside the other: out sideways
        push = n * (depth + gap);
        return true;
    }

    private void AddHit(in RaycastHit h)
    {
        for (int i = hitBase; i < hitCount; i++) if (pool[regionStart + i].collider == h.collider) return;
        while (pool.Count <= regionStart + hitCount) pool.Add(new ControllerColliderHit());
        var hit = pool[regionStart + hitCount++];
        hit.controller = cc;
        hit.collider = h.collider;
        hit.point = h.point;
        hit.normal = h.normal;
        hit.moveDirection = moveDir;
        hit.moveLength = h.distance;
    }

    private void DeliverHits(CharacterController c, int from, int count)
    {
        if (count == 0) return;
        var go = c.GameObject;
        top = from + count;
        try
        {
            for (int h = 0; h < count; h++)
            {
                var hit = pool[from + h];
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
            top = from;
        }
    }
}
