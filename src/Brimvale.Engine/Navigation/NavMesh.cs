using System.Numerics;

namespace Brimvale.Engine.Navigation;

/// <summary>
/// A baked navigation mesh: a grid of walkable cells (several per column where surfaces lie on
/// top of each other), linked to their neighbours where an agent can step across, and grouped
/// into rectangles that paths are planned over. Made by <see cref="NavMeshBaker"/>; read-only
/// afterwards except for area costs. Queries allocate nothing.
/// </summary>
public sealed partial class NavMesh
{
    public const int AllAreas = -1;

    // Directions of the links: +x, −x, +z, −z (opposite = d ^ 1).
    internal const int PlusX = 0, MinusX = 1, PlusZ = 2, MinusZ = 3;

    internal readonly float cs, ox, oz;
    internal readonly int width, depth;
    internal readonly int[] colStart;   // nodes of column c: [colStart[c], colStart[c + 1])
    internal readonly int[] col;        // column of each node
    internal readonly float[] height;   // surface height of each node
    internal readonly byte[] area;
    internal readonly int[] link;       // 4 per node, −1 where an agent cannot step
    internal readonly NavRegions regions;
    private readonly float[] areaCost = new float[32];

    internal NavMesh(NavBakeSettings settings, float cellSize, float originX, float originZ, int width, int depth,
        int[] colStart, int[] col, float[] height, byte[] area, int[] link, Func<NavMesh, NavRegions>? regionsOf = null)
    {
        Settings = settings;
        cs = cellSize;
        ox = originX;
        oz = originZ;
        this.width = width;
        this.depth = depth;
        this.colStart = colStart;
        this.col = col;
        this.height = height;
        this.area = area;
        this.link = link;
        Array.Fill(areaCost, 1f);
        regions = regionsOf?.Invoke(this) ?? new NavRegions(this);
        search = new PathSearch(this);
    }

    public NavBakeSettings Settings { get; }
    public float CellSize => cs;
    public int NodeCount => height.Length;
    public int RectangleCount => regions.Count;

    /// <summary>Walkable ground in square metres.</summary>
    public float WalkableArea => NodeCount * cs * cs;

    /// <summary>Cost multiplier of walking through an area (1 by default; higher is avoided).</summary>
    public void SetAreaCost(int areaId, float cost)
    {
        if (areaId is >= 0 and < 32 && float.IsFinite(cost) && cost >= 1f) areaCost[areaId] = cost;
    }

    public float GetAreaCost(int areaId) => areaId is >= 0 and < 32 ? areaCost[areaId] : 1f;

    // ---- cells ----------------------------------------------------------------------------------

    internal int CellX(float x) => (int)MathF.Floor((x - ox) / cs);
    internal int CellZ(float z) => (int)MathF.Floor((z - oz) / cs);
    internal float CenterX(int cx) => ox + (cx + 0.5f) * cs;
    internal float CenterZ(int cz) => oz + (cz + 0.5f) * cs;
    internal int NodeX(int n) => col[n] % width;
    internal int NodeZ(int n) => col[n] / width;

    /// <summary>The node of a column nearest in height to <paramref name="y"/> within <paramref name="maxDy"/>, or −1.</summary>
    internal int NodeAt(int cx, int cz, float y, float maxDy)
    {
        if ((uint)cx >= (uint)width || (uint)cz >= (uint)depth) return -1;
        int c = cz * width + cx, best = -1;
        float bestDy = maxDy;
        for (int n = colStart[c]; n < colStart[c + 1]; n++)
        {
            // A surface a little above counts less than one below: feet stand on what is beneath them.
            float dy = height[n] - y;
            dy = dy > 0 ? dy * 2f : -dy;
            if (dy <= bestDy) { bestDy = dy; best = n; }
        }
        return best;
    }

    /// <summary>Surface height at (x, z) inside node n, leaning towards its linked neighbours.</summary>
    internal float HeightAt(int n, float x, float z)
    {
        float h = height[n];
        float fx = (x - CenterX(NodeX(n))) / cs, fz = (z - CenterZ(NodeZ(n))) / cs;
        int nx = link[n * 4 + (fx >= 0 ? PlusX : MinusX)], nz = link[n * 4 + (fz >= 0 ? PlusZ : MinusZ)];
        float r = h;
        if (nx >= 0) r += MathF.Abs(fx) * (height[nx] - h);
        if (nz >= 0) r += MathF.Abs(fz) * (height[nz] - h);
        return r;
    }

    internal Vector3 PointIn(int n, float x, float z)
    {
        float x0 = ox + NodeX(n) * cs, z0 = oz + NodeZ(n) * cs;
        x = Calc.Clamp(x, x0, x0 + cs);
        z = Calc.Clamp(z, z0, z0 + cs);
        return new Vector3(x, HeightAt(n, x, z), z);
    }

    /// <summary>The node under a point standing on the mesh (within half an agent height), or −1.</summary>
    internal int Locate(Vector3 p) => NodeAt(CellX(p.X), CellZ(p.Z), p.Y, Settings.agentHeight * 0.5f);

