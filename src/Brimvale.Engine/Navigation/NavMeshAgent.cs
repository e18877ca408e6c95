using System.Numerics;

namespace Brimvale.Engine.Navigation;

/// <summary>
/// Walks its object over the navigation mesh to a destination: plans a path, steers along it with
/// acceleration, brakes into its stopping distance, turns to face where it goes and keeps a little
/// apart from other agents. It keeps walking to the last destination it was given until it
/// arrives, whether or not its AI keeps asking. When something else moves the object (a character
/// controller's knock-back, a teleport), it picks up from there and plans again. Moves happen
/// after Update (the <see cref="NavigationSystem"/>), on the surface of the mesh.
/// </summary>
public sealed class NavMeshAgent : Component
{
    /// <summary>Seconds between two re-plans of a moving destination (the first plan is at once).</summary>
    internal const float RepathInterval = 0.2f;

    public float speed = 3.5f;
    /// <summary>Degrees per second the object turns towards where it walks.</summary>
    public float angularSpeed = 120f;
    public float acceleration = 8f;
    public float stoppingDistance;
    /// <summary>Used to keep agents apart; the mesh itself is carved for its bake radius.</summary>
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Height of the object's origin above the ground it stands on.</summary>
    public float baseOffset;
    public bool autoBraking = true;
    public bool updatePosition = true;
    public bool updateRotation = true;
    /// <summary>Bits of the areas it may walk (see <see cref="NavArea.area"/>).</summary>
    public int areaMask = NavMesh.AllAreas;
    /// <summary>How firmly it keeps apart from other agents (0: not at all).</summary>
    public float separation = 1f;

    internal readonly NavPath pathData = new();
    internal int node = -1;
    internal Vector3 pos;              // on the mesh surface, without the base offset
    internal Vector3 written;          // what this agent last put into the transform
    internal NavMesh? placedOn;
    internal int corner;               // index of the corner being walked to
    internal bool hasDestination;
    internal bool destinationChanged;
    internal bool movedByOthers;
    internal float nextRepath;
    internal int systemSlot = -1;
    internal Vector3 push;
    private Vector3 velocityValue;
    private Vector3 destinationValue;
    private bool reportedOffMesh;

    private NavigationSystem Nav => World.GetSystem<NavigationSystem>();

    /// <summary>Where it is walking to; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 destination
    {
        get => destinationValue;
        set => SetDestination(value);
    }

    /// <summary>Current velocity; set it to zero to stop it this instant (it sets off again next frame).</summary>
    public Vector3 velocity
    {
        get => velocityValue;
        set { if (Quat.IsFinite(value)) velocityValue = value; }
    }

    /// <summary>The velocity it steers towards.</summary>
    public Vector3 desiredVelocity { get; internal set; }

    /// <summary>True: it brakes and stands, keeping its path and destination.</summary>
    public bool isStopped { get; set; }

    public bool hasPath => hasDestination && pathData.corners.Count > 1;

    /// <summary>Always false: paths are planned when asked.</summary>
    public bool pathPending => false;

    public bool isOnNavMesh => node >= 0 && placedOn is not null && placedOn == Nav.Mesh;

    public PathStatus pathStatus => pathData.Status;

    /// <summary>The current path (read it, do not keep changing it).</summary>
    public NavPath path => pathData;

    /// <summary>The corner it is walking to now.</summary>
    public Vector3 steeringTarget => corner < pathData.corners.Count ? pathData.corners[corner] : pos;

