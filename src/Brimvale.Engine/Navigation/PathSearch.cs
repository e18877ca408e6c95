using System.Numerics;

namespace Brimvale.Engine.Navigation;

/// <summary>
/// A* over the rectangles of a mesh. A rectangle is entered where the straight line from the
/// previous entry point towards the goal crosses the portal (clamped to the portal), which keeps
/// the costs close to the walked distance. Scratch arrays are kept between searches, so a search
/// allocates nothing; one search runs at a time (the game has one thread).
/// </summary>
internal sealed class PathSearch
{
    private readonly NavMesh mesh;
    private readonly NavRegions reg;
    private readonly float[] g;
    private readonly int[] parent, parentPortal, stamp;
    private readonly Vector2[] entry;
    private readonly bool[] closed;
    private (float f, int r)[] heap = new (float, int)[256];
    private int heapCount, generation;

    public PathSearch(NavMesh mesh)
    {
        this.mesh = mesh;
        reg = mesh.regions;
        int n = reg.Count;
        g = new float[n];
        parent = new int[n];
        parentPortal = new int[n];
        stamp = new int[n];
        entry = new Vector2[n];
        closed = new bool[n];
    }

    /// <summary>
    /// Finds a rectangle corridor from <paramref name="start"/> to <paramref name="goal"/>. When the
    /// goal cannot be reached, <paramref name="goal"/> becomes the reached rectangle nearest to
    /// <paramref name="goalPoint"/> and the result is false. Portals of the corridor go into
    /// <paramref name="portals"/> in walking order.
    /// </summary>
    public bool Search(int start, Vector2 startPoint, ref int goal, Vector2 goalPoint, int areaMask, List<int> portals)
    {
        portals.Clear();
        if (start == goal) return true;
        if (++generation == int.MaxValue) { Array.Clear(stamp); generation = 1; }
        heapCount = 0;
        Touch(start, 0f, -1, -1, startPoint);
        Push(Heuristic(startPoint, goalPoint), start);
        int best = start;
        float bestH = float.PositiveInfinity;
        bool found = false;
        while (heapCount > 0)
        {
            var (f, r) = Pop();
            if (closed[r]) continue;
            closed[r] = true;
            float h = f - g[r];
            if (h < bestH) { bestH = h; best = r; }
            if (r == goal) { found = true; break; }
            float cost = mesh.GetAreaCost(reg.rArea[r]);
            for (int p = reg.portalStart[r]; p < reg.portalStart[r + 1]; p++)
            {
                int t = reg.portalTo[p];
                if (stamp[t] == generation && closed[t]) continue;
                if (t != goal && areaMask != NavMesh.AllAreas && (areaMask & (1 << reg.rArea[t])) == 0) continue;
                var at = Crossing(p, entry[r], goalPoint);
                float ng = g[r] + Vector2.Distance(entry[r], at) * cost;
                if (stamp[t] == generation && ng >= g[t]) continue;
                Touch(t, ng, r, p, at);
                Push(ng + Heuristic(at, goalPoint), t);
            }
        }
        if (!found) goal = best;
        for (int r = goal; parent[r] >= 0; r = parent[r]) portals.Add(parentPortal[r]);
        portals.Reverse();
        return found;
    }

    private static float Heuristic(Vector2 a, Vector2 b) => Vector2.Distance(a, b);

    private void Touch(int r, float cost, int from, int portal, Vector2 at)
    {
        if (stamp[r] != generation) closed[r] = false;
        stamp[r] = generation;
        g[r] = cost;
        parent[r] = from;
        parentPortal[r] = portal;
        entry[r] = at;
    }

    /// <summary>Where the line from <paramref name="from"/> to <paramref name="goal"/> crosses portal p, kept inside the portal.</summary>
    internal Vector2 Crossing(int p, Vector2 from, Vector2 goal)
    {
        var a = new Vector2(reg.ax[p], reg.az[p]);
        var b = new Vector2(reg.bx[p], reg.bz[p]);
        var ab = b - a;
        var d = goal - from;
        float denom = d.X * ab.Y - d.Y * ab.X;
        float t;
        if (MathF.Abs(denom) < 1e-9f)
        {
            float len = ab.LengthSquared();
            t = len > 0 ? Vector2.Dot(from - a, ab) / len : 0f;
        }
        else t = ((from.X - a.X) * d.Y - (from.Y - a.Y) * d.X) / -denom;
        // Keep a little away from the portal ends so paths do not graze corners.
        float inset = MathF.Min(0.49f, 0.05f * mesh.cs / MathF.Max(1e-6f, ab.Length()));
        return a + ab * Calc.Clamp(t, inset, 1f - inset);
    }

    private void Push(float f, int r)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (heap[up].f <= f) break;
            heap[i] = heap[up];
            i = up;
        }
        heap[i] = (f, r);
    }

    private (float f, int r) Pop()
    {
        var top = heap[0];
        var last = heap[--heapCount];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= heapCount) break;
            if (c + 1 < heapCount && heap[c + 1].f < heap[c].f) c++;
            if (heap[c].f >= last.f) break;
            heap[i] = heap[c];
            i = c;
        }
        if (heapCount > 0) heap[i] = last;
        return top;
    }
}
