namespace Brimvale.Engine.Navigation;

/// <summary>The working grid of the baker: walkable cells per column, their links and their distance to an edge.</summary>
internal sealed class SurfaceGrid
{
    private const float MergeGap = 0.05f;

    private readonly NavBakeSettings s;
    private readonly float cs;
    private readonly int width, depth;
    private int[] colStart = [];
    private int[] col = [];
    private float[] height = [];
    private byte[] area = [];
    private int[] link = [];

    public SurfaceGrid(NavBakeSettings settings, float cellSize, int width, int depth)
    {
        s = settings;
        cs = cellSize;
        this.width = width;
        this.depth = depth;
    }

    private float MaxClimb => MathF.Max(s.stepHeight, cs * MathF.Tan(s.maxSlope * Quat.Deg2Rad)) + 0.01f;

    /// <summary>Sorts the spans into their columns, merges touching ones and keeps the tops with room above.</summary>
    public void Build(List<Span> spans)
    {
        int columns = width * depth;
        var count = new int[columns + 1];
        foreach (var sp in spans) count[sp.Column + 1]++;
        for (int c = 0; c < columns; c++) count[c + 1] += count[c];
        var sorted = new Span[spans.Count];
        var fill = (int[])count.Clone();
        foreach (var sp in spans) sorted[fill[sp.Column]++] = sp;

        var nodeCol = new List<int>(columns);
        var nodeH = new List<float>(columns);
        var nodeA = new List<byte>(columns);
        colStart = new int[columns + 1];
        for (int c = 0; c < columns; c++)
        {
            colStart[c] = nodeCol.Count;
            int a = count[c], b = count[c + 1];
            if (a == b) continue;
            // Insertion sort by bottom: a column holds a handful of spans.
            for (int i = a + 1; i < b; i++)
            {
                var x = sorted[i];
                int j = i - 1;
                while (j >= a && sorted[j].Lo > x.Lo) { sorted[j + 1] = sorted[j]; j--; }
                sorted[j + 1] = x;
            }
            var cur = sorted[a];
            for (int i = a + 1; i <= b; i++)
            {
                if (i < b && sorted[i].Lo <= cur.Hi + MergeGap)
                {
                    var nx = sorted[i];
                    if (cur.Walkable && nx.Partial && nx.Hi - cur.Hi <= s.stepHeight) cur.Hi = MathF.Max(cur.Hi, nx.Hi);
                    else if (cur.Partial && nx.Walkable && cur.Hi - nx.Hi <= s.stepHeight) { cur.Hi = MathF.Max(cur.Hi, nx.Hi); cur.Walkable = true; cur.Partial = false; cur.Area = nx.Area; }
                    else if (nx.Hi > cur.Hi + 1e-4f) { cur.Hi = nx.Hi; cur.Walkable = nx.Walkable; cur.Partial = nx.Partial; cur.Area = nx.Area; }
                    else if (nx.Hi >= cur.Hi - 1e-4f && nx.Walkable && !cur.Walkable) { cur.Walkable = true; cur.Partial = false; cur.Area = nx.Area; }
                    continue;
                }
                float ceiling = i < b ? sorted[i].Lo : float.PositiveInfinity;
                if (cur.Walkable && ceiling - cur.Hi >= s.agentHeight)
                {
                    nodeCol.Add(c);
                    nodeH.Add(cur.Hi);
                    nodeA.Add(cur.Area);
                }
                if (i < b) cur = sorted[i];
            }
        }
        colStart[columns] = nodeCol.Count;
        col = nodeCol.ToArray();
        height = nodeH.ToArray();
        area = nodeA.ToArray();
    }

    /// <summary>Links each cell to the cell of each neighbouring column nearest in height within a step; links are two-way.</summary>
    public void Link()
    {
        link = new int[height.Length * 4];
        Array.Fill(link, -1);
        float climb = MaxClimb;
        for (int n = 0; n < height.Length; n++)
        {
            int c = col[n], cx = c % width, cz = c / width;
            if (cx + 1 < width) Join(n, c + 1, NavMesh.PlusX, climb);
            if (cz + 1 < depth) Join(n, c + width, NavMesh.PlusZ, climb);
        }
    }

