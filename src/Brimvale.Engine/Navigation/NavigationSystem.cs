using System.Diagnostics;
using System.Numerics;

namespace Brimvale.Engine.Navigation;

/// <summary>
/// Owns the world's navigation mesh and moves its agents. At each scene load it bakes the mesh
/// from the static geometry (<see cref="Geometry"/>, the physics colliders by default). When that
/// geometry changes (a level root switched on, a door moved) it rebakes only the tiles the change
/// touches; characters never count as geometry, so spawning and killing them bakes nothing. After
/// Update each frame (before animation) it steers every agent, keeps agents apart and moves them
/// over the surface.
/// </summary>
public sealed partial class NavigationSystem : WorldSystem
{
    private const float GeometryCheckSeconds = 0.25f;

    private readonly List<NavMeshAgent?> agents = new();
    private bool holes;
    private NavMesh? mesh;
    private bool bakedOnce;
    private int signature;
    private double nextGeometryCheck;

    public override int Order => 100;

    /// <summary>The current mesh; baked on first use if no scene load has baked one yet. Null when there is no walkable ground.</summary>
    public NavMesh? Mesh
    {
        get
        {
            if (!bakedOnce && Geometry is not null) Bake();
            return mesh;
        }
    }

    /// <summary>The static geometry to bake from; null bakes nothing (set a mesh with <see cref="SetMesh"/>).</summary>
    public INavGeometrySource? Geometry { get; set; }

    /// <summary>Bake settings when the scene has no <see cref="NavMeshSettings"/>.</summary>
    public NavBakeSettings Settings { get; set; } = new();

    /// <summary>Bake again (the touched tiles only, where the source can tell them) when the static geometry changes; checked four times a second.</summary>
    public bool RebakeWhenGeometryChanges { get; set; } = true;

    public int AgentCount { get; private set; }

    protected internal override void Initialize() => Geometry ??= DefaultGeometry();

    protected internal override void SceneLoaded(Scene scene)
    {
        var sceneSettings = World.FindObjectOfType<NavMeshSettings>();
        if (sceneSettings is not null && !sceneSettings.bakeOnLoad)
        {
            bakedOnce = true;
            RememberGeometry();
            SetMesh(null);
            return;
        }
        var input = new NavBuildInput();
        Geometry?.Collect(World, input);
        if (input.IsEmpty)
        {
            // A menu, a splash, or a level whose ground is switched on later: nothing to walk on
            // yet and nothing to say about it; the first use of the mesh bakes what is there then.
            SetMesh(null);
            RememberGeometry();
            bakedOnce = false;
            return;
        }
        Bake(input);
    }

    /// <summary>Bakes from <see cref="Geometry"/> with the scene's settings and makes the result current.</summary>
    public NavMesh? Bake()
    {
        var input = new NavBuildInput();
        Geometry?.Collect(World, input);
        return Bake(input);
    }

    /// <summary>Bakes from the given geometry and makes the result current (until <see cref="Geometry"/> changes).</summary>
    public NavMesh? Bake(NavBuildInput input)
    {
        bakedOnce = true;
        RememberGeometry();
        var settings = World.FindObjectOfType<NavMeshSettings>()?.bake ?? Settings;
        var watch = Stopwatch.StartNew();
        var baked = NavMeshBaker.Bake(input, settings, World.Log);
        BakeCount++;
        if (baked is null) World.Log.Info("Navigation: no walkable geometry; agents will stand still");
        else World.Log.Info($"Navigation: baked {baked.NodeCount} cells ({baked.WalkableArea:0} m², {baked.RectangleCount} rectangles) in {watch.Elapsed.TotalMilliseconds:0} ms");
        SetMesh(baked);
        return baked;
    }

    /// <summary>Makes a mesh current; agents find their place on it on their next step.</summary>
    public void SetMesh(NavMesh? newMesh)
    {
        bakedOnce = true;
        mesh = newMesh;
        foreach (var a in agents)
            if (a is not null) { a.placedOn = null; a.node = -1; }
    }

    // ---- agents ---------------------------------------------------------------------------------

    internal void Add(NavMeshAgent a)
    {
        if (a.systemSlot >= 0) return;
        a.systemSlot = agents.Count;
        agents.Add(a);
        AgentCount++;
    }

    internal void Remove(NavMeshAgent a)
    {
        int s = a.systemSlot;
        if (s < 0 || s >= agents.Count || agents[s] != a) return;
        agents[s] = null;
        a.systemSlot = -1;
        holes = true;
        AgentCount--;
    }

