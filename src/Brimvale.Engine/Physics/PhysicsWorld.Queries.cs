using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brimvale.Engine.Physics;

/// <summary>
/// Ray, line, sphere-cast and overlap queries against the current shapes (what the last step or
/// registration placed; call <see cref="SyncTransforms"/> to see transform moves made since).
///
/// Rules shared by every query:
///  - only colliders whose object's layer is in <c>layerMask</c> count;
///  - triggers count only with <see cref="QueryTriggers.Collide"/>; the default ignores them;
///  - colliders being destroyed (destroy requested) are not reported;
///  - a cast does not report a collider it starts inside (a camera line cast that starts inside the
///    player's capsule still finds the wall behind it); overlaps, of course, do;
///  - results are in a fixed order: by distance, equal distances by collider id (the first
///    collider created wins), overlaps by collider id;
///  - non-finite input is refused with a log line and reports nothing.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const float TieEpsilon = 1e-4f;

    // State of the query running now (queries do not nest; hooks never run inside one).
    private int qMask;
    private QueryTriggers qTriggers;
    private Collider? qBest;
    private float qBestLambda;
    private JVector qBestNormal;
    private JVector qBestPoint;
    private int qStamp;
    private readonly List<RaycastHit> hitScratch = new();
    private readonly List<IDynamicTreeProxy> qSeen = new(64);
    private readonly List<Collider> overlapScratch = new();

    private DynamicTree.RayCastFilterPre? rayPre;
    private DynamicTree.RayCastFilterPost? rayPost;
    private DynamicTree.SweepCastFilterPre? sweepPre;
    private DynamicTree.SweepCastFilterPost? sweepPost;

    private bool Accept(IDynamicTreeProxy proxy)
    {
        var c = ShapeOwner.Of(proxy);
        if (c is null || !c.Live) return false;
        if ((qMask & (1 << c.GameObject.Layer)) == 0) return false;
        return !c.isTrigger || qTriggers == QueryTriggers.Collide;
    }

    /// <summary>
    /// Keeps the nearest hit; hits within <see cref="TieEpsilon"/> of it go to the lower collider id.
    /// Only a clearly nearer hit is passed back to the tree (shrinking its search), so near-equal
    /// ones are still offered to this filter.
    /// </summary>
    private bool Consider(IDynamicTreeProxy proxy, float lambda, in JVector normal, in JVector point)
    {
        var c = ShapeOwner.Of(proxy)!;
        if (qBest is null || lambda < qBestLambda - TieEpsilon)
        {
            qBest = c;
            qBestLambda = lambda;
            qBestNormal = normal;
            qBestPoint = point;
            return true;
        }
        if (lambda <= qBestLambda + TieEpsilon)
        {
            if (c.id < qBest.id)
            {
                qBest = c;
                qBestNormal = normal;
                qBestPoint = point;
            }
            if (lambda < qBestLambda) qBestLambda = lambda;
        }
        return false;
    }

    /// <summary>Accepts like <see cref="Accept"/> and remembers the candidate for the tie check.</summary>
    private bool AcceptAndNote(IDynamicTreeProxy proxy)
    {
        var c = ShapeOwner.Of(proxy);
        if (c is null || !c.Live) return false;
        if ((qMask & (1 << c.GameObject.Layer)) == 0 || (c.isTrigger && qTriggers != QueryTriggers.Collide)) return false;
        // Only a collider created before the best so far can take a tie from it.
        if (qBest is null || c.id < qBest.id) qSeen.Add(proxy);
        return true;
    }

    /// <summary>
    /// The tree passes on only hits nearer than its best so far, so a collider exactly as near but
    /// created earlier never reaches <see cref="Consider"/>. Every candidate was offered to the
    /// pre-filter, though: those with a lower id whose box holds the hit point are tested again here.
    /// </summary>
    private void ResolveRayTie(JVector origin, JVector dir)
    {
        var point = origin + dir * qBestLambda;
        var ext = new JVector(TieEpsilon * 4f);
        var probe = new JBoundingBox(point - ext, point + ext);
        for (int i = 0; i < qSeen.Count; i++)
        {
            var p = qSeen[i];
            var owner = ShapeOwner.Of(p)!;
            if (owner.id >= qBest!.id) continue;
            var box = p.WorldBoundingBox;
            if (JBoundingBox.Disjoint(in box, in probe)) continue;
            if (((RigidBodyShape)p).RayCast(in origin, in dir, out var n, out float lambda)
                && lambda > 0f && MathF.Abs(lambda - qBestLambda) <= TieEpsilon)
            {
                qBest = owner;
                qBestNormal = n;
            }
        }
        qSeen.Clear();
    }

    private void ResolveSweepTie(float radius, JVector origin, JVector dir)
    {
        var center = origin + dir * qBestLambda;
        var ext = new JVector(radius + TieEpsilon * 4f);
        var probe = new JBoundingBox(center - ext, center + ext);
        var sphere = new SupportPrimitives.Sphere(radius);
        var identity = JQuaternion.Identity;
        for (int i = 0; i < qSeen.Count; i++)
        {
            var p = qSeen[i];
            var owner = ShapeOwner.Of(p)!;
            if (owner.id >= qBest!.id) continue;
            var box = p.WorldBoundingBox;
            if (JBoundingBox.Disjoint(in box, in probe)) continue;
            if (((RigidBodyShape)p).Sweep(in sphere, in identity, in origin, in dir, out _, out var pointB, out var n, out float lambda)
                && lambda > 0f && MathF.Abs(lambda - qBestLambda) <= TieEpsilon)
            {
                qBest = owner;
                qBestNormal = -n;
                qBestPoint = pointB;
            }
        }
        qSeen.Clear();
    }

    private bool BeginQuery(Vector3 origin, Vector3 direction, float maxDistance, string what, out Vector3 dir)
    {
        dir = default;
        if (!Quat.IsFinite(origin) || !Quat.IsFinite(direction) || float.IsNaN(maxDistance))
        {
            World.Log.Warning($"{what} refused a non-finite origin {origin} or direction {direction}");
            return false;
        }
        float len = direction.Length();
        if (len < 1e-12f)
        {
            World.Log.Warning($"{what} refused a zero direction");
            return false;
        }
        if (!(maxDistance >= 0f)) return false;
        dir = direction / len;
        return true;
    }

    // ---- ray casts ---------------------------------------------------------------------------------

    /// <summary>The first collider along a ray. Triggers: only with <see cref="QueryTriggers.Collide"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        if (!BeginQuery(origin, direction, maxDistance, "Raycast", out var dir)) return false;
        qMask = layerMask;
        qTriggers = triggers;
        qBest = null;
        qSeen.Clear();
        rayPre ??= AcceptAndNote;
        rayPost ??= r => r.Lambda > 0f && Consider(r.Entity!, r.Lambda, r.Normal, default);
        bool found = float.IsPositiveInfinity(maxDistance)
            ? Tree.RayCast(origin.ToJ(), dir.ToJ(), rayPre, rayPost, out _, out _, out _)
            : Tree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, rayPre, rayPost, out _, out _, out _);
        if (!found || qBest is null) { qBest = null; qSeen.Clear(); return false; }
        ResolveRayTie(origin.ToJ(), dir.ToJ());
        hit = new RaycastHit
        {
            collider = qBest,
            distance = qBestLambda,
            point = origin + dir * qBestLambda,
            normal = qBestNormal.ToV(),
        };
        qBest = null;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Ignore)
        => Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>. Triggers as for Raycast.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        var d = end - start;
        if (!Quat.IsFinite(d))
        {
            World.Log.Warning($"Linecast refused a non-finite segment {start} to {end}");
            return false;
        }
        float len = d.Length();
        if (len < 1e-9f) return false;
        return Raycast(start, d, out hit, len, layerMask, triggers);
    }

    public bool Linecast(Vector3 start, Vector3 end, int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Ignore)
        => Linecast(start, end, out _, layerMask, triggers);

    /// <summary>Every collider along a ray, nearest first (one hit per collider). Triggers as for Raycast.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        RaycastAll(origin, direction, hitScratch, maxDistance, layerMask, triggers);
        var result = hitScratch.ToArray();
        hitScratch.Clear();
        return result;
    }

    /// <summary>As <see cref="RaycastAll(Vector3, Vector3, float, int, QueryTriggers)"/>, filling <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        results.Clear();
        if (!BeginQuery(origin, direction, maxDistance, "RaycastAll", out var dir)) return 0;
        qMask = layerMask;
        qTriggers = triggers;
        var o = origin.ToJ();
        var jd = dir.ToJ();
        candidates.Clear();
        var sink = new ProxySink(candidates);
        Tree.Query(ref sink, in o, in jd);
        for (int i = 0; i < candidates.Count; i++)
        {
            var p = candidates[i];
            if (!Accept(p)) continue;
            var shape = (RigidBodyShape)p;
            if (!shape.RayCast(in o, in jd, out var n, out float lambda) || lambda <= 0f || lambda > maxDistance) continue;
            var c = ShapeOwner.Of(p)!;
            int at = -1;
            for (int k = 0; k < results.Count; k++) if (results[k].collider == c) { at = k; break; }
            var h = new RaycastHit { collider = c, distance = lambda, point = origin + dir * lambda, normal = n.ToV() };
            if (at < 0) results.Add(h);
            else if (lambda < results[at].distance) results[at] = h;
        }
        candidates.Clear();
        results.Sort(ByDistance);
        return results.Count;
    }

    private static readonly Comparison<RaycastHit> ByDistance = static (x, y) =>
    {
        if (MathF.Abs(x.distance - y.distance) > TieEpsilon) return x.distance.CompareTo(y.distance);
        return x.collider.id.CompareTo(y.collider.id);
    };

    // ---- sphere casts ------------------------------------------------------------------------------

    /// <summary>
    /// The first collider a sphere of <paramref name="radius"/> meets when swept from <paramref name="origin"/>
    /// along <paramref name="direction"/>; colliders the sphere overlaps at the start are not reported.
    /// <see cref="RaycastHit.point"/> is on the collider's surface. Triggers as for Raycast.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        if (!BeginQuery(origin, direction, maxDistance, "SphereCast", out var dir)) return false;
        if (!(radius > 0f) || !float.IsFinite(radius))
        {
            World.Log.Warning($"SphereCast refused radius {radius}");
            return false;
        }
        qMask = layerMask;
        qTriggers = triggers;
        qBest = null;
        qSeen.Clear();
        sweepPre ??= AcceptAndNote;
        sweepPost ??= r => r.Lambda > 0f && Consider(r.Entity!, r.Lambda, -r.Normal, r.PointB);
        var o = origin.ToJ();
        var jd = dir.ToJ();
        bool found = float.IsPositiveInfinity(maxDistance)
            ? Tree.SweepCastSphere(radius, in o, in jd, sweepPre, sweepPost, out _, out _, out _, out _, out _)
            : Tree.SweepCastSphere(radius, in o, in jd, maxDistance, sweepPre, sweepPost, out _, out _, out _, out _, out _);
        if (!found || qBest is null) { qBest = null; qSeen.Clear(); return false; }
        ResolveSweepTie(radius, o, jd);
        hit = new RaycastHit { collider = qBest, distance = qBestLambda, point = qBestPoint.ToV(), normal = qBestNormal.ToV() };
        qBest = null;
        return true;
    }

    // ---- overlaps ----------------------------------------------------------------------------------

    /// <summary>Colliders touching a sphere, in collider id order. Triggers: only with <see cref="QueryTriggers.Collide"/>.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        OverlapSphere(center, radius, overlapScratch, layerMask, triggers);
        var result = overlapScratch.ToArray();
        overlapScratch.Clear();
        return result;
    }

    /// <summary>As above, filling <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        results.Clear();
        Overlap(center, radius, results, layerMask, triggers, firstOnly: false);
        results.Sort(ById);
        return results.Count;
    }

    /// <summary>Whether anything touches the sphere. Triggers as for OverlapSphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        overlapScratch.Clear();
        bool any = Overlap(center, radius, overlapScratch, layerMask, triggers, firstOnly: true);
        overlapScratch.Clear();
        return any;
    }

    private static readonly Comparison<Collider> ById = static (x, y) => x.id.CompareTo(y.id);

    private bool Overlap(Vector3 center, float radius, List<Collider> results, int layerMask, QueryTriggers triggers, bool firstOnly)
    {
        if (!Quat.IsFinite(center) || !float.IsFinite(radius) || radius < 0f)
        {
            World.Log.Warning($"Overlap query refused centre {center}, radius {radius}");
            return false;
        }
        qMask = layerMask;
        qTriggers = triggers;
        int stamp = ++qStamp;
        var jc = center.ToJ();
        var ext = new JVector(radius);
        var box = new JBoundingBox(jc - ext, jc + ext);
        candidates.Clear();
        var sink = new ProxySink(candidates);
        Tree.Query(ref sink, in box);
        var sphere = new SupportPrimitives.Sphere(MathF.Max(radius, 1e-6f));
        var identity = JQuaternion.Identity;
        bool any = false;
        for (int i = 0; i < candidates.Count; i++)
        {
            var p = candidates[i];
            if (!Accept(p)) continue;
            var c = ShapeOwner.Of(p)!;
            if (c.queryStamp == stamp) continue;
            var shape = (RigidBodyShape)p;
            var body = shape.RigidBody;
            var bo = body.Orientation;
            var bp = body.Position;
            if (!NarrowPhase.Overlap(in sphere, in shape, in identity, in bo, in jc, in bp)) continue;
            c.queryStamp = stamp;
            results.Add(c);
            any = true;
            if (firstOnly) break;
        }
        candidates.Clear();
        return any;
    }
}