    private void Join(int n, int otherCol, int dir, float climb)
    {
        int best = -1;
        float bestDy = climb;
        for (int m = colStart[otherCol]; m < colStart[otherCol + 1]; m++)
        {
            float dy = MathF.Abs(height[m] - height[n]);
            if (dy <= bestDy && link[m * 4 + (dir ^ 1)] < 0) { bestDy = dy; best = m; }
        }
        if (best < 0) return;
        link[n * 4 + dir] = best;
        link[best * 4 + (dir ^ 1)] = n;
    }

    /// <summary>
    /// Removes the cells nearer than the agent radius to an edge of the walkable ground. The distance
    /// is a two-pass chamfer over the links (1 across a side, √2 across a corner), measured from the
    /// middle of the edge cells, which lie half a cell from the edge.
    /// </summary>
    public void Erode()
    {
        int n = height.Length;
        if (s.agentRadius <= 0f || n == 0) return;
        var dist = new float[n];
        for (int i = 0; i < n; i++)
        {
            bool edge = link[i * 4] < 0 || link[i * 4 + 1] < 0 || link[i * 4 + 2] < 0 || link[i * 4 + 3] < 0;
            dist[i] = edge ? 0f : float.PositiveInfinity;
        }
        const float diag = 1.41421356f;
        // Nodes come in column order (row by row), so one pass forward and one backward cover every direction.
        for (int i = 0; i < n; i++)
        {
            float d = dist[i];
            int w = link[i * 4 + NavMesh.MinusX], sz = link[i * 4 + NavMesh.MinusZ];
            if (w >= 0) { d = MathF.Min(d, dist[w] + 1f); int ws = link[w * 4 + NavMesh.MinusZ]; if (ws >= 0) d = MathF.Min(d, dist[ws] + diag); }
            if (sz >= 0) { d = MathF.Min(d, dist[sz] + 1f); int se = link[sz * 4 + NavMesh.PlusX]; if (se >= 0) d = MathF.Min(d, dist[se] + diag); }
            dist[i] = d;
        }
        for (int i = n - 1; i >= 0; i--)
        {
            float d = dist[i];
            int e = link[i * 4 + NavMesh.PlusX], nz = link[i * 4 + NavMesh.PlusZ];
            if (e >= 0) { d = MathF.Min(d, dist[e] + 1f); int en = link[e * 4 + NavMesh.PlusZ]; if (en >= 0) d = MathF.Min(d, dist[en] + diag); }
            if (nz >= 0) { d = MathF.Min(d, dist[nz] + 1f); int nw = link[nz * 4 + NavMesh.MinusX]; if (nw >= 0) d = MathF.Min(d, dist[nw] + diag); }
            dist[i] = d;
        }

        float keep = s.agentRadius / cs - 0.5f - 1e-4f;
        var remap = new int[n];
        int kept = 0;
        for (int i = 0; i < n; i++) remap[i] = dist[i] >= keep ? kept++ : -1;
        var newCol = new int[kept];
        var newH = new float[kept];
        var newA = new byte[kept];
        var newStart = new int[colStart.Length];
        int k = 0, c = 0;
        for (int i = 0; i < n; i++)
        {
            if (remap[i] < 0) continue;
            while (c <= col[i]) newStart[c++] = k;
            newCol[k] = col[i];
            newH[k] = height[i];
            newA[k] = area[i];
            k++;
        }
        while (c < newStart.Length) newStart[c++] = k;
        colStart = newStart;
        col = newCol;
        height = newH;
        area = newA;
        Link();
    }

    // The results, for splicing a rebaked window into a mesh.
    internal int[] ColStart => colStart;
    internal int[] Col => col;
    internal float[] Height => height;
    internal byte[] Area => area;

    public NavMesh ToMesh(float ox, float oz) => new(s, cs, ox, oz, width, depth, colStart, col, height, area, link);
}