    // ---- queries --------------------------------------------------------------------------------

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> of <paramref name="position"/>.</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out NavMeshHit hit, int areaMask = AllAreas)
    {
        hit = NavMeshHit.None;
        if (!Quat.IsFinite(position) || !(maxDistance >= 0f)) return false;
        int n = Nearest(position, maxDistance, areaMask, out var point, out float dist);
        if (n < 0) return false;
        hit = new NavMeshHit(true, point, dist, area[n]);
        return true;
    }

    /// <summary>Nearest node by the distance to the closest point of its cell, searching rings of columns outwards.</summary>
    internal int Nearest(Vector3 p, float maxDistance, int areaMask, out Vector3 point, out float distance)
    {
        point = default;
        distance = float.PositiveInfinity;
        int best = -1;
        int cx = CellX(p.X), cz = CellZ(p.Z);
        float reach = MathF.Min(maxDistance, (width + depth) * cs);
        int rings = (int)MathF.Ceiling(reach / cs) + 1;
        float bestSq = maxDistance * maxDistance;
        for (int r = 0; r <= rings; r++)
        {
            float ringMin = (r - 1) * cs;
            if (r > 0 && ringMin > 0 && ringMin * ringMin > bestSq) break;
            for (int dz = -r; dz <= r; dz++)
            {
                int z = cz + dz;
                if ((uint)z >= (uint)depth) continue;
                bool edgeRow = dz == -r || dz == r;
                for (int dx = -r; dx <= r; dx += edgeRow ? 1 : 2 * r)
                {
                    int x = cx + dx;
                    if ((uint)x < (uint)width)
                    {
                        int c = z * width + x;
                        for (int n = colStart[c]; n < colStart[c + 1]; n++)
                        {
                            if (areaMask != AllAreas && (areaMask & (1 << area[n])) == 0) continue;
                            var q = PointIn(n, p.X, p.Z);
                            float d = Vector3.DistanceSquared(q, p);
                            if (d <= bestSq) { bestSq = d; best = n; point = q; }
                        }
                    }
                    if (r == 0) break;
                }
            }
        }
        if (best >= 0) distance = MathF.Sqrt(bestSq);
        return best;
    }

    /// <summary>
    /// Walks a straight line over the surface from a point on node <paramref name="start"/>. True
    /// when it arrives; false at the first cell edge it cannot cross, with <paramref name="end"/>
    /// just before that edge. <paramref name="endNode"/> is the node walked to.
    /// </summary>
    internal bool Walk(int start, float fromX, float fromZ, float toX, float toZ, out int endNode, out float endX, out float endZ)
    {
        int n = start;
        int cx = NodeX(n), cz = NodeZ(n);
        float dx = toX - fromX, dz = toZ - fromZ;
        int stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0, stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        // Parametric distance (0..1 of the segment) to the next vertical and horizontal cell edge.
        float nextX = stepX == 0 ? float.PositiveInfinity : ((ox + (cx + (stepX > 0 ? 1 : 0)) * cs) - fromX) / dx;
        float nextZ = stepZ == 0 ? float.PositiveInfinity : ((oz + (cz + (stepZ > 0 ? 1 : 0)) * cs) - fromZ) / dz;
        float deltaX = stepX == 0 ? float.PositiveInfinity : cs / MathF.Abs(dx);
        float deltaZ = stepZ == 0 ? float.PositiveInfinity : cs / MathF.Abs(dz);
        int guard = width + depth + 4;
        while (guard-- > 0)
        {
            float t = MathF.Min(nextX, nextZ);
            if (t >= 1f - 1e-5f) break; // an edge at the very end of the line is not crossed
            int next;
            if (MathF.Abs(nextX - nextZ) < 1e-6f)
            {
                // Through a corner: both ways round must be open.
                int a = link[n * 4 + (stepX > 0 ? PlusX : MinusX)];
                int b = link[n * 4 + (stepZ > 0 ? PlusZ : MinusZ)];
                int ab = a >= 0 ? link[a * 4 + (stepZ > 0 ? PlusZ : MinusZ)] : -1;
                int ba = b >= 0 ? link[b * 4 + (stepX > 0 ? PlusX : MinusX)] : -1;
                next = ab >= 0 && ab == ba ? ab : -1;
                if (next >= 0) { nextX += deltaX; nextZ += deltaZ; }
            }
            else if (nextX < nextZ)
            {
                next = link[n * 4 + (stepX > 0 ? PlusX : MinusX)];
                nextX += deltaX;
            }
            else
            {
                next = link[n * 4 + (stepZ > 0 ? PlusZ : MinusZ)];
                nextZ += deltaZ;
            }
            if (next < 0)
            {
                float back = MathF.Max(0f, t - 1e-3f / MathF.Max(1e-6f, MathF.Sqrt(dx * dx + dz * dz)));
                endNode = n;
                endX = fromX + dx * back;
                endZ = fromZ + dz * back;
                return false;
            }
            n = next;
        }
        endNode = n;
        endX = toX;
        endZ = toZ;
        return true;
    }

    /// <summary>
    /// Walks a straight line over the mesh. True when something stops it before <paramref name="to"/>
    /// (the hit says where); false when the way is clear or <paramref name="from"/> is off the mesh.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit)
    {
        hit = NavMeshHit.None;
        int s = Locate(from);
        if (s < 0) s = Nearest(from, Settings.agentHeight, AllAreas, out from, out _);
        if (s < 0) return false;
        bool clear = Walk(s, from.X, from.Z, to.X, to.Z, out int e, out float ex, out float ez);
        var p = new Vector3(ex, HeightAt(e, ex, ez), ez);
        hit = new NavMeshHit(!clear, p, Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(ex, ez)), area[e]);
        return !clear;
    }
}