    protected internal override void AfterUpdate()
    {
        if (RebakeWhenGeometryChanges && Geometry is not null && World.Time.UnscaledTimeAsDouble >= nextGeometryCheck)
        {
            nextGeometryCheck = World.Time.UnscaledTimeAsDouble + GeometryCheckSeconds;
            CheckGeometry();
        }
        Step(World.Time.DeltaTime);
    }

    /// <summary>Number of bakes and tile rebakes so far (for tests and the frame report).</summary>
    public int BakeCount { get; private set; }
    public int RebakeCount { get; private set; }

    private void RememberGeometry()
    {
        if (Geometry is PhysicsNavGeometry physics) physics.Remember(World);
        else signature = Geometry?.Signature(World) ?? 0;
    }

    /// <summary>Rebakes what changed: the touched tiles when the source reports where, else everything.</summary>
    internal void CheckGeometry()
    {
        if (Geometry is PhysicsNavGeometry physics)
        {
            if (!physics.Changes(World, out var region)) return;
            if (mesh is null) { Bake(); return; }
            RebakeTiles(region.Min, region.Max);
            return;
        }
        if (Geometry is not null && Geometry.Signature(World) != signature) Bake();
    }

    /// <summary>Rebakes the tiles between two world corners from the current geometry and makes the result current.</summary>
    public NavMesh? RebakeTiles(Vector3 changedMin, Vector3 changedMax)
    {
        if (mesh is null || Geometry is null) return Bake();
        var input = new NavBuildInput();
        Geometry.Collect(World, input);
        var watch = Stopwatch.StartNew();
        int tiles = NavMeshRebake.TileCount(mesh, changedMin, changedMax);
        var rebaked = NavMeshRebake.Rebake(mesh, input, changedMin, changedMax, World.Log);
        RebakeCount++;
        if (tiles < 0) BakeCount++;
        World.Log.Info(tiles < 0
            ? $"Navigation: baked again in {watch.Elapsed.TotalMilliseconds:0.0} ms (the change reaches too far for a tile rebake)"
            : $"Navigation: rebaked {tiles} tiles in {watch.Elapsed.TotalMilliseconds:0.0} ms");
        SetMesh(rebaked);
        return rebaked;
    }