    /// <summary>Distance left along the path; 0 without one.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath) return 0f;
            var c = pathData.corners;
            if (corner >= c.Count) return 0f;
            float d = Flat(c[corner] - pos);
            for (int i = corner + 1; i < c.Count; i++) d += Vector3.Distance(c[i - 1], c[i]);
            return d;
        }
    }

    /// <summary>
    /// Plans a path to <paramref name="target"/> (or, when it cannot be reached, to the nearest point
    /// that can). A destination that keeps moving is re-planned at most every 0.2 s; it walks the
    /// previous plan meanwhile. False when the agent is not on a navigation mesh.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!Quat.IsFinite(target)) { Log.Warning($"{this}: ignored a non-finite destination"); return false; }
        bool first = !hasDestination;
        if (!first && Vector3.DistanceSquared(target, destinationValue) < 1e-6f) return isOnNavMesh;
        destinationValue = target;
        hasDestination = true;
        if (!Nav.EnsurePlaced(this))
        {
            ReportOffMesh();
            return false;
        }
        if (first || pathData.corners.Count == 0 || Time.TimeSeconds >= nextRepath) Replan();
        else destinationChanged = true;
        return true;
    }

    /// <summary>Plans a path without walking it.</summary>
    public bool CalculatePath(Vector3 target, NavPath into)
    {
        into.ClearCorners();
        if (!Nav.EnsurePlaced(this)) return false;
        return placedOn!.CalculatePath(pos, target, into, areaMask) && into.Status != PathStatus.Invalid;
    }

    /// <summary>Drops the path and the destination: it brakes and stands.</summary>
    public void ResetPath()
    {
        hasDestination = false;
        destinationChanged = false;
        pathData.ClearCorners();
        corner = 0;
    }

    /// <summary>Puts it at the mesh point nearest to <paramref name="position"/> (within 2 m); it goes on to its destination from there.</summary>
    public bool Warp(Vector3 position)
    {
        var mesh = Nav.Mesh;
        if (mesh is null || !Quat.IsFinite(position) || !mesh.SamplePosition(position - new Vector3(0, baseOffset, 0), 2f, out var hit, areaMask))
        {
            Log.Warning($"{this}: cannot warp to {position}: no navigation mesh there");
            return false;
        }
        Nav.PlaceAt(this, mesh, hit.Position);
        velocityValue = Vector3.Zero;
        if (hasDestination) Replan();
        return true;
    }

    /// <summary>Moves it by an offset over the surface (stopped by edges), outside its own steering.</summary>
    public void Move(Vector3 offset)
    {
        if (!Quat.IsFinite(offset) || !Nav.EnsurePlaced(this)) return;
        Nav.MoveOnSurface(this, offset);
        Nav.WriteTransform(this);
    }

    internal void Replan()
    {
        destinationChanged = false;
        movedByOthers = false;
        nextRepath = Time.TimeSeconds + RepathInterval;
        if (placedOn is null || !placedOn.CalculatePath(pos, destinationValue, pathData, areaMask)) pathData.ClearCorners();
        else KeepClearAtCorners(placedOn);
        corner = 1;
    }

    /// <summary>
    /// The mesh keeps its bake radius from walls; an agent wider than that would graze a wall's end
    /// at each corner of the path (and a body on it be held there by the wall for good). Each inner
    /// corner moves out of its bend by the extra width, as far as the mesh goes.
    /// </summary>
    private void KeepClearAtCorners(NavMesh mesh)
    {
        float extra = Sane(radius) - mesh.Settings.agentRadius;
        var c = pathData.corners;
        if (!(extra > 0.01f) || c.Count < 3) return;
        var before = c[0];
        for (int i = 1; i < c.Count - 1; i++)
        {
            var at = c[i];
            var inDir = FlatDirection(at - before);
            var outDir = FlatDirection(c[i + 1] - at);
            before = at;
            var away = inDir - outDir;
            float len = Flat(away);
            if (len < 1e-3f) continue; // straight on: no bend to keep clear of
            int node = mesh.Locate(at);
            if (node < 0) continue;
            float tx = at.X + away.X / len * extra, tz = at.Z + away.Z / len * extra;
            mesh.Walk(node, at.X, at.Z, tx, tz, out int end, out float ex, out float ez);
            c[i] = new Vector3(ex, mesh.HeightAt(end, ex, ez), ez);
        }
    }

    private static Vector3 FlatDirection(Vector3 v)
    {
        float d = Flat(v);
        return d > 1e-6f ? new Vector3(v.X / d, 0f, v.Z / d) : Vector3.Zero;
    }

    private static float Sane(float v) => float.IsFinite(v) && v > 0f ? v : 0f;

    internal void ReportOffMesh()
    {
        if (reportedOffMesh) return;
        reportedOffMesh = true;
        Log.Warning($"{this}: not on a navigation mesh; it stands still until it is (Warp it onto one)");
    }

    internal void ClearOffMeshReport() => reportedOffMesh = false;

    internal Vector3 Velocity { get => velocityValue; set => velocityValue = value; }

    internal static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    protected internal override void OnEnable() => Nav.Add(this);

    protected internal override void OnDisable()
    {
        Nav.Remove(this);
        velocityValue = Vector3.Zero;
    }
}
