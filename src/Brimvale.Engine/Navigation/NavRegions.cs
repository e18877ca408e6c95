namespace Brimvale.Engine.Navigation;

/// <summary>
/// The walkable cells grouped into rectangles (each a convex patch of linked cells of one area)
/// with the portals between neighbouring rectangles, and islands: rectangles that reach each other.
/// Paths are searched over rectangles, then pulled tight through the portals.
/// </summary>
internal sealed class NavRegions
{
    private const int MaxSide = 24;

    public readonly int[] rectOf;            // rectangle of each node
    public int[] rx = [], rz = [], rw = [], rd = [];
    public byte[] rArea = [];
    public int[] island = [];
    public int[] portalStart = [];            // portals of rectangle r: [portalStart[r], portalStart[r + 1])
    public int[] portalTo = [];
    public float[] ax = [], az = [], bx = [], bz = [];  // portal segment ends (a has the smaller coordinate)
    public int Count;
    public int IslandCount;

    /// <summary>Rectangles never cross the border of a tile of this many cells, so a tile can be rebuilt alone.</summary>
    public const int TileSize = MaxSide;

    public readonly int tilesX, tilesZ;
    public int[] tileRectStart = [];          // rectangles of tile t (row by row): [tileRectStart[t], tileRectStart[t + 1])
    private int[] sourceRect = [];            // for a rectangle kept from an earlier mesh: its id there, else −1

    public NavRegions(NavMesh m) : this(m, null, null, 0, -1, 0, -1) { }

    /// <summary>
    /// Groups the cells of <paramref name="m"/>. With an earlier mesh's regions, the tiles outside
    /// tx0..tx1 × tz0..tz1 keep their rectangles (their cells moved to new numbers by
    /// <paramref name="nodeRemap"/>), and only the portals near the rebuilt tiles are traced again.
    /// </summary>
    internal NavRegions(NavMesh m, NavRegions? old, int[]? nodeRemap, int tx0, int tx1, int tz0, int tz1)
    {
        int n = m.NodeCount;
        tilesX = (m.width + TileSize - 1) / TileSize;
        tilesZ = (m.depth + TileSize - 1) / TileSize;
        rectOf = new int[n];
        Array.Fill(rectOf, -1);
        var rects = new List<(int x, int z, int w, int d, byte area)>(old?.Count ?? 256);
        var source = new List<int>(old?.Count ?? 256);
        int[]? oldToNew = old is null ? null : new int[old.Count];
        tileRectStart = new int[tilesX * tilesZ + 1];
        var rowNodes = new int[MaxSide];
        var nextRow = new int[MaxSide];

        for (int tz = 0; tz < tilesZ; tz++)
            for (int tx = 0; tx < tilesX; tx++)
            {
                int t = tz * tilesX + tx;
                tileRectStart[t] = rects.Count;
                bool rebuilt = tx >= tx0 && tx <= tx1 && tz >= tz0 && tz <= tz1;
                if (old is not null && !rebuilt)
                {
                    for (int r = old.tileRectStart[t]; r < old.tileRectStart[t + 1]; r++)
                    {
                        oldToNew![r] = rects.Count;
                        rects.Add((old.rx[r], old.rz[r], old.rw[r], old.rd[r], old.rArea[r]));
                        source.Add(r);
                    }
                    continue;
                }
                BuildTile(m, tx, tz, rects, source, rowNodes, nextRow);
            }
        tileRectStart[^1] = rects.Count;
        if (old is not null)
            for (int o = 0; o < nodeRemap!.Length; o++)
            {
                int nn = nodeRemap[o];
                if (nn >= 0) rectOf[nn] = oldToNew![old.rectOf[o]];
            }

        Count = rects.Count;
        rx = new int[Count]; rz = new int[Count]; rw = new int[Count]; rd = new int[Count]; rArea = new byte[Count];
        for (int r = 0; r < Count; r++) (rx[r], rz[r], rw[r], rd[r], rArea[r]) = rects[r];
        sourceRect = source.ToArray();
        BuildPortals(m, old, oldToNew, tx0 - 1, tx1 + 1, tz0 - 1, tz1 + 1);
        BuildIslands();
    }

    /// <summary>Greedy rectangles over one tile: grow along +x, then add rows along +z while the whole row fits.</summary>
    private void BuildTile(NavMesh m, int tx, int tz, List<(int, int, int, int, byte)> rects, List<int> source, int[] rowNodes, int[] nextRow)
    {
        var link = m.link;
        int xStart = tx * TileSize, zStart = tz * TileSize;
        int xEnd = Math.Min(m.width, xStart + TileSize), zEnd = Math.Min(m.depth, zStart + TileSize);
        for (int cz = zStart; cz < zEnd; cz++)
            for (int cx = xStart; cx < xEnd; cx++)
            {
                int c = cz * m.width + cx;
                for (int start = m.colStart[c]; start < m.colStart[c + 1]; start++)
                {
                    if (rectOf[start] >= 0) continue;
                    byte a = m.area[start];
                    int id = rects.Count;
                    int w = 1;
                    rowNodes[0] = start;
                    while (cx + w < xEnd)
                    {
                        int nx = link[rowNodes[w - 1] * 4 + NavMesh.PlusX];
                        if (nx < 0 || rectOf[nx] >= 0 || m.area[nx] != a) break;
                        rowNodes[w++] = nx;
                    }
                    for (int i = 0; i < w; i++) rectOf[rowNodes[i]] = id;
                    int d = 1;
                    while (cz + d < zEnd)
                    {
                        bool ok = true;
                        for (int i = 0; i < w && ok; i++)
                        {
                            int up = link[rowNodes[i] * 4 + NavMesh.PlusZ];
                            ok = up >= 0 && rectOf[up] < 0 && m.area[up] == a
                                 && (i == 0 || link[nextRow[i - 1] * 4 + NavMesh.PlusX] == up);
                            nextRow[i] = up;
                        }
                        if (!ok) break;
                        for (int i = 0; i < w; i++) { rowNodes[i] = nextRow[i]; rectOf[rowNodes[i]] = id; }
                        d++;
                    }
                    rects.Add((cx, cz, w, d, a));
                    source.Add(-1);
                }
            }
    }