    /// <summary>One navigation step of <paramref name="dt"/> seconds for every agent (the frame calls it; benchmarks too).</summary>
    internal void Step(float dt)
    {
        if (holes) Compact();
        if (mesh is null || dt <= 0f) return;
        float now = World.Time.TimeSeconds;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i]!;
            if (!EnsurePlaced(a)) { a.ReportOffMesh(); continue; }
            Follow(a);
            if (a.hasDestination && (a.destinationChanged || a.movedByOthers) && now >= a.nextRepath) a.Replan();
            Steer(a, dt);
        }
        Separate(dt);
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i]!;
            if (a.node < 0) continue;
            var delta = a.Velocity * dt + a.push;
            if (delta.X != 0f || delta.Z != 0f) MoveOnSurface(a, delta);
            Turn(a, dt);
            WriteTransform(a);
        }
    }

    private void Compact()
    {
        holes = false;
        int w = 0;
        for (int r = 0; r < agents.Count; r++)
        {
            var a = agents[r];
            if (a is null) continue;
            a.systemSlot = w;
            agents[w++] = a;
        }
        agents.RemoveRange(w, agents.Count - w);
    }

    /// <summary>Puts an agent on the current mesh where its object stands (within its height or 2 m).</summary>
    internal bool EnsurePlaced(NavMeshAgent a)
    {
        var m = Mesh;
        if (m is null) return false;
        if (a.placedOn == m && a.node >= 0) return true;
        var p = a.Transform.Position - new Vector3(0, a.baseOffset, 0);
        int n = m.Locate(p);
        var at = n >= 0 ? m.PointIn(n, p.X, p.Z) : default;
        if (n < 0) n = m.Nearest(p, MathF.Max(a.height, 2f), a.areaMask, out at, out _);
        if (n < 0) return false;
        PlaceAt(a, m, at);
        return true;
    }

    internal void PlaceAt(NavMeshAgent a, NavMesh m, Vector3 point)
    {
        int n = m.Locate(point);
        if (n < 0) n = m.Nearest(point, 1f, NavMesh.AllAreas, out point, out _);
        a.placedOn = m;
        a.node = n;
        a.pos = point;
        a.ClearOffMeshReport();
        WriteTransform(a);
    }

    /// <summary>When something else moved the object, the agent takes up the new place (on the surface) and re-plans.</summary>
    private void Follow(NavMeshAgent a)
    {
        if (!a.updatePosition) return;
        var p = a.Transform.Position - new Vector3(0, a.baseOffset, 0);
        if (Vector3.DistanceSquared(p, a.written) < 1e-8f) return;
        var m = mesh!;
        int n = m.Locate(p);
        var at = n >= 0 ? m.PointIn(n, p.X, p.Z) : default;
        if (n < 0) n = m.Nearest(p, MathF.Max(a.height, 2f), a.areaMask, out at, out _);
        if (n < 0) { a.written = p; return; } // pushed off the mesh: stay where it was put
        if (NavMeshAgent.Flat(at - a.pos) > 0.05f && a.hasDestination) a.movedByOthers = true;
        a.node = n;
        a.pos = at;
    }

    private static float Sane(float v) => float.IsFinite(v) && v > 0f ? v : 0f;

    private static void Steer(NavMeshAgent a, float dt)
    {
        float speed = Sane(a.speed), accel = Sane(a.acceleration), stopping = Sane(a.stoppingDistance);
        var c = a.pathData.corners;
        var dir = Vector3.Zero;
        float want = 0f;
        if (a.hasDestination && !a.isStopped && c.Count > 1)
        {
            float reach = MathF.Max(0.05f, speed * dt);
            while (a.corner < c.Count - 1)
            {
                var to = c[a.corner] - a.pos;
                float d = NavMeshAgent.Flat(to);
                var next = c[a.corner + 1] - c[a.corner];
                if (d <= reach || (d < 1f && to.X * next.X + to.Z * next.Z < 0f)) a.corner++;
                else break;
            }
            float remaining = a.remainingDistance;
            float left = remaining - stopping;
            if (left > 1e-3f)
            {
                var to = c[a.corner] - a.pos;
                float d = NavMeshAgent.Flat(to);
                if (d > 1e-6f) dir = new Vector3(to.X / d, 0f, to.Z / d);
                want = speed;
                if (a.autoBraking && accel > 0f) want = MathF.Min(want, MathF.Max(MathF.Sqrt(2f * accel * left), 0.5f));
                // Never step past the stopping point.
                want = MathF.Min(want, left / dt);
            }
        }
        var v = a.Velocity;
        float speedNow = NavMeshAgent.Flat(v);
        float next2 = Calc.MoveTowards(speedNow, want, accel * dt);
        if (want <= 0f && !a.isStopped && a.hasDestination && c.Count > 1) next2 = 0f; // arrived: stand at once
        if (dir == Vector3.Zero) dir = speedNow > 1e-6f ? new Vector3(v.X / speedNow, 0f, v.Z / speedNow) : Vector3.Zero;
        a.desiredVelocity = dir * want;
        a.Velocity = dir * next2;
    }

    /// <summary>Moves over the surface; at an edge it slides along it.</summary>
    internal void MoveOnSurface(NavMeshAgent a, Vector3 delta)
    {
        var m = mesh!;
        if (a.node < 0) return;
        float tx = a.pos.X + delta.X, tz = a.pos.Z + delta.Z;
        if (!m.Walk(a.node, a.pos.X, a.pos.Z, tx, tz, out int n, out float ex, out float ez))
        {
            // Slide: what is left of the move, one axis at a time.
            float rx = tx - ex, rz = tz - ez;
            m.Walk(n, ex, ez, ex + rx, ez, out n, out ex, out _);
            m.Walk(n, ex, ez, ex, ez + rz, out n, out _, out ez);
        }
        a.node = n;
        a.pos = new Vector3(ex, m.HeightAt(n, ex, ez), ez);
    }

    internal void WriteTransform(NavMeshAgent a)
    {
        a.written = a.pos;
        if (a.updatePosition) a.Transform.Position = a.pos + new Vector3(0, a.baseOffset, 0);
    }

    private static void Turn(NavMeshAgent a, float dt)
    {
        if (!a.updateRotation) return;
        var v = a.Velocity;
        if (v.X * v.X + v.Z * v.Z < 0.01f) return;
        var look = Quat.LookRotation(new Vector3(v.X, 0f, v.Z));
        if (look is null) return;
        var t = a.Transform;
        t.Rotation = Quat.RotateTowards(t.Rotation, look.Value, Sane(a.angularSpeed) * dt);
    }

    private static INavGeometrySource DefaultGeometry() => new PhysicsNavGeometry();
}