    /// <summary>
    /// Walks each rectangle's four sides; runs of border cells linked into the same neighbour make one
    /// portal. Rectangles kept from an earlier mesh outside tiles tx0..tx1 × tz0..tz1 copy their
    /// portals (all their neighbours were kept too) instead.
    /// </summary>
    private void BuildPortals(NavMesh m, NavRegions? old, int[]? oldToNew, int tx0, int tx1, int tz0, int tz1)
    {
        var to = new List<int>(Count * 4);
        var seg = new List<(float ax, float az, float bx, float bz)>(Count * 4);
        portalStart = new int[Count + 1];
        for (int r = 0; r < Count; r++)
        {
            portalStart[r] = to.Count;
            int src = sourceRect[r];
            int tx = rx[r] / TileSize, tz = rz[r] / TileSize;
            if (old is not null && src >= 0 && (tx < tx0 || tx > tx1 || tz < tz0 || tz > tz1))
            {
                for (int p = old.portalStart[src]; p < old.portalStart[src + 1]; p++)
                {
                    to.Add(oldToNew![old.portalTo[p]]);
                    seg.Add((old.ax[p], old.az[p], old.bx[p], old.bz[p]));
                }
                continue;
            }
            // Border nodes are found from the rectangle's corner cell by following links inside it.
            int corner = FindNode(m, r, rx[r], rz[r]);
            Side(m, r, corner, along: NavMesh.PlusZ, outward: NavMesh.MinusX, rd[r], fixedX: true, edge: m.ox + rx[r] * m.cs, to, seg);
            Side(m, r, Step(m, corner, NavMesh.PlusX, rw[r] - 1), NavMesh.PlusZ, NavMesh.PlusX, rd[r], true, m.ox + (rx[r] + rw[r]) * m.cs, to, seg);
            Side(m, r, corner, NavMesh.PlusX, NavMesh.MinusZ, rw[r], false, m.oz + rz[r] * m.cs, to, seg);
            Side(m, r, Step(m, corner, NavMesh.PlusZ, rd[r] - 1), NavMesh.PlusX, NavMesh.PlusZ, rw[r], false, m.oz + (rz[r] + rd[r]) * m.cs, to, seg);
        }
        portalStart[Count] = to.Count;
        portalTo = to.ToArray();
        ax = new float[seg.Count]; az = new float[seg.Count]; bx = new float[seg.Count]; bz = new float[seg.Count];
        for (int i = 0; i < seg.Count; i++) (ax[i], az[i], bx[i], bz[i]) = seg[i];
    }

    private int FindNode(NavMesh m, int r, int cx, int cz)
    {
        int c = cz * m.width + cx;
        for (int n = m.colStart[c]; n < m.colStart[c + 1]; n++) if (rectOf[n] == r) return n;
        return -1;
    }

    private static int Step(NavMesh m, int n, int dir, int count)
    {
        for (int i = 0; i < count; i++) n = m.link[n * 4 + dir];
        return n;
    }

    private void Side(NavMesh m, int r, int first, int along, int outward, int length, bool fixedX, float edge,
        List<int> to, List<(float, float, float, float)> seg)
    {
        int n = first, runStart = 0, runTo = -1;
        float baseCoord = fixedX ? m.oz + rz[r] * m.cs : m.ox + rx[r] * m.cs;
        for (int i = 0; i <= length; i++)
        {
            int nb = -1;
            if (i < length)
            {
                int o = m.link[n * 4 + outward];
                nb = o >= 0 ? rectOf[o] : -1;
            }
            if (nb != runTo || i == length)
            {
                if (runTo >= 0)
                {
                    float a = baseCoord + runStart * m.cs, b = baseCoord + i * m.cs;
                    to.Add(runTo);
                    seg.Add(fixedX ? (edge, a, edge, b) : (a, edge, b, edge));
                }
                runTo = nb;
                runStart = i;
            }
            if (i < length - 1) n = m.link[n * 4 + along];
        }
    }

    private void BuildIslands()
    {
        island = new int[Count];
        Array.Fill(island, -1);
        var stack = new Stack<int>();
        int next = 0;
        for (int r = 0; r < Count; r++)
        {
            if (island[r] >= 0) continue;
            island[r] = next;
            stack.Push(r);
            while (stack.Count > 0)
            {
                int q = stack.Pop();
                for (int p = portalStart[q]; p < portalStart[q + 1]; p++)
                {
                    int t = portalTo[p];
                    if (island[t] >= 0) continue;
                    island[t] = next;
                    stack.Push(t);
                }
            }
            next++;
        }
        IslandCount = next;
    }
}
